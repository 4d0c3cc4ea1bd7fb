/*
 * Drives the spawner, its viewport test and the blob shadow inside a real world that is stepped by
 * hand. SpawnYard sets up the ground, the camera and a template, and its Spawner method puts a
 * Generator over a set of markers. A test then sets the limit, calls StartGenerate, lets simulated
 * time pass through Seconds, and reads Made and spawnedObjects. The order matters: the generator
 * must have its markers before it is added, and the limit before the routine starts. The screen
 * size is shared static state, so the yard puts it back when disposed.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Game.City;

namespace Overcity.Game.Tests.City;

/// <summary>
/// A spawner on open ground with the main camera at the origin looking north (+z), a test template of a
/// small box with a body (a stand-in for a person or a car), and frames of 1/50 s.
/// </summary>
internal sealed class SpawnYard : IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the constructor body, and Dispose releases it last,
    /// so it spans the whole life of the world, shutdown included.
    /// </summary>
    private readonly ErrorWatch errors = new();
    public const double Step = 0.02;

    public World World { get; }
    public Camera Camera { get; }
    /// <summary>
    /// Counts runs of the template's build action, so it never falls when an object is destroyed;
    /// spawnedObjects holds only what is on the list now.
    /// </summary>
    public int Made { get; private set; }
    public Template Box { get; }

    public SpawnYard()
    {
        Screen.SetSize(1280, 720);
        World = new World(3);
        World.Scenes.Register(SceneDefinition.FromAction("Spawn Yard", _ =>
        {
            var ground = new GameObject("Ground");
            // The collider is 1 m thick and centred at -0.5, so its top lies at exactly y = 0, the
            // height the tests expect grounded objects to have.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent(new BoxCollider { Size = new Vector3(600f, 1f, 600f) });
        }));
        World.Scenes.LoadScene("Spawn Yard");
        World.Tick(Step);
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 1.7f, 0f);
        Camera = eye.AddComponent(new Camera { FieldOfView = 60f });
        Box = new Template("Test Box", go =>
        {
            Made++;
            // The box is 1.8 m tall and centred 0.9 m up, so the object's origin is at its feet
            // and a grounded one has Y = 0.
            go.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 1.8f, 0.6f), Center = new Vector3(0f, 0.9f, 0f) });
            // The body makes the object count when the generator looks for free space; being
            // kinematic, it stays where it was put instead of falling.
            go.AddComponent(new Rigidbody { IsKinematic = true });
        });
    }

    /// <summary>A spawner with markers at the given places (children of one another where nested).</summary>
    public Generator Spawner(params Vector3[] points)
    {
        var go = new GameObject("Spawner");
        // The spawner and its markers get renderers on purpose, so that a test can see the
        // generator take them away.
        go.AddComponent(new MeshRenderer(Meshes.Box, Material.Lit("Marker", Engine.Mathematics.Color.Red)));
        foreach (var p in points)
        {
            var m = new GameObject("Marker");
            m.Transform.SetParent(go.Transform, worldPositionStays: false);
            m.Transform.Position = p;
            m.AddComponent(new MeshRenderer(Meshes.Box, Material.Lit("Marker", Engine.Mathematics.Color.Red)));
        }
        // Added only after the markers are parented, because the generator collects its spawn
        // points from them. The two frames that follow let it finish before a test reads
        // spawnPoints.
        var g = go.AddComponent(new Generator { templates = [Box] });
        Seconds(0.04f);
        return g;
    }

    public void Seconds(float s)
    {
        // Rounds instead of truncating, since a float quotient such as 0.06 / 0.02 may land just
        // under 3 and would lose a frame. A time under half a step runs no frame.
        for (int i = 0; i < (int)MathF.Round(s / (float)Step); i++) World.Tick(Step);
    }

    public void Dispose()
    {
        // The world goes first, while the screen still has the test's size and the error watch is
        // still listening.
        World.Dispose();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        errors.Dispose();
    }
}

public class GeneratorTests
{
    // Behind the camera (off screen) and within the 80 m radius.
    private static readonly Vector3[] Behind = [new(-10f, 0.5f, -20f), new(0f, 0.5f, -30f), new(10f, 0.5f, -25f), new(20f, 0.5f, -40f), new(-20f, 0.5f, -35f)];

    [Fact]
    public void The_spawner_fills_up_to_its_limit_and_hides_its_markers()
    {
        using var y = new SpawnYard();
        var g = y.Spawner(Behind);
        Assert.Equal(Behind.Length, g.spawnPoints.Count);
        Assert.Null(g.GetComponentInChildren<MeshRenderer>());
        // Five markers serve a limit of three, and the closest two are about 11.2 m apart, outside
        // the 5 m that a body blocks. So it is the limit that stops the count, not a lack of
        // places.
        g.limit = 3;
        g.StartGenerate();
        y.Seconds(2f);
        Assert.Equal(3, g.spawnedObjects.Count);
        Assert.Equal(3, y.Made);
        // At the limit a cycle makes nothing.
        y.Seconds(3f);
        Assert.Equal(3, y.Made);
    }

    [Fact]
    public void A_new_object_is_grounded_and_attempts_come_at_most_every_tenth_of_a_second()
    {
        using var y = new SpawnYard();
        var g = y.Spawner(new Vector3(0f, 2f, -20f));
        g.limit = 1;
        g.StartGenerate();
        // Three frames make 0.06 s, less than the tenth of a second between attempts, so there is
        // time for one object only.
        y.Seconds(0.06f);
        Assert.Equal(1, y.Made);
        // The marker hangs at 2 m but the object stands at 0, so its height comes from the ground
        // below and not from the marker.
        Assert.Equal(0f, g.spawnedObjects[0].Transform.Position.Y, 2);
        g.limit = 5;
        // Markers within 5 m of a body are refused: the first object now blocks its own marker.
        y.Seconds(2f);
        Assert.Equal(1, y.Made);
    }

    [Theory]
    [InlineData(false, 20f, 0)]   // on screen, near, in plain sight: never
    [InlineData(true, 20f, 1)]    // the same behind a wall
    [InlineData(false, 50f, 1)]   // on screen but beyond half the radius
    public void Points_in_plain_sight_are_not_used(bool wall, float distance, int expected)
    {
        using var y = new SpawnYard();
        if (wall)
        {
            var w = new GameObject("Wall");
            // Halfway to the marker the line of sight from the eye at 1.7 m to the point at 0.5 m
            // is 1.1 m high, well inside a wall that reaches from 0 to 4 m.
            w.Transform.Position = new Vector3(0f, 2f, distance * 0.5f);
            w.AddComponent(new BoxCollider { Size = new Vector3(6f, 4f, 0.5f) });
        }
        var g = y.Spawner(new Vector3(0f, 0.5f, distance));
        // Holds for the walled case too: the viewport test ignores what stands in between. The
        // different outcomes must therefore come from the sight line and the distance.
        Assert.True(UrbUtility.TransformInViewport(g.spawnPoints[0], y.Camera));
        g.limit = 1;
        g.StartGenerate();
        y.Seconds(1.5f);
        Assert.Equal(expected, y.Made);
    }

    [Theory]
    [InlineData(true, false)]   // a moving body within 5 m: refused
    [InlineData(false, true)]   // a static crate within 5 m: fine
    public void Free_space_means_no_body_within_five_metres(bool withBody, bool free)
    {
        using var y = new SpawnYard();
        var crate = new GameObject("Crate");
        // The crate is 3 m from the marker and rests on the ground, so even with a moving body it
        // stays inside the 5 m.
        crate.Transform.Position = new Vector3(3f, 0.5f, -20f);
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        if (withBody) crate.AddComponent(new Rigidbody());
        var g = y.Spawner(new Vector3(0f, 0.5f, -20f));
        // The rule is asked for directly here, then once more through the running routine, which
        // must come to the same answer.
        Assert.Equal(free, g.IsSpaceFree(g.spawnPoints[0].Position));
        g.limit = 1;
        g.StartGenerate();
        y.Seconds(0.5f);
        Assert.Equal(free ? 1 : 0, y.Made);
    }

    [Theory]
    [InlineData(80f, true)]
    [InlineData(80.5f, false)]
    public void Objects_beyond_the_radius_go_at_the_next_removal(float distance, bool stays)
    {
        using var y = new SpawnYard();
        var g = y.Spawner(Behind);
        // Made directly and put on the list by hand, as the routine is never started here. It is
        // at the camera's own height, so its distance is exactly the given one, and 80 still
        // counts as inside.
        var far = y.World.Instantiate(y.Box, y.Camera.Transform.Position + new Vector3(0f, 0f, -distance), Quaternion.Identity);
        g.spawnedObjects.Add(far);
        g.RemoveFarObjects();
        y.Seconds(0.04f);
        Assert.Equal(stays, far.IsAlive());
        Assert.Equal(stays ? 1 : 0, g.spawnedObjects.Count);
    }

    [Fact]
    public void Dead_objects_leave_the_list_and_a_second_start_keeps_one_routine()
    {
        using var y = new SpawnYard();
        var empty = y.Spawner();
        // Taken before either start, so the +1 below covers both: nothing for the spawner without
        // markers, and one routine for the two calls on the other.
        int routines = y.World.RoutineCount;
        empty.StartGenerate();
        Assert.False(empty.IsGenerating);
        var g = y.Spawner(Behind);
        g.limit = 2;
        g.StartGenerate();
        g.StartGenerate();
        y.Seconds(0.04f);
        Assert.Equal(routines + 1, y.World.RoutineCount);
        y.Seconds(1f);
        Assert.Equal(2, g.spawnedObjects.Count);
        // Destroyed behind the generator's back, so it has to notice the dead entry itself, drop
        // it and make a replacement to get back to two.
        GameObject.Destroy(g.spawnedObjects[0]);
        y.Seconds(1f);
        Assert.Equal(2, g.spawnedObjects.Count);
        Assert.All(g.spawnedObjects, o => Assert.True(o.IsAlive()));
        g.StopGenerate();
        Assert.False(g.IsGenerating);
    }

    [Fact]
    public void An_empty_template_slot_is_logged_and_the_spawner_goes_on()
    {
        using var y = new SpawnYard();
        using var expected = ErrorWatch.ExpectErrors("[Generator]");
        var g = y.Spawner(Behind);
        // An empty slot in the list of templates, as a bad catalogue would leave it.
        g.templates = [null!, y.Box];
        g.limit = 2;
        // The expectation and the capture are both in place before the start, because the very
        // first attempt may already draw the empty slot.
        using var log = Log.Capture();
        g.StartGenerate();
        // About half of the attempts draw the empty slot; each costs only its own try.
        y.Seconds(6f);
        Assert.Equal(2, g.spawnedObjects.Count);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("empty template slot"));
        Assert.True(g.IsGenerating);
    }

    /// <summary>
    /// Points at 1.7 m are level with the eye. The one 40 m aside and 10 m ahead is about 76
    /// degrees off the axis, far outside a 60 degree view.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.7f, 10f, true)]     // straight ahead
    [InlineData(0f, 1.7f, -10f, false)]   // behind
    [InlineData(40f, 1.7f, 10f, false)]   // far off to the side
    [InlineData(0f, 1.7f, 0.05f, true)]   // just in front
    public void In_viewport_means_in_front_and_strictly_inside_the_screen(float x, float yPos, float z, bool inside)
    {
        using var y = new SpawnYard();
        var p = new GameObject("Point");
        p.Transform.Position = new Vector3(x, yPos, z);
        Assert.Equal(inside, UrbUtility.TransformInViewport(p.Transform, y.Camera));
    }
}

public class BlobShadowTests
{
    /// <summary>
    /// Full size is twice the radius, 2 * 0.55 = 1.1. The last case is 20 m up, past the reach of
    /// 12 m, and its size is not checked.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true, 1.1f)]   // standing: full size on the ground
    [InlineData(6f, true, 0.9f)]     // 6 m up: smaller
    [InlineData(20f, false, 0f)]     // beyond its reach: gone
    public void The_shadow_lies_on_the_ground_under_its_object_and_shrinks_with_height(float height, bool shown, float size)
    {
        using var y = new SpawnYard();
        var thing = new GameObject("Flyer");
        thing.Transform.Position = new Vector3(5f, height, 5f);
        thing.AddComponent(new BoxCollider { Size = Vector3.One });
        thing.AddComponent(new Rigidbody { IsKinematic = true });
        var shadow = thing.AddComponent(new BlobShadow { radius = 0.55f, reach = 12f });
        y.Seconds(0.1f);
        var disc = shadow.Disc3D!;
        var r = disc.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(shown, r.Visible);
        if (!shown) return;
        // The disc lies 3 cm above the ground's top at y = 0, whatever the height of its object.
        Assert.Equal(0.03f, disc.Position.Y, 3);
        Assert.Equal(5f, disc.Position.X, 3);
        Assert.Equal(size, disc.LocalScale.X, 1);
    }
}
