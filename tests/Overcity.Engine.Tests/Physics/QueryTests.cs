/*
 * Tests the scene queries of the physics system: raycasts, line casts, sphere casts and overlaps.
 * Many tests share Corridor, a row of boxes along +X whose faces lie at known distances, so
 * expected hits can be worked out by hand. The others build a small scene for one question, such
 * as compound colliders or a body skipping its own parts. Queries run right after the scene is
 * built or changed, without a physics step, so they must see the current state at once.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Tests.Physics;

[Collection("World")]
public class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: as a mask it is written 1 &lt;&lt; SideLayer. The mask 1 used in
    /// these tests covers layer 0 only, where StaticBox puts things by default.
    /// </summary>
    private const int SideLayer = 9;

    /// <summary>
    /// Along +X from the origin: a trigger at 2, a box on another layer at 4, solid boxes at 6 and 10,
    /// each 1 m thick, and a box around the origin itself.
    /// </summary>
    private static PhysicsScene Corridor()
    {
        var scene = new PhysicsScene();
        scene.StaticBox(new Vector3(0, 0, 0), new Vector3(1, 1, 1), "Start");
        scene.StaticBox(new Vector3(2, 0, 0), new Vector3(1, 3, 3), "Trigger", trigger: true);
        scene.StaticBox(new Vector3(4, 0, 0), new Vector3(1, 3, 3), "Side", layer: SideLayer);
        // Added before the nearer box, so results in order of creation would differ from results
        // in order of distance.
        scene.StaticBox(new Vector3(10, 0, 0), new Vector3(1, 3, 3), "Far");
        scene.StaticBox(new Vector3(6, 0, 0), new Vector3(1, 3, 3), "Near");
        return scene;
    }

    /// <summary>
    /// The leading string is only a label for the case, and the test always casts from the origin.
    /// Near's face is at 6 - 0.5 = 5.5, so a ray of 5 falls short and one of 5.51 just reaches it.
    /// </summary>
    public static TheoryData<string, int, QueryTriggerInteraction, float, string?> NearestCases => new()
    {
        // origin x, layer mask, triggers, max distance, expected first hit
        { "every layer, triggers hit", Layers.AllLayers, QueryTriggerInteraction.Collide, 100f, "Trigger" },
        { "every layer, triggers ignored", Layers.AllLayers, QueryTriggerInteraction.Ignore, 100f, "Side" },
        { "default layer only", 1, QueryTriggerInteraction.Ignore, 100f, "Near" },
        { "short ray", 1, QueryTriggerInteraction.Ignore, 5f, null },
        { "just long enough", 1, QueryTriggerInteraction.Ignore, 5.51f, "Near" },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void A_ray_reports_the_nearest_collider_it_is_allowed_to_see(string _, int mask, QueryTriggerInteraction triggers, float maxDistance, string? expected)
    {
        using var scene = Corridor();
        // The origin lies inside the Start box, which is on the default layer and yet is not the
        // expected hit in any case.
        bool found = scene.System.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, maxDistance, mask, triggers);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        // The boxes are 1 m thick, so the face towards the ray is half a metre before the centre.
        // As the ray starts at x = 0, that coordinate is also the hit distance.
        float face = hit.Collider.Transform.Position.X - 0.5f;
        Assert.Equal(face, hit.Distance, 0.01f);
        Assert.Equal(new Vector3(face, 0, 0).X, hit.Point.X, 0.01f);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitX) > 0.99f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_that_collider()
    {
        using var scene = Corridor();
        Assert.True(scene.System.Raycast(new Vector3(0.1f, 0, 0), Vector3.UnitX, out var hit, 100f, 1, QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider.Name);

        var all = scene.System.RaycastAll(new Vector3(0.1f, 0, 0), Vector3.UnitX, 100f, Layers.AllLayers, QueryTriggerInteraction.Collide);
        Assert.DoesNotContain(all, h => h.Collider.Name == "Start");
    }

    [Fact]
    public void All_hits_come_nearest_first_and_respect_mask_and_triggers()
    {
        using var scene = Corridor();
        // Starts outside the first box, so all five are hit. Their faces are at -0.5, 1.5, 3.5,
        // 5.5 and 9.5, and adding 3 gives the distances checked below.
        var all = scene.System.RaycastAll(new Vector3(-3, 0, 0), Vector3.UnitX, 100f, Layers.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(["Start", "Trigger", "Side", "Near", "Far"], all.Select(h => h.Collider.Name));
        Assert.Equal([2.5f, 4.5f, 6.5f, 8.5f, 12.5f], all.Select(h => MathF.Round(h.Distance, 2)));

        // Larger than the three hits expected. Only the first n entries hold results, so the slice
        // below is needed before reading names.
        Span<RaycastHit> buffer = new RaycastHit[8];
        int n = scene.System.RaycastNonAlloc(new Vector3(-3, 0, 0), Vector3.UnitX, buffer, 100f, 1, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Start", "Near", "Far"], buffer[..n].ToArray().Select(h => h.Collider.Name));
    }

    [Fact]
    public void A_line_cast_stops_at_its_end_point()
    {
        using var scene = Corridor();
        // The gap between Near and Far runs from 6.5 to 9.5. A line from 7 to 9 stays within it,
        // and one to 12 meets Far after 2.5 m.
        Assert.False(scene.System.Linecast(new Vector3(7, 0, 0), new Vector3(9, 0, 0), out _));
        Assert.True(scene.System.Linecast(new Vector3(7, 0, 0), new Vector3(12, 0, 0), out var hit));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.Equal(2.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void A_ray_down_onto_a_body_reports_the_body_and_its_transform()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = scene.Object("Car", new Vector3(0, 1, 0));
        var body = car.AddComponent(new Rigidbody { IsKinematic = true });
        scene.Object("Roof", new Vector3(0, 2, 0), car.Transform).AddComponent(new BoxCollider { Size = new Vector3(2, 0.2f, 2) });

        // The roof has a collider but no body of its own, so the hit must name the roof as
        // collider and the car as body and transform. Its top face is at 2 + 0.1.
        Assert.True(scene.System.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Roof", hit.Collider.Name);
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(car.Transform, hit.Transform);
        Assert.Equal(2.1f, hit.Point.Y, 0.01f);
        Assert.True(hit.Normal.Y > 0.99f);
    }

    [Fact]
    public void A_sphere_overlap_lists_each_touching_collider_once()
    {
        using var scene = new PhysicsScene();
        scene.StaticBox(new Vector3(1.2f, 0, 0), Vector3.One, "Touching");
        // The nearest face is at z = 1.3, outside the sphere of radius 1, so this box must not be
        // listed.
        scene.StaticBox(new Vector3(0, 0, 1.8f), Vector3.One, "OutsideButBoundsOverlap");
        scene.StaticBox(new Vector3(0, 3, 0), Vector3.One, "Away");
        scene.StaticBox(new Vector3(-1, 0, 0), Vector3.One, "Sensor", trigger: true);
        var compound = scene.Object("Building", new Vector3(0, -1.2f, 0)).AddComponent(new CompoundCollider());
        // The two boxes overlap and both reach up to y = -0.7, inside the sphere, so a result per
        // shape would list the building twice.
        compound.AddBox(new Vector3(-0.3f, 0, 0), Vector3.One).AddBox(new Vector3(0.3f, 0, 0), Vector3.One);

        var all = scene.System.OverlapSphere(Vector3.Zero, 1f, Layers.AllLayers, QueryTriggerInteraction.Collide);
        // Sorted by name, because the test makes no demand on the order of overlap results.
        Assert.Equal(["Building", "Sensor", "Touching"], all.Select(c => c.Name).Order());

        Span<Collider> buffer = new Collider[8];
        int n = scene.System.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer, Layers.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.Equal(["Building", "Touching"], buffer[..n].ToArray().Select(c => c.Name).Order());
    }

    [Fact]
    public void A_sphere_cast_finds_the_wall_a_ray_would_slip_past()
    {
        using var scene = new PhysicsScene();
        // The box spans y from 0.3 to 1.3, so a ray at y = 0 passes beneath it. A sphere of radius
        // 0.5 meets the lower edge at x = 4.5 when its centre is at 4.5 - √(0.25 - 0.09) = 4.1,
        // within the range below.
        scene.StaticBox(new Vector3(5, 0.8f, 0), new Vector3(1, 1, 1), "Ledge");

        Assert.False(scene.System.Raycast(Vector3.Zero, Vector3.UnitX, out _, 20f));
        Assert.True(scene.System.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 20f));
        Assert.Equal("Ledge", hit.Collider.Name);
        Assert.InRange(hit.Distance, 4f, 4.5f);
    }

    [Fact]
    public void Disabled_and_destroyed_colliders_are_invisible_to_queries()
    {
        using var scene = Corridor();
        var near = scene.World.FindByName("Near")!.GetComponent<BoxCollider>()!;
        // No step follows, so the next ray must already pass through to Far.
        near.Enabled = false;
        Assert.True(scene.System.Raycast(new Vector3(0.1f, 0, 0), Vector3.UnitX, out var hit, 100f, 1, QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.Collider.Name);

        near.Enabled = true;
        SceneEntity.Destroy(scene.World.FindByName("Far"));
        // Cast from beyond Near, so Far was the only box this ray could have met.
        Assert.False(scene.System.Raycast(new Vector3(7, 0, 0), Vector3.UnitX, out _, 100f, 1, QueryTriggerInteraction.Ignore));
        Assert.True(scene.System.Raycast(new Vector3(0.1f, 0, 0), Vector3.UnitX, out hit, 100f, 1, QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider.Name);
    }

    [Fact]
    public void A_collider_moved_to_another_layer_is_seen_by_its_new_layer_at_once()
    {
        using var scene = Corridor();
        var near = scene.World.FindByName("Near")!;
        near.Layer = SideLayer;

        // 4.6 is just past the Side box, which ends at 4.5. Only Near and Far lie ahead, and the
        // mask alone decides which one is reported.
        Assert.True(scene.System.Raycast(new Vector3(4.6f, 0, 0), Vector3.UnitX, out var hit, 100f, 1, QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.True(scene.System.Raycast(new Vector3(4.6f, 0, 0), Vector3.UnitX, out hit, 100f, 1 << SideLayer));
        Assert.Equal("Near", hit.Collider.Name);
    }

    [Fact]
    public void A_body_casting_past_itself_skips_all_its_own_colliders()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var hero = scene.Object("Hero", new Vector3(0, 0.9f, 0));
        var body = hero.AddComponent(new Rigidbody { IsKinematic = true });
        hero.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        // Placed in world space, so it spans y from 0.3 to 0.7: below the start of the ray at 1.2
        // and inside the capsule.
        scene.Object("Backpack", new Vector3(0, 0.5f, 0), hero.Transform).AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f) });

        // From the chest down: inside the capsule, then through the backpack, to the ground.
        Assert.True(scene.System.Raycast(new Vector3(0, 1.2f, 0), -Vector3.UnitY, out var hit, 5f, Layers.AllLayers, QueryTriggerInteraction.UseGlobal, body));
        // The body passed as the last argument excludes the backpack as well, although that
        // collider sits on a child object.
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(1.2f, hit.Distance, 0.01f);

        // Without naming the body, only the capsule it starts in is skipped.
        Assert.True(scene.System.Raycast(new Vector3(0, 1.2f, 0), -Vector3.UnitY, out hit, 5f));
        Assert.Equal("Backpack", hit.Collider.Name);
    }

    [Fact]
    public void Malformed_rays_hit_nothing()
    {
        using var scene = Corridor();
        // A zero direction, a NaN origin, a negative length and a NaN radius must each give an
        // empty result and not throw.
        Assert.False(scene.System.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(scene.System.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
        // With a positive length this ray would meet Start after 2.5 m, so the miss comes from the
        // length alone.
        Assert.False(scene.System.Raycast(new Vector3(-3, 0, 0), Vector3.UnitX, out _, -1f));
        Assert.Empty(scene.System.OverlapSphere(Vector3.Zero, float.NaN));
    }
}
