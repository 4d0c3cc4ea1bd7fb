using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Physics;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// Test harness for a bare ragdoll: the bodies follow the animation until Space, when they all turn
/// dynamic and solid and the animation stops, so the figure drops where it stands.
/// </summary>
public sealed class RagdollScript : Behaviour
{
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliderScratch = [];

    /// <summary>True once the figure was let go.</summary>
    public bool Released { get; private set; }

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    protected override void Start()
    {
        GameObject.GetComponentsInChildren(bodies);
        foreach (var b in bodies) b.IsKinematic = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Overcity.Engine.Input.Key.Space)) Release();
    }

    public void Release()
    {
        if (Released) return;
        Released = true;
        foreach (var b in bodies)
        {
            if (!b.IsAlive()) continue;
            b.IsKinematic = false;
            // Limbs ride the animation as triggers; a falling body must meet the ground.
            colliderScratch.Clear();
            b.GameObject.GetComponents(colliderScratch);
            foreach (var c in colliderScratch) c.IsTrigger = false;
        }
        var animator = GetComponent<Animator>();
        if (animator is not null) animator.Enabled = false;
    }
}
