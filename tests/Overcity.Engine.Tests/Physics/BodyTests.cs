/*
 * Tests rigid bodies by running small physics scenes and checking where things end up. Each test
 * builds its own PhysicsScene, adds ground, boxes, spheres or hand-made objects, advances it by
 * steps, seconds or world ticks, and then compares positions and speeds with values worked out
 * from the sizes. One step lasts 0.02 s, which the expected speeds rely on. Requests such as
 * forces and kinematic moves show their effect only after a step, so most checks follow one.
 * Ranges and tolerances leave room for the solver's small overlaps.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

/// <summary>
/// Classes that name the same xUnit collection do not run in parallel with one another.
/// </summary>
[Collection("World")]
public class BodyTests
{
    [Fact]
    public void A_box_dropped_on_the_ground_settles_on_its_face_and_stays()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.DynamicBox(new Vector3(0, 3, 0), Vector3.One);

        scene.Seconds(3f);
        float settled = crate.Transform.Position.Y;
        // A crate 1 m high rests with its centre at 0.5; the range lets it sink 3 cm or float 2
        // cm.
        Assert.InRange(settled, 0.47f, 0.52f);
        Assert.True(crate.Velocity.Length() < 0.05f);

        scene.Seconds(2f);
        // Two more seconds must neither let it creep into the ground nor tilt it.
        Assert.Equal(settled, crate.Transform.Position.Y, 0.005f);
        Assert.True(Vector3.Dot(crate.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void A_push_at_a_point_right_after_a_teleport_turns_the_body_about_where_it_now_stands()
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(new Vector3(0, 10, 0), Vector3.One);
        body.UseGravity = false;
        scene.Steps(1);
        // Moves the transform with no step in between, so the push below arrives before the
        // simulation has run at the new place. Measured from the old centre at x = 0, the same
        // push would have a 30 m lever arm and spin the body hard.
        body.Transform.Position = new Vector3(30, 10, 0);
        // Straight up through the new centre: no turn at all, whatever the stale simulated position was.
        body.AddForceAtPosition(new Vector3(0, 100, 0), new Vector3(30, 9, 0), ForceMode.Impulse);
        scene.Steps(1);
        Assert.True(body.AngularVelocity.Length() < 1e-3f, $"spin {body.AngularVelocity}");
        // An impulse of 100 on a body of mass 1 gives 100 m/s.
        Assert.Equal(100f, body.Velocity.Y, 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_capsule_pushed_high_on_its_side_tips_over_only_when_its_rotation_is_free(bool frozen)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var go = scene.Object("Walker", new Vector3(0, 0.9f, 0));
        // Half of 1.8 m is 0.9, so the capsule starts standing exactly on the ground.
        go.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        var body = go.AddComponent(new Rigidbody { Mass = 80, FreezeRotation = frozen });
        scene.Seconds(0.5f);

        for (int i = 0; i < 25; i++)
        {
            // A force acts for one step only, so it is given again for each of the 25 steps, half
            // a second in all. It pushes 0.8 m above the centre, close to the top, which makes a
            // turning moment of 960 Nm.
            body.AddForceAtPosition(new Vector3(1200, 0, 0), body.Position + new Vector3(0, 0.8f, 0));
            scene.Steps(1);
        }
        scene.Seconds(1.5f);

        // The cosine of the tilt: 1 is standing, 0 is lying down, and 0.7 is about 45 degrees.
        float upright = Vector3.Dot(go.Transform.Up, Vector3.UnitY);
        if (frozen)
        {
            Assert.True(upright > 0.999f, $"upright {upright}");
            // The frozen body must still slide, which shows that the push reached it and only the
            // turning was held back.
            Assert.True(go.Transform.Position.X > 0.5f, $"slid {go.Transform.Position.X}");
            Assert.InRange(go.Transform.Position.Y, 0.85f, 0.95f);
        }
        else Assert.True(upright < 0.7f, $"upright {upright}");
    }

    /// <summary>
    /// Both modes have to stop the ball, so Discrete too must not rely on overlaps at the end of a
    /// step: at 4.5 the ball's front is at 4.6, short of the wall, and at 6.5 it is well beyond.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete)]
    [InlineData(CollisionDetectionMode.Continuous)]
    public void A_ball_at_100_metres_a_second_does_not_pass_a_thin_wall(CollisionDetectionMode mode)
    {
        using var scene = new PhysicsScene();
        scene.StaticBox(new Vector3(5, 0, 0), new Vector3(0.2f, 4, 4), "Wall");
        // From x = 0.5 the steps of 2 m land at 2.5, 4.5 and 6.5: the last one is past the wall.
        var ball = scene.DynamicSphere(new Vector3(0.5f, 0, 0), 0.1f);
        ball.UseGravity = false;
        ball.CollisionDetection = mode;
        ball.Velocity = new Vector3(100, 0, 0);

        scene.Seconds(0.5f);

        // The wall is 0.2 m thick around x = 5, so its near face is at 4.9.
        Assert.True(ball.Position.X < 4.9f, $"ball reached x = {ball.Position.X}");
    }

    /// <summary>
    /// For a push of 10 on a mass of 2, Force gives 10 * 0.02 / 2 = 0.1 m/s and Acceleration, which
    /// ignores mass, 0.2. Impulse ignores the step length and gives 5; VelocityChange ignores both
    /// and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f * 0.02f / 2f)]
    [InlineData(ForceMode.Acceleration, 10f * 0.02f)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_speed_by_the_expected_amount(ForceMode mode, float expected)
    {
        using var scene = new PhysicsScene();
        var ball = scene.DynamicSphere(Vector3.Zero, 0.5f, mass: 2f);
        ball.UseGravity = false;
        scene.Steps(1);

        ball.AddForce(new Vector3(10, 0, 0), mode);
        scene.Steps(1);
        Assert.Equal(expected, ball.Velocity.X, 0.01f);

        // Forces last one step only.
        scene.Steps(3);
        // A force that stayed on for the three extra steps would have brought 0.1 up to 0.4.
        Assert.Equal(expected, ball.Velocity.X, 0.01f);
    }

    [Fact]
    public void An_explosion_throws_near_bodies_away_and_leaves_those_beyond_its_radius()
    {
        using var scene = new PhysicsScene();
        var near = scene.DynamicSphere(new Vector3(2, 0, 0), 0.5f);
        var far = scene.DynamicSphere(new Vector3(-12, 0, 0), 0.5f);
        near.UseGravity = far.UseGravity = false;
        scene.Steps(1);

        near.AddExplosionForce(10f, Vector3.Zero, 8f, 0f, ForceMode.VelocityChange);
        far.AddExplosionForce(10f, Vector3.Zero, 8f, 0f, ForceMode.VelocityChange);
        scene.Steps(1);

        // The push fades in a straight line with the distance to the body's centre: at 2 m of an 8
        // m radius, three quarters of 10 remain, 7.5 m/s. The other ball is 12 m away and must not
        // have moved at all, hence the exact comparison.
        Assert.Equal(10f * (1f - 2f / 8f), near.Velocity.X, 0.05f);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void A_kinematic_box_moved_into_a_crate_pushes_it_along()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.DynamicBox(new Vector3(2, 0.5f, 0), Vector3.One);
        var pusher = scene.DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One, name: "Pusher");
        pusher.IsKinematic = true;
        scene.Seconds(1f);
        float before = crate.Position.X;

        for (int i = 0; i < 100; i++)
        {
            // Each target builds on the position reached in the step before, so 100 moves of 0.04
            // m add up to 4 m, at 2 m/s.
            pusher.MovePosition(pusher.Position + new Vector3(0.04f, 0, 0));
            scene.Steps(1);
        }

        Assert.Equal(4f, pusher.Position.X, 0.05f);
        // The faces start 1 m apart, so the pusher travels about 3 m in contact; half of that is
        // enough to pass.
        Assert.True(crate.Position.X > before + 1.5f, $"crate went from {before} to {crate.Position.X}");
        // Touching unit boxes have centres 1 m apart, so this allows an overlap of 0.1 m.
        Assert.True(crate.Position.X >= pusher.Position.X + 0.9f, "the crate stays in front of the pusher");
    }

    [Theory]
    [InlineData("move")]   // sent somewhere, then let go in the same step (a hero hit mid-stride)
    [InlineData("turn")]
    [InlineData("push")]   // pushed, then taken over by animation before the push could act
    [InlineData("spin")]
    public void Switching_between_kinematic_and_dynamic_forgets_what_the_other_mode_was_asked(string asked)
    {
        using var scene = new PhysicsScene();
        var body = scene.DynamicBox(new Vector3(0, 5, 0), Vector3.One);
        body.UseGravity = false;
        // Moves are requests to a kinematic body, while forces act on a dynamic one, so each case
        // starts in the mode that would carry its request out.
        bool startsKinematic = asked is "move" or "turn";
        body.IsKinematic = startsKinematic;
        scene.Steps(2);

        switch (asked)
        {
            case "move": body.MovePosition(new Vector3(30, 5, 0)); break;
            case "turn": body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 3f)); break;
            case "push": body.AddForce(new Vector3(30, 0, 0), ForceMode.VelocityChange); break;
            default: body.AddTorque(new Vector3(0, 30, 0), ForceMode.VelocityChange); break;
        }
        // No step runs between the request and this switch, so the request is still pending.
        // Switching back afterwards also catches one that was only set aside and would act once
        // the first mode returns.
        body.IsKinematic = !startsKinematic;
        scene.Steps(5);
        body.IsKinematic = startsKinematic;
        scene.Steps(5);

        Assert.True(Vector3.Distance(body.Position, new Vector3(0, 5, 0)) < 1e-3f, $"body went to {body.Position}");
        Assert.True(Rotation.Angle(body.Rotation, Quaternion.Identity) < 0.1f, $"body turned to {body.Rotation}");
        Assert.True(body.Velocity.Length() < 1e-3f && body.AngularVelocity.Length() < 1e-3f);
    }

    [Fact]
    public void A_kinematic_limb_on_an_animated_bone_follows_the_bone_and_leaves_its_pose_alone()
    {
        using var scene = new PhysicsScene();
        var shoulder = scene.Object("Shoulder", new Vector3(0, 2, 0));
        var arm = scene.Object("Arm", new Vector3(0, 2, 0.5f), shoulder.Transform);
        arm.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.2f, 1f) });
        var limb = arm.AddComponent(new Rigidbody { IsKinematic = true });
        var local = arm.Transform.LocalPosition;

        // 45 frames of two degrees make a quarter turn, which carries the arm from +Z of the
        // shoulder to +X.
        for (int i = 1; i <= 45; i++)
        {
            // The animation swings the arm about the shoulder, two degrees a frame.
            shoulder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 2f * MathF.PI / 180f);
            scene.World.Tick(PhysicsScene.FrameTime);
        }
        // Makes sure a physics step has seen the last pose before the body is compared with the
        // bone.
        scene.Steps(1);

        // Exact equality on purpose: the body follows the bone and must not write even a rounding
        // error back into its local position.
        Assert.Equal(local, arm.Transform.LocalPosition);
        var expected = shoulder.Transform.TransformPoint(new Vector3(0, 0, 0.5f));
        Assert.True(Vector3.Distance(expected, limb.Position) < 1e-4f, $"limb at {limb.Position}, bone at {expected}");
        // The ray looks for the collision shape itself, so a body that merely reports the right
        // position does not pass.
        Assert.True(scene.System.Raycast(expected + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(limb, hit.Rigidbody);
    }

    [Fact]
    public void A_limb_swung_by_its_bone_knocks_a_crate_and_a_bone_that_jumps_takes_its_limb_along_at_once()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.DynamicBox(new Vector3(0, 0.5f, 1.2f), Vector3.One);
        var shoulder = scene.Object("Shoulder", new Vector3(0, 0.5f, 0));
        var arm = scene.Object("Arm", new Vector3(0.6f, 0.5f, 0), shoulder.Transform);
        // The arm reaches from 0.1 to 1.1 m from the shoulder and the crate's near face is 0.7 m
        // away, so the sweep has to meet it. At a height of 0.5 m the arm stays clear of the
        // ground.
        arm.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.3f, 0.3f) });
        var limb = arm.AddComponent(new Rigidbody { IsKinematic = true });
        scene.Seconds(0.5f);
        var rest = crate.Position;

        // The arm sweeps round the shoulder into the crate, five degrees a frame.
        for (int i = 1; i <= 24; i++)
        {
            // The negative angle turns +X towards +Z, where the crate stands; the arm points
            // straight at it after 18 of the 24 frames.
            shoulder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -i * 5f * MathF.PI / 180f);
            scene.World.Tick(PhysicsScene.FrameTime);
        }
        Assert.True(Vector3.Distance(rest, crate.Position) > 0.2f, $"the crate stayed at {crate.Position}");

        // Far more than a stride in one frame: no sweep through the world, the limb is simply there.
        shoulder.Transform.Position = new Vector3(10, 0.5f, 10);
        scene.Steps(1);
        var expected = arm.Transform.Position;
        Assert.True(Vector3.Distance(expected, limb.Position) < 1e-4f, $"limb at {limb.Position}, bone at {expected}");
        Assert.True(scene.System.Raycast(expected + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit, 5f));
        Assert.Same(limb, hit.Rigidbody);
    }

    [Fact]
    public void Colliders_on_children_ride_on_the_nearest_body_above_them()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = scene.Object("Car", new Vector3(0, 2, 0));
        var body = car.AddComponent(new Rigidbody { Mass = 1000 });
        // The positions are world positions: the chassis starts 0.25 m above the root and the
        // cabin 0.5 m above the chassis. Neither has a body of its own, so both attach to the
        // car's.
        var chassis = scene.Object("Chassis", new Vector3(0, 2.25f, 0), car.Transform).AddComponent(new BoxCollider { Size = new Vector3(2, 0.5f, 4) });
        var cabin = scene.Object("Cabin", new Vector3(0, 2.75f, -0.3f), car.Transform).AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.5f, 2) });

        scene.Seconds(2f);

        Assert.Same(body, chassis.AttachedRigidbody);
        Assert.Same(body, cabin.AttachedRigidbody);
        // The chassis bottom rests on the ground: the root sits 0.25 m below the chassis centre.
        Assert.InRange(car.Transform.Position.Y, -0.04f, 0.03f);
        // The parts keep their spacing through the fall because they move as one body.
        Assert.Equal(0.5f, cabin.Transform.Position.Y - chassis.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void A_car_built_from_a_template_comes_out_where_it_was_placed_as_one_body()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var template = new Template("Car", root =>
        {
            root.AddComponent(new Rigidbody { Mass = 1200 });
            var chassis = new GameObject(root.World, "Chassis");
            chassis.Transform.SetParent(root.Transform, worldPositionStays: false);
            // Local to the root: a chassis 1 m high centred at 0.5 has its underside level with
            // the root, which is why the car comes to rest with its root at y = 0.
            chassis.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            chassis.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 4.5f) });
            var cabin = new GameObject(root.World, "Cabin");
            cabin.Transform.SetParent(root.Transform, worldPositionStays: false);
            cabin.Transform.LocalPosition = new Vector3(0, 1.4f, -0.4f);
            cabin.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 0.8f, 2.2f) });
        });

        var car = scene.World.Instantiate(template, new Vector3(5, 2, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        scene.Seconds(2f);

        var body = car.GetComponent<Rigidbody>()!;
        Assert.All(car.GetComponentsInChildren<BoxCollider>(), c => Assert.Same(body, c.AttachedRigidbody));
        Assert.Equal(0f, car.Transform.Position.Y, 0.05f);
        Assert.Equal(5f, car.Transform.Position.X, 0.05f);
        // Turned a quarter: the 4.5 m length now lies along X.
        Assert.True(scene.System.Raycast(new Vector3(5 + 2.1f, 0.5f, 5), -Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Chassis", hit.Collider.Name);
        Assert.False(scene.System.Raycast(new Vector3(5 + 2.4f, 0.5f, 5), -Vector3.UnitZ, out _, 10f));
    }

    [Fact]
    public void Removing_a_body_leaves_its_colliders_as_scenery_where_they_are()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        var box = crate.GetComponent<BoxCollider>()!;
        scene.Seconds(0.5f);

        // Destroys the Rigidbody component only; the object and its box collider stay.
        SceneEntity.Destroy(crate);
        scene.Steps(2);
        var ball = scene.DynamicSphere(new Vector3(0, 3, 0), 0.25f);
        scene.Seconds(2f);

        Assert.Null(box.AttachedRigidbody);
        // The ball lies on the box that was left behind: its top at 1 m plus a radius of 0.25
        // gives 1.25.
        Assert.InRange(ball.Position.Y, 1.2f, 1.3f);
    }

    [Fact]
    public void A_collider_switched_to_trigger_lets_a_resting_ball_fall_through()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var shelf = scene.StaticBox(new Vector3(0, 2, 0), new Vector3(2, 0.2f, 2), "Shelf");
        var ball = scene.DynamicSphere(new Vector3(0, 2.6f, 0), 0.25f);
        scene.Seconds(1.5f);
        // The shelf's top is at 2.1, so a ball of radius 0.25 rests at 2.35.
        Assert.InRange(ball.Position.Y, 2.3f, 2.4f);

        shelf.IsTrigger = true;
        // The ball has been lying still and may be asleep, and a sleeping body would not fall when
        // its support goes.
        ball.WakeUp();
        scene.Seconds(1.5f);

        // Resting on the ground now, at its own radius of 0.25.
        Assert.InRange(ball.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_body_at_rest_falls_asleep_and_wakes_when_pushed()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.DynamicBox(new Vector3(0, 0.5f, 0), Vector3.One);
        scene.Seconds(4f);
        Assert.True(crate.IsSleeping);

        crate.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        scene.Steps(2);

        Assert.False(crate.IsSleeping);
        // Two steps at about 5 m/s lift the crate nearly 0.2 m from its rest height of 0.5.
        Assert.True(crate.Position.Y > 0.6f);
    }

    [Fact]
    public void Two_runs_of_the_same_scene_end_bit_for_bit_equal()
    {
        // Each run builds and disposes a scene of its own, and the positions are copied into an
        // array before the scene goes, so the two runs can be compared afterwards.
        static Vector3[] Run()
        {
            using var scene = new PhysicsScene();
            scene.Ground();
            var bodies = new List<Rigidbody>();
            // Boxes start 0.1 m apart in height and shifted sideways in turn, so they land on one
            // another off centre and make many contacts.
            for (int i = 0; i < 12; i++)
                bodies.Add(scene.DynamicBox(new Vector3((i % 3) * 0.4f, 1 + i * 1.1f, (i % 2) * 0.3f), new Vector3(1, 1, 1)));
            bodies.Add(scene.DynamicSphere(new Vector3(0.2f, 20, 0.1f), 0.5f, 5f));
            scene.Seconds(3f);
            return bodies.Select(b => b.Position).ToArray();
        }

        var first = Run();
        var second = Run();
        // Compares without a tolerance, as even a difference in the last bit would be a failure.
        Assert.Equal(first, second);
        Assert.Contains(first, p => MathF.Abs(p.X) > 0.5f); // the stack toppled: a real, chaotic run
    }

    [Fact]
    public void A_point_on_a_spinning_body_moves_with_its_spin_as_well_as_its_travel()
    {
        using var scene = new PhysicsScene();
        // Without gravity the wheel keeps the velocities set below free of any falling speed.
        scene.World.GetOrAddSystem<PhysicsSystem>().Gravity = Vector3.Zero;
        var wheel = scene.DynamicSphere(new Vector3(0, 5, 0), 0.5f);
        scene.Steps(1);
        wheel.Velocity = new Vector3(3, 0, 0);
        wheel.AngularVelocity = new Vector3(0, 0, -6); // rolling forward along +X
        var centre = wheel.Transform.Position;

        // The centre has no lever arm, so the spin adds nothing there. At the bottom, 6 rad/s
        // times 0.5 m gives 3 m/s backwards and cancels the travel; at the top it adds up to 6.
        Assert.Equal(new Vector3(3, 0, 0), wheel.GetPointVelocity(centre));
        // Rolling without slipping: the bottom of a 0.5 m wheel at 6 rad/s stands still, the top goes twice as fast.
        AssertNear(Vector3.Zero, wheel.GetPointVelocity(centre - new Vector3(0, 0.5f, 0)));
        AssertNear(new Vector3(6, 0, 0), wheel.GetPointVelocity(centre + new Vector3(0, 0.5f, 0)));
    }

    /// <summary>
    /// Compares by distance, not per component, and allows 0.1 mm (or 0.1 mm/s) of rounding.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
