using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Game.Story.Objectives;

/// <summary>A street hydrant on a fixed joint: once a hard knock breaks the joint, a fountain of water rises where it stood (once).</summary>
public sealed class Gidrant : Behaviour
{
    public Template? fontan;

    protected override void Update()
    {
        if (GetComponent<FixedJoint>() is { } joint && joint.IsAlive()) return;
        if (fontan is not null)
        {
            var rotation = System.Numerics.Quaternion.Identity;
            World.Instantiate(fontan, Transform.Position, rotation);
        }
        Destroy(this);
    }
}
