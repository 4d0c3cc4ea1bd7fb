/*
 * Exercises hinge, character and fixed joints: their limits, anchors, breaking, and rebuilding
 * when a body or the joint itself is switched off and on. Each test assembles bodies in a
 * PhysicsScene, adds a joint, and steps the world so that the joint gets built. It then checks
 * positions, angles or IsBuilt. Two small behaviours receive OnJointBreak, one to record the break
 * and one to disable other joints from inside the callback. The ragdoll test joins eleven bodies
 * and looks for a calm, connected heap.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

[Collection("World")]
public class JointTests
{
    /// <summary>A 1 m wide door hanging on a hinge at its left edge, about the vertical axis.</summary>
    private static (Rigidbody Door, HingeJoint Hinge) Door(PhysicsScene scene, bool useLimits)
    {
        var go = scene.Object("Door", new Vector3(0.5f, 1, 0));
        go.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 0.1f) });
        var body = go.AddComponent(new Rigidbody { Mass = 20, UseGravity = false });
        // The anchor is local to the door: its centre is at x = 0.5, so -0.5 puts the pin at world
        // (0, 1, 0), the point the test expects to stay fixed.
        var hinge = go.AddComponent(new HingeJoint
        {
            Anchor = new Vector3(-0.5f, 0, 0),
            Axis = Vector3.UnitY,
            UseLimits = useLimits,
            MinAngle = 0f,
            MaxAngle = 45f,
        });
        return (body, hinge);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hinge_swings_about_its_axis_and_stops_at_its_limit(bool useLimits)
    {
        using var scene = new PhysicsScene();
        var (door, hinge) = Door(scene, useLimits);
        scene.Steps(1);
        Assert.True(hinge.IsBuilt);

        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            // The push lasts 20 steps. With gravity off, the door then swings on by its own
            // momentum for the other 40.
            if (i < 20) door.AddTorque(new Vector3(0, 150, 0));
            scene.Steps(1);
            // A positive turn about +Y carries the door's right edge towards -Z.
            var right = door.Transform.Right;
            // The angle between the door's right side and world +X, without a sign: right.X =
            // 0.707 gives 45 degrees. The clamp matters because rounding can push a unit vector's
            // component just past 1, where Acos returns NaN.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(right.X, -1f, 1f)) * 180f / MathF.PI);
            if (i == 5) Assert.True(right.Z < -0.05f, $"the door swung the wrong way: {right}");
            // The hinge pin stays put whatever the door does.
            Assert.True(Vector3.Distance(hinge.WorldAnchor, new Vector3(0, 1, 0)) < 0.05f, $"pin moved to {hinge.WorldAnchor}");
        }

        if (useLimits)
        {
            // The lower bound proves that the door reached the 45 degree stop, the upper one that
            // it did not swing far through it. The final angle is looser, since the door may have
            // bounced back by then.
            Assert.InRange(widest, 40f, 48f);
            Assert.InRange(hinge.Angle, -2f, 48f);
        }
        else Assert.True(widest > 90f, $"widest {widest}");
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(60f)]
    public void A_character_joint_keeps_a_kicked_limb_inside_its_swing_cone(float swingLimit)
    {
        using var scene = new PhysicsScene();
        var arm = scene.Object("Arm", new Vector3(0, 2.5f, 0));
        arm.AddComponent(new CapsuleCollider { Radius = 0.06f, Height = 1f });
        var body = arm.AddComponent(new Rigidbody { Mass = 3 });
        // With no connected body the arm hangs from a fixed point in the world. The anchor is the
        // top end of the capsule, 2.5 + 0.5, so the shoulder belongs at (0, 3, 0).
        var joint = arm.AddComponent(new CharacterJoint
        {
            Anchor = new Vector3(0, 0.5f, 0),
            Axis = -Vector3.UnitY,
            Swing1Limit = swingLimit,
            Swing2Limit = swingLimit / 2,
            LowTwistLimit = -10f,
            HighTwistLimit = 10f,
        });
        scene.Steps(1);
        // Mostly along X with some Z, so that the limb is thrown diagonally and both swing limits
        // come into play.
        body.AddForce(new Vector3(6, 0, 2), ForceMode.VelocityChange);

        float widest = 0f;
        for (int i = 0; i < 100; i++)
        {
            scene.Steps(1);
            // The arm's up vector points at the shoulder, so this angle is 0 while the arm hangs
            // straight down.
            float swing = MathF.Acos(Math.Clamp(Vector3.Dot(arm.Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            // The peak is kept because the arm swings back. For a limit of 25 the peak must lie
            // between 20 and 33, for 60 between 55 and 68, so a kick too weak to reach the limit
            // fails too.
            widest = MathF.Max(widest, swing);
            Assert.True(Vector3.Distance(joint.WorldAnchor, new Vector3(0, 3, 0)) < 0.06f, $"shoulder moved to {joint.WorldAnchor}");
        }

        // A limit acts once it is crossed, so a fast limb overshoots by up to one step of its turn (6 rad/s here).
        Assert.InRange(widest, swingLimit - 5f, swingLimit + 8f);
    }

    [Fact]
    public void Switching_a_joint_off_lets_the_body_go_and_switching_it_on_holds_it_where_it_is()
    {
        using var scene = new PhysicsScene();
        var hips = scene.DynamicBox(new Vector3(0, 3, 0), new Vector3(0.4f, 0.3f, 0.3f), 10, "Hips");
        hips.IsKinematic = true;
        var thigh = scene.DynamicBox(new Vector3(0, 2.55f, 0), new Vector3(0.2f, 0.6f, 0.2f), 5, "Thigh");
        // The anchor is the top of the thigh, 2.55 + 0.3 = 2.85, which meets the underside of the
        // hips at 3 - 0.15.
        var joint = thigh.GameObject.AddComponent(new FixedJoint { ConnectedBody = hips, Anchor = new Vector3(0, 0.3f, 0) });
        scene.Seconds(1f);
        Assert.Equal(2.55f, thigh.Position.Y, 0.05f);

        joint.Enabled = false;
        // Free fall for 0.3 s covers about 0.45 m, from 2.55 to roughly 2.1, hence the bound of
        // 2.2.
        scene.Seconds(0.3f);
        Assert.False(joint.IsBuilt);
        Assert.True(thigh.Position.Y < 2.2f, $"thigh at {thigh.Position.Y}");

        float caughtAt = thigh.Position.Y;
        // Stops the fall, so that the thigh is caught at the height just recorded.
        thigh.Velocity = Vector3.Zero;
        // Enabling must take the present pose as the one to hold. A joint that kept its first pose
        // would pull the thigh back up to 2.55.
        joint.Enabled = true;
        scene.Seconds(1f);
        Assert.True(joint.IsBuilt);
        Assert.Equal(caughtAt, thigh.Position.Y, 0.05f);
    }

    [Fact]
    public void A_joint_waits_for_its_bodies_and_follows_them_when_they_are_rebuilt()
    {
        using var scene = new PhysicsScene();
        var anchorGo = scene.Object("Anchor", new Vector3(0, 3, 0));
        var anchor = anchorGo.AddComponent(new Rigidbody { IsKinematic = true });
        var limb = scene.Object("Limb", new Vector3(0, 2.5f, 0));
        limb.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 1, 0.2f) });
        // Added before the limb has a Rigidbody, so the joint has nothing to hold yet and has to
        // be built later, once both bodies exist.
        var joint = limb.AddComponent(new CharacterJoint { ConnectedBody = anchor, Anchor = new Vector3(0, 0.5f, 0), Axis = -Vector3.UnitY });
        Assert.False(joint.IsBuilt); // no body on the limb yet
        var body = limb.AddComponent<Rigidbody>();
        scene.Steps(1);
        Assert.True(joint.IsBuilt);

        // Taking the connected body away unbuilds the joint at once, with no step in between,
        // while building it again is only expected after a step.
        anchor.Enabled = false;
        Assert.False(joint.IsBuilt);
        anchor.Enabled = true;
        scene.Steps(1);
        Assert.True(joint.IsBuilt);
        scene.Seconds(1f);
        // The limb is still dynamic and under gravity, so staying at 2.5 shows that the rebuilt
        // joint really carries it.
        Assert.Equal(2.5f, body.Position.Y, 0.05f);
    }

    private sealed class BreakListener : Behaviour, IJointBreakHandler
    {
        public int Breaks;
        public float Force;

        public void OnJointBreak(Joint joint, float force)
        {
            Breaks++;
            Force = force;
        }
    }

    [Theory]
    [InlineData(5f, false)]   // about 49 N on a joint rated 100 N
    [InlineData(20f, true)]   // about 196 N
    public void A_joint_breaks_when_its_load_passes_its_break_force(float mass, bool breaks)
    {
        using var scene = new PhysicsScene();
        var sign = scene.DynamicBox(new Vector3(0, 3, 0), new Vector3(1, 0.5f, 0.1f), mass, "Sign");
        var joint = sign.GameObject.AddComponent(new FixedJoint { Anchor = new Vector3(0, 0.25f, 0), BreakForce = 100f });
        var listener = sign.GameObject.AddComponent<BreakListener>();

        scene.Seconds(1f);

        // A break destroys the joint component and calls the handler exactly once; a joint that
        // holds does neither.
        Assert.Equal(breaks, joint.IsDestroyed);
        Assert.Equal(breaks ? 1 : 0, listener.Breaks);
        if (breaks)
        {
            // The load at rest is about 196 N. The range leaves room for a different peak, but the
            // reported force may not be below the rating that was passed.
            Assert.InRange(listener.Force, 100f, 400f);
            // There is no ground in this scene, and a second of free fall covers nearly 5 m, so a
            // sign released early on ends below 0.
            Assert.True(sign.Position.Y < 0f, "the sign fell");
        }
        else Assert.Equal(3f, sign.Position.Y, 0.05f);
    }

    /// <summary>When its joint breaks it lets go of the others too: a sign whose last bolt gave way.</summary>
    private sealed class LetGoOfAll : Behaviour, IJointBreakHandler
    {
        public List<Joint> Others = [];
        public void OnJointBreak(Joint joint, float force)
        {
            // Disables joints while the physics system is still reporting a break, so its handling
            // of breaks must tolerate joints vanishing under it.
            foreach (var j in Others) j.Enabled = false;
        }
    }

    [Fact]
    public void A_break_handler_may_switch_off_other_joints_and_the_step_carries_on()
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        scene.Ground();
        // Starts exactly in contact with the ground, radius 0.5 at height 0.5, so one enter is
        // expected and a stay in each later step.
        var ball = scene.DynamicSphere(new Vector3(5, 0.5f, 0), 0.5f);
        var ballCounter = ball.GameObject.AddComponent<ContactCounter>();
        var held = new List<Rigidbody>();
        var bolts = new List<Joint>();
        for (int i = 0; i < 2; i++)
        {
            var sign = scene.DynamicBox(new Vector3(i * 2f, 3, 0), new Vector3(1, 0.5f, 0.1f), 5f, $"Sign {i}");
            // No break force is set, so these two signs are meant to come down only through the
            // handler.
            bolts.Add(sign.GameObject.AddComponent(new FixedJoint { Anchor = new Vector3(0, 0.25f, 0) }));
            held.Add(sign);
        }
        var heavy = scene.DynamicBox(new Vector3(-2, 3, 0), new Vector3(1, 0.5f, 0.1f), 20f, "Heavy sign");
        // 20 kg weigh about 196 N, well over the 100 N rating, so this joint gives way by itself
        // and starts the chain.
        var weak = heavy.GameObject.AddComponent(new FixedJoint { Anchor = new Vector3(0, 0.25f, 0), BreakForce = 100f });
        heavy.GameObject.AddComponent(new LetGoOfAll { Others = bolts });

        scene.Seconds(1.5f);

        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(weak.IsDestroyed);
        Assert.All(bolts, b => Assert.False(b.IsBuilt));
        Assert.All(held, s => Assert.True(s.Position.Y < 1f, $"{s.Name} still hangs at {s.Position.Y:0.00}"));
        // The ball resting nearby heard of its contact in every step, the step of the break too.
        Assert.Equal(1, ballCounter.CollisionEnters);
        Assert.Equal(0, ballCounter.CollisionExits);
        // 1.5 s are 75 steps. One is the enter, which leaves 74 stays, or 73 if the contact is
        // first reported a step later.
        Assert.InRange(ballCounter.CollisionStays, 73, 74);
    }

    [Fact]
    public void A_joint_with_its_own_connected_anchor_pulls_the_pivots_together()
    {
        using var scene = new PhysicsScene();
        var post = scene.Object("Post", new Vector3(0, 3, 0)).AddComponent(new Rigidbody { IsKinematic = true });
        var lamp = scene.DynamicSphere(new Vector3(0.5f, 2, 0), 0.2f, 2f, "Lamp");
        lamp.UseGravity = false;
        // The two pivots start apart: the lamp's is its centre at (0.5, 2, 0), the post's is at
        // (0, 2.5, 0). The joint has to close that gap of about 0.7 m, and gravity is off so that
        // nothing else moves the lamp.
        var joint = lamp.GameObject.AddComponent(new CharacterJoint
        {
            ConnectedBody = post,
            AutoConfigureConnectedAnchor = false,
            ConnectedAnchor = new Vector3(0, -0.5f, 0),
            Anchor = Vector3.Zero,
        });

        scene.Seconds(2f);

        Assert.True(Vector3.Distance(lamp.Position, new Vector3(0, 2.5f, 0)) < 0.05f, $"lamp at {lamp.Position}");
        // With automatic configuration off, building the joint must not overwrite the anchor given
        // here.
        Assert.Equal(new Vector3(0, -0.5f, 0), joint.ConnectedAnchor);
    }

    [Fact]
    public void An_automatic_connected_anchor_is_where_the_pivot_sat_on_the_other_body()
    {
        using var scene = new PhysicsScene();
        var post = scene.Object("Post", new Vector3(0, 3, 0)).AddComponent(new Rigidbody { IsKinematic = true });
        var lamp = scene.DynamicSphere(new Vector3(0.5f, 2, 0), 0.2f, 2f, "Lamp");
        var joint = lamp.GameObject.AddComponent(new HingeJoint { ConnectedBody = post, Anchor = new Vector3(0, 0.4f, 0), Axis = Vector3.UnitZ });
        scene.Steps(1);

        // The lamp's pivot sits at (0.5, 2.4, 0) in the world. Seen from the post at (0, 3, 0)
        // that is (0.5, -0.6, 0).
        Assert.True(Vector3.Distance(new Vector3(0.5f, -0.6f, 0), joint.ConnectedAnchor) < 0.01f, $"{joint.ConnectedAnchor}");
    }

    [Fact]
    public void A_ragdoll_dropped_on_the_ground_comes_to_rest_in_one_piece()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var root = scene.Object("Hips", new Vector3(0, 1.5f, 0));
        root.AddComponent(new BoxCollider { Size = new Vector3(0.35f, 0.2f, 0.2f) });
        var hips = root.AddComponent(new Rigidbody { Mass = 12, CollisionDetection = CollisionDetectionMode.Continuous });
        var joints = new List<CharacterJoint>();

        // Takes the limb's centre in world space but its pivot in the limb's own space. The joint
        // axis runs from the pivot to the centre, so a pivot of (0, -0.25, 0) gives +Y. The pivot
        // must not be zero, because normalising a zero vector yields NaN.
        Rigidbody Limb(string name, Rigidbody parent, Vector3 at, Vector3 size, Vector3 pivot)
        {
            var go = scene.Object(name, at, parent.Transform);
            go.AddComponent(new BoxCollider { Size = size });
            var body = go.AddComponent(new Rigidbody { Mass = 4, CollisionDetection = CollisionDetectionMode.Continuous });
            joints.Add(go.AddComponent(new CharacterJoint
            {
                ConnectedBody = parent,
                Anchor = pivot,
                Axis = Vector3.Normalize(-pivot),
                Swing1Limit = 50,
                Swing2Limit = 50,
                LowTwistLimit = -20,
                HighTwistLimit = 20,
            }));
            return body;
        }

        // Its pivot lands at 1.85 - 0.25 = 1.6, the top face of the hips. The other limbs follow
        // the same pattern and pivot at or near the edge of their parent.
        var chest = Limb("Chest", hips, new Vector3(0, 1.85f, 0), new Vector3(0.4f, 0.4f, 0.22f), new Vector3(0, -0.25f, 0));
        Limb("Head", chest, new Vector3(0, 2.2f, 0), new Vector3(0.2f, 0.22f, 0.2f), new Vector3(0, -0.15f, 0));
        // The sign mirrors positions and arm pivots, so both sides are built alike, with four
        // limbs each.
        foreach (float side in new[] { -1f, 1f })
        {
            var upperArm = Limb("UpperArm", chest, new Vector3(side * 0.38f, 1.95f, 0), new Vector3(0.3f, 0.1f, 0.1f), new Vector3(-side * 0.17f, 0, 0));
            Limb("LowerArm", upperArm, new Vector3(side * 0.7f, 1.95f, 0), new Vector3(0.3f, 0.09f, 0.09f), new Vector3(-side * 0.16f, 0, 0));
            var thigh = Limb("Thigh", hips, new Vector3(side * 0.1f, 1.15f, 0), new Vector3(0.14f, 0.42f, 0.14f), new Vector3(0, 0.23f, 0));
            Limb("Shin", thigh, new Vector3(side * 0.1f, 0.72f, 0), new Vector3(0.12f, 0.42f, 0.12f), new Vector3(0, 0.22f, 0));
        }
        // Lets the joints be built before the kick, so the hips drag the whole chain along.
        scene.Steps(1);
        hips.AddForce(new Vector3(3, 0, 1), ForceMode.VelocityChange);

        scene.Seconds(5f);

        var bodies = root.GetComponentsInChildren<Rigidbody>();
        // Hips, chest and head make three, and four limbs on each of two sides add eight.
        Assert.Equal(11, bodies.Count);
        Assert.All(bodies, b =>
        {
            Assert.True(float.IsFinite(b.Position.X) && float.IsFinite(b.Position.Y), $"{b.Name} went to {b.Position}");
            Assert.InRange(b.Position.Y, 0f, 0.5f);
            Assert.True(b.Velocity.Length() < 0.2f, $"{b.Name} still moves at {b.Velocity.Length()}");
        });
        Assert.All(joints, j =>
        {
            // Both ends of a joint are compared in world space: the anchor stored on the parent
            // and the pivot on the limb. Their distance is how far the joint has been pulled open.
            var held = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
            Assert.True(Vector3.Distance(held, j.WorldAnchor) < 0.05f, $"{j.Name} came apart by {Vector3.Distance(held, j.WorldAnchor)}");
        });
    }
}
