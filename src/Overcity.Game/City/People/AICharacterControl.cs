using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Navigation;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;

namespace Overcity.Game.City.People;

/// <summary>
/// Walks a character to its target along the walk graph, by the navigation agent among its children.
/// There is no stopping distance: it keeps pressing towards the target.
/// </summary>
public sealed class AICharacterControl : Behaviour
{
    public Transform? target;
    public NavAgent? agent;
    public ThirdPersonCharacter? character;

    protected override void Start()
    {
        agent = GetComponentInChildren<NavAgent>();
        if (agent is null)
        {
            // A character without one gets its own, walking on the ground layer's walls.
            var holder = new GameObject("Nav Agent");
            holder.Transform.SetParent(Transform, worldPositionStays: false);
            agent = holder.AddComponent(new NavAgent { ObstacleMask = Layers.Mask(ThirdPersonCharacter.GroundLayerName) });
        }
        character = GetComponent<ThirdPersonCharacter>();
    }

    public void SetTarget(Transform? newTarget) => target = newTarget;

    protected override void Update()
    {
        var c = character;
        if (!c.IsAlive() || agent is null) return;
        if (target.IsAlive())
        {
            agent.SetDestination(target.Position);
            c.Move(agent.DesiredVelocity, false, false);
        }
        else
        {
            agent.ResetPath();
            c.Move(Vector3.Zero, false, false);
        }
    }
}
