/*
 * Checks the shapes colliders present, how scenery follows code that moves it, which rigidbody
 * owns a collider, and how materials and drag affect motion. Each test builds its own
 * PhysicsScene, adds objects, advances time with Steps or Seconds where needed, and then reads
 * state or casts rays. A step lasts 0.02 s, so Seconds(1f) is 50 steps. The ground's top is at
 * height zero, so a resting shape's centre sits at its half-height.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

[Collection("World")]
public class ColliderTests
{
    /// <summary>
    /// The centre rests at half the height (1.8 / 2 = 0.9) when the axis is vertical and at the
    /// radius (0.3) otherwise. Frozen rotation keeps the standing capsule from tipping over.
    /// </summary>
    [Theory]
    [InlineData(0, 0.3f)] // lying along X: rests on its side
    [InlineData(1, 0.9f)] // standing
    [InlineData(2, 0.3f)] // lying along Z
    public void A_capsule_rests_at_the_height_its_axis_gives_it(int direction, float expectedCenterY)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var go = scene.Object("Log", new Vector3(0, 2, 0));
        go.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Direction = direction });
        go.AddComponent(new Rigidbody { Mass = 10, FreezeRotation = true });

        scene.Seconds(2f);

        Assert.Equal(expectedCenterY, go.Transform.Position.Y, 0.03f);
        // The ray has to cross the capsule's axis to meet its curved side, so a capsule along X is
        // probed along Z. From 3 m out it travels 3 - 0.3 = 2.7 m.
        var side = direction == 0 ? Vector3.UnitZ : Vector3.UnitX;
        Assert.True(scene.System.Raycast(new Vector3(0, expectedCenterY, 0) - side * 3, side, out var hit, 6f));
        Assert.Equal(3f - 0.3f, hit.Distance, 0.02f);
    }

    [Fact]
    public void A_scaled_object_scales_its_box_and_its_centre()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var go = scene.Object("Slab", new Vector3(0, 3, 0));
        // Scale applies to Center as well as Size: the offset becomes 0.5 m and the half-height
        // 0.25 m, so the origin comes to rest at 0.25 - 0.5 = -0.25.
        go.Transform.LocalScale = new Vector3(2, 0.5f, 2);
        go.AddComponent(new BoxCollider { Size = Vector3.One, Center = new Vector3(0, 1, 0) });
        go.AddComponent(new Rigidbody { FreezeRotation = true });

        scene.Seconds(2f);

        // The box is 2 x 0.5 x 2 and sits 0.5 m above the object's origin.
        Assert.Equal(-0.25f, go.Transform.Position.Y, 0.03f);
        Assert.True(scene.System.Raycast(new Vector3(-5, 0.25f, 0), Vector3.UnitX, out var hit, 10f));
        Assert.Equal(4f, hit.Distance, 0.03f);
    }

    [Fact]
    public void A_triangle_mesh_holds_a_ball_and_answers_rays_with_its_face_normal()
    {
        using var scene = new PhysicsScene();
        var ramp = scene.Object("Ramp", new Vector3(0, 1, 0)).AddComponent<MeshCollider>();
        // A 10 m square rising 1 m for every 2 m along +X, facing up.
        ramp.SetMesh([new(-5, -2.5f, -5), new(5, 2.5f, -5), new(5, 2.5f, 5), new(-5, -2.5f, 5)], [0, 2, 1, 0, 3, 2]);

        // In world space the surface is y = 1 + x / 2, hence 1.5 at x = 1. Index order decides the
        // facing: edges 0-2 and 0-1 have the cross product (-50, 100, 0), along (-1, 2, 0).
        Assert.True(scene.System.Raycast(new Vector3(1, 10, -2), -Vector3.UnitY, out var hit));
        Assert.Same(ramp, hit.Collider);
        Assert.Equal(1.5f, hit.Point.Y, 0.01f);
        var expectedNormal = Vector3.Normalize(new Vector3(-1, 2, 0));
        Assert.True(Vector3.Dot(hit.Normal, expectedNormal) > 0.999f, $"normal {hit.Normal}");
        Assert.False(scene.System.Raycast(new Vector3(1, -10, -2), Vector3.UnitY, out _), "rays see the front face only");

        // The surface is at 2 m below the ball and its lowest edge is at -1.5, whereas two seconds
        // of free fall would end below -15.
        var ball = scene.DynamicSphere(new Vector3(2, 4, 0), 0.3f);
        scene.Seconds(2f);
        Assert.True(ball.Position.X < 1.5f, "the ball rolls down the slope");
        Assert.True(ball.Position.Y > -2f, "and does not fall through it");
    }

    [Fact]
    public void A_mesh_with_broken_indices_is_left_out_with_a_warning()
    {
        using var scene = new PhysicsScene();
        // Capturing starts before SetMesh hands over the bad index. Three vertices allow indices 0
        // to 2, so 7 refers to nothing.
        using var log = Log.Capture();
        var mesh = scene.Object("Broken", Vector3.Zero).AddComponent<MeshCollider>();
        mesh.SetMesh([new(-1, 0, -1), new(1, 0, -1), new(1, 0, 1)], [0, 1, 7]);

        Assert.False(scene.System.Raycast(new Vector3(0.5f, 5, -0.5f), -Vector3.UnitY, out _));
        Assert.True(log.Contains("refers to vertex 7"));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_is_not_a_number_is_reported_and_the_old_one_kept(float bad)
    {
        using var scene = new PhysicsScene();
        using var log = Log.Capture();
        var box = scene.StaticBox(Vector3.Zero, new Vector3(2, 2, 2));
        var ball = scene.Object("Ball", new Vector3(5, 0, 0)).AddComponent(new SphereCollider { Radius = 0.5f });

        box.Size = new Vector3(bad, 1, 1);
        ball.Radius = bad;

        Assert.Equal(new Vector3(2, 2, 2), box.Size);
        Assert.Equal(0.5f, ball.Radius);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m.Contains("is not a size")));
        // The getters alone do not show which shape queries use; the ray confirms that the box's
        // face is still at x = -1.
        Assert.True(scene.System.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit, 20f));
        Assert.Equal(4f, hit.Distance, 0.01f);
    }

    [Fact]
    public void Scenery_moved_by_code_is_met_where_it_now_stands()
    {
        using var scene = new PhysicsScene();
        var wall = scene.StaticBox(new Vector3(5, 0, 0), new Vector3(0.5f, 4, 4), "Gate");
        wall.Transform.Position = new Vector3(3, 0, 0);
        scene.Steps(1);

        Assert.True(scene.System.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 10f));
        Assert.Equal(2.75f, hit.Distance, 0.01f);
        // Unhindered, the ball would go from x = 1 to about 6. A wall still solid only at its old
        // x = 5 would let it past 2.75.
        var ball = scene.DynamicSphere(new Vector3(1, 0, 0), 0.25f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(5, 0, 0);
        scene.Seconds(1f);
        Assert.True(ball.Position.X < 2.75f, $"ball at {ball.Position.X}");
    }

    /// <summary>
    /// The sync count must follow what moved, not how much scenery exists. The pole hangs two
    /// levels below the block, with a lamp that has no collider between them.
    /// </summary>
    [Fact]
    public void Still_scenery_costs_a_step_nothing_and_scenery_moved_through_its_parents_follows()
    {
        using var scene = new PhysicsScene();
        var block = scene.Object("Block", Vector3.Zero);
        var posts = Enumerable.Range(0, 300).Select(i => scene.StaticBox(new Vector3(i % 20 * 3, 0, i / 20 * 3), new Vector3(0.5f, 1, 0.5f), $"Post{i}")).ToArray();
        var lamp = scene.Object("Lamp", new Vector3(0, 0, -20));
        lamp.Transform.SetParent(block.Transform, worldPositionStays: true);
        var pole = scene.StaticBox(new Vector3(0, 0, -20), new Vector3(0.3f, 4, 0.3f), "Pole");
        pole.Transform.SetParent(lamp.Transform, worldPositionStays: true);
        // Two steps, so that work left over from creation and reparenting can fall in the first
        // and the second has none.
        scene.Steps(2);
        Assert.Equal(0, scene.System.ScenerySyncedLastStep);

        // The pole is carried from z = -20 to -30. It and post 7 make two; the block and lamp have
        // no collider to sync.
        block.Transform.Position = new Vector3(0, 0, -10);
        posts[7].Transform.Position += Vector3.UnitY * 10;
        scene.Steps(1);
        Assert.Equal(2, scene.System.ScenerySyncedLastStep);
        Assert.True(scene.System.Raycast(new Vector3(-5, 0, -30), Vector3.UnitX, out var hit, 10f));
        Assert.Equal("Pole", hit.Collider.Name);
        scene.Steps(1);
        Assert.Equal(0, scene.System.ScenerySyncedLastStep);
        // Twice more before a step, through the grandparent: still met where it stands.
        block.Transform.Position = new Vector3(0, 0, 0);
        // This overwrites the previous move before a step runs. The pole keeps its offset of -20,
        // so it stands at 5 - 20 = -15.
        block.Transform.Position = new Vector3(0, 0, 5);
        scene.Steps(1);
        Assert.True(scene.System.Raycast(new Vector3(-5, 0, -15), Vector3.UnitX, out hit, 10f));
        Assert.Equal("Pole", hit.Collider.Name);
    }

    [Fact]
    public void Scenery_put_under_a_body_rides_with_it_and_resized_scenery_is_rebuilt()
    {
        using var scene = new PhysicsScene();
        var cart = scene.Object("Cart", new Vector3(0, 5, 0));
        var body = cart.AddComponent(new Rigidbody { IsKinematic = true });
        var crate = scene.StaticBox(new Vector3(10, 0, 0), Vector3.One, "Crate");
        var other = scene.StaticBox(new Vector3(-10, 0, 0), Vector3.One, "Other");
        scene.Steps(1);

        // Under the kinematic cart the crate becomes part of that body, and the zero local
        // position puts it 5 m up.
        crate.Transform.SetParent(cart.Transform, worldPositionStays: false);
        crate.Transform.LocalPosition = Vector3.Zero;
        // Scaling without moving must also reach the physics shape: the top rises from 0.5 to 1.5,
        // which is 8.5 m below the ray's start.
        other.Transform.LocalScale = new Vector3(3, 3, 3);
        scene.Steps(1);

        Assert.Same(body, crate.AttachedRigidbody);
        Assert.True(scene.System.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Crate", hit.Collider.Name);
        Assert.True(scene.System.Raycast(new Vector3(-10, 10, 0), -Vector3.UnitY, out hit, 20f));
        Assert.Equal(8.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void Scenery_that_survives_a_partial_clear_keeps_moving_with_its_objects()
    {
        using var scene = new PhysicsScene();
        var posts = Enumerable.Range(0, 20).Select(i => scene.StaticBox(new Vector3(i * 2, 0, 0), new Vector3(0.5f, 1, 0.5f), $"Post{i}")).ToArray();
        scene.Steps(1);
        // Removing every second post checks that the survivors stay matched to their own
        // transforms. The removal gets a step to itself before they move.
        for (int i = 0; i < posts.Length; i += 2) SceneEntity.Destroy(posts[i].GameObject);
        scene.Steps(1);
        for (int i = 1; i < posts.Length; i += 2) posts[i].Transform.Position += new Vector3(0, 0, 10);
        scene.Steps(1);

        var hits = scene.System.RaycastAll(new Vector3(-1, 0, 10), Vector3.UnitX, 50f);
        // Order counts here: hits are expected nearest first, from Post1 at x = 2 to Post19 at x =
        // 38. The old row must be empty.
        Assert.Equal(Enumerable.Range(0, 10).Select(k => $"Post{2 * k + 1}"), hits.Select(h => h.Collider.Name));
        Assert.Empty(scene.System.RaycastAll(new Vector3(-1, 0, 0), Vector3.UnitX, 50f));
        Assert.Equal(10, scene.System.StaticColliderCount);
    }

    /// <summary>
    /// A collider belongs to the closest enabled rigidbody at or above its object. The thigh's box
    /// is added before its body, so its owner must change when the body arrives. No step runs, so
    /// each change must show at once.
    /// </summary>
    [Fact]
    public void A_body_below_another_body_keeps_its_own_colliders()
    {
        using var scene = new PhysicsScene();
        var hips = scene.Object("Hips", new Vector3(0, 2, 0));
        var hipsBody = hips.AddComponent(new Rigidbody { IsKinematic = true });
        hips.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.3f, 0.3f) });
        var thigh = scene.Object("Thigh", new Vector3(0, 1.5f, 0), hips.Transform);
        var thighBox = thigh.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 0.5f, 0.2f) });
        var thighBody = thigh.AddComponent(new Rigidbody { IsKinematic = true });

        Assert.Same(thighBody, thighBox.AttachedRigidbody);
        Assert.Same(hipsBody, hips.GetComponent<BoxCollider>()!.AttachedRigidbody);

        thighBody.Enabled = false;
        Assert.Same(hipsBody, thighBox.AttachedRigidbody);
        thighBody.Enabled = true;
        Assert.Same(thighBody, thighBox.AttachedRigidbody);
    }

    [Fact]
    public void Switching_a_body_between_kinematic_and_dynamic_holds_it_and_lets_it_fall()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var crate = scene.DynamicBox(new Vector3(0, 5, 0), Vector3.One);
        crate.IsKinematic = true;
        scene.Seconds(1f);
        Assert.Equal(5f, crate.Position.Y, 0.001f);

        // Half a second of fall covers about 1.2 m, which leaves the crate clear of the ground, so
        // the next hold happens in mid-air.
        crate.IsKinematic = false;
        scene.Seconds(0.5f);
        float falling = crate.Position.Y;
        Assert.True(falling < 4f);

        crate.IsKinematic = true;
        scene.Seconds(0.5f);
        Assert.Equal(falling, crate.Position.Y, 0.001f);
        Assert.Equal(Vector3.Zero, crate.Velocity);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.9f, true)]
    public void Bounciness_decides_how_high_a_dropped_ball_comes_back(float bounciness, bool lively)
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        ground.Material = new PhysicMaterial(0.5f, bounciness);
        var go = scene.Object("Ball", new Vector3(0, 3, 0));
        go.AddComponent(new SphereCollider { Radius = 0.25f, Material = new PhysicMaterial(0.5f, bounciness) });
        var ball = go.AddComponent<Rigidbody>();

        float highestAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            // Heights count only after the ball has moved upwards, or the 3 m drop height would
            // win. A ball that never rises leaves 0, which passes the dead case.
            if (ball.Velocity.Y > 0.5f) bounced = true;
            if (bounced) highestAfterBounce = MathF.Max(highestAfterBounce, ball.Position.Y);
        }

        // Ideally 0.9 returns 0.81 of the 2.75 m drop, about 2.2 m, so the 1.5 m bound leaves room
        // for losses.
        if (lively) Assert.True(highestAfterBounce > 1.5f, $"a lively ball came back only to {highestAfterBounce}");
        else Assert.True(highestAfterBounce < 0.5f, $"a dead ball came back to {highestAfterBounce}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.364f)] // (1 - 0.02)^50 of the speed is left after a second
    public void Drag_takes_its_share_of_speed_each_second(float drag, float remaining)
    {
        using var scene = new PhysicsScene();
        var puck = scene.DynamicSphere(Vector3.Zero, 0.2f);
        puck.UseGravity = false;
        puck.Drag = drag;
        puck.AngularDrag = 0f;
        puck.Velocity = new Vector3(10, 0, 0);

        scene.Seconds(1f);

        // With drag 1, each step keeps 98 percent of the speed: 10 * 0.98^50 is about 3.64.
        // Gravity is off so that only drag acts.
        Assert.Equal(10f * remaining, puck.Velocity.X, 0.05f);
        Assert.Equal(0f, puck.Position.Y, 0.0001f);
    }
}
