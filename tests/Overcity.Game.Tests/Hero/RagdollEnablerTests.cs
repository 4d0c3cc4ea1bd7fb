/*
 * Builds a small body by hand, a torso with an arm on a character joint and a shin on a hinge, and
 * follows it from alive to dead. One physics step lets RagdollEnabler put the joints aside and
 * hold the parts still. ActivateRagdoll then brings both joints back and returns the torso's
 * rigidbody. All checks share the same objects, so those for the living body have to come before
 * that call.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;

namespace Overcity.Game.Tests.Hero;

public sealed class RagdollEnablerTests
{
    [Fact]
    public void Joints_stay_saved_aside_until_death_and_come_back_with_every_setting()
    {
        using var yard = new HeroYard();
        var body = new GameObject("Dead body");
        body.Transform.Position = new Vector3(0, 1.5f, 0);
        var torso = body.AddComponent(new Rigidbody { Mass = 30f, FreezeRotation = true });
        body.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.6f, 0.3f) });
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(body.Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = new Vector3(0.3f, 0.1f, 0);
        arm.AddComponent(new Rigidbody { Mass = 3f });
        arm.AddComponent(new CapsuleCollider { Radius = 0.05f, Height = 0.5f });
        // The four settings differ from one another, so a joint rebuilt with two of them swapped
        // fails the comparison after death.
        arm.AddComponent(new CharacterJoint { ConnectedBody = torso, Swing1Limit = 70f, LowTwistLimit = -20f, HighTwistLimit = 35f, BreakForce = 900f });
        var shin = new GameObject("Shin");
        shin.Transform.SetParent(body.Transform, worldPositionStays: false);
        shin.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        shin.AddComponent(new Rigidbody { Mass = 4f });
        shin.AddComponent(new CapsuleCollider { Radius = 0.06f, Height = 0.45f });
        shin.AddComponent(new HingeJoint { ConnectedBody = torso, UseLimits = true, MinAngle = 0f, MaxAngle = 130f });
        var enabler = body.AddComponent<RagdollEnabler>();
        yard.Steps(1);

        Assert.Null(arm.GetComponent<CharacterJoint>());
        Assert.Null(shin.GetComponent<HingeJoint>());
        Assert.True(arm.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(arm.GetComponent<Collider>()!.Enabled);
        Assert.False(torso.UseGravity);
        // One entry for the arm's joint and one for the shin's; the torso has no joint to save.
        Assert.Equal(2, enabler._jointDisablers.Count);

        Assert.Same(torso, enabler.ActivateRagdoll());
        yard.Steps(1);
        // Fetched afresh, because the joint added above was already gone from the arm while the
        // body lived.
        var joint = arm.GetComponent<CharacterJoint>()!;
        Assert.Equal((70f, -20f, 35f, 900f), (joint.Swing1Limit, joint.LowTwistLimit, joint.HighTwistLimit, joint.BreakForce));
        Assert.Same(torso, joint.ConnectedBody);
        var hinge = shin.GetComponent<HingeJoint>()!;
        Assert.True(hinge.UseLimits);
        Assert.Equal(130f, hinge.MaxAngle);
        Assert.Null(arm.GetComponent<CharacterJointDisabler>());
        Assert.True(torso.UseGravity && !arm.GetComponent<Rigidbody>()!.IsKinematic && arm.GetComponent<Collider>()!.Enabled);
        // The torso began with FreezeRotation set, so None shows that death also lifts that
        // freeze.
        Assert.Equal(RigidbodyConstraints.None, torso.Constraints);
    }
}
