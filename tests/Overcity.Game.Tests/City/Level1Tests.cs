/*
 * Opens the city level in a headless world and checks what a player would meet there: the built
 * roots, the spawners, the street details and the forces at the shore and the ceiling.
 * Level1Session does the setup: its constructor points static settings at test values, starts the
 * game and ticks until the city scene is active. A test then reads the layout, moves time on with
 * Seconds or World.Tick, and compares scene objects and physics rays with that layout. Disposing
 * the session ends the world first and then puts the static settings back.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Game.Assets.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Boot;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Localization;
using Overcity.Game.Progression;

namespace Overcity.Game.Tests.City;

/// <summary>The level as the plain game opens it: loaded over frames from the default seed, headless.</summary>
internal sealed class Level1Session : IDisposable
{
    private readonly ErrorWatch errors = new();
    /// <summary>
    /// The Guid in the name gives a session its own folder, so preferences saved by one run are not
    /// read by another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "overcity-level1-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body replaces the static
    /// ContentRoot, so Dispose can restore the earlier value.
    /// </summary>
    private readonly string previousContent = Resources.ContentRoot;

    public World World { get; }
    public CityLevel Level { get; }
    /// <summary>
    /// Frames ticked until the city scene became active, at most 200; the one further tick after
    /// the loop is not counted.
    /// </summary>
    public int LoadFrames { get; }

    public Level1Session(ulong? seed = null)
    {
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        Screen.SetSize(1280, 720);
        World = new World(seed ?? CityGenerator.DefaultSeed);
        HeadlessDevices.Install(World, false, folder, null);
        if (!GameBootstrap.Start(World, Level1Scene.Name)) throw new InvalidOperationException("no city scene");
        // The cap keeps a load that never finishes from hanging the run.
        while (World.Scenes.ActiveScene.Name != Level1Scene.Name && LoadFrames < 200)
        {
            World.Tick(1.0 / 60.0);
            LoadFrames++;
        }
        World.Tick(1.0 / 60.0);
        Level = CityLevel.Current ?? throw new InvalidOperationException("the level has no city");
    }

    public void Seconds(float s)
    {
        // Time is rounded to whole frames: 0.5 gives 30 ticks, and anything under half a frame
        // gives none.
        for (int i = 0; i < (int)MathF.Round(s * 60f); i++) World.Tick(1.0 / 60.0);
    }

    public void Dispose()
    {
        // The world goes while the preference store is still open, and the folder is deleted only
        // after the store is closed. A folder that cannot be deleted is left behind rather than
        // failing the test.
        World.Dispose();
        PrefStore.Close();
        Resources.ContentRoot = previousContent;
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        errors.Dispose();
    }
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because a session
/// changes static state such as Resources.ContentRoot, PrefStore and Screen.
/// </summary>
[Collection("World")]
public class Level1Tests
{
    private static string TopName(Collider c)
    {
        // A ray may hit a collider deep below a root, so the parents are climbed to the top; a
        // collider on a root object gives that object's own name.
        var t = c.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.Name;
    }

    [Fact]
    public void The_city_opens_over_several_frames_with_its_roots_and_spawners()
    {
        using var s = new Level1Session();
        Assert.True(s.LoadFrames > 5, $"the city went live after {s.LoadFrames} frames");
        var city = s.Level.Layout;
        // Generating the layout a second time from the same seed must give the same hash, which
        // ties the loaded city to the default seed.
        Assert.Equal(CityGenerator.Generate(CityGenerator.DefaultSeed).Hash, city.Hash);
        foreach (var name in new[] { CityLevel.TerrainRootName, CityLevel.RoadsRootName, CityLevel.BuildingsRootName })
        {
            var root = s.World.FindByName(name);
            Assert.NotNull(root);
            Assert.Equal(0, root!.Layer);
        }
        // Spawner objects and their markers carry nothing that is drawn or collides.
        foreach (var spawner in new[] { s.Level.TrafficSpawner, s.Level.ParkedSpawner, s.Level.PedestrianSpawner })
        {
            Assert.Null(spawner.GetComponentInChildren<MeshRenderer>(true));
            Assert.Null(spawner.GetComponentInChildren<Collider>(true));
        }
        Assert.Equal(city.RoadPoints.Count, s.Level.TrafficSpawner.Transform.ChildCount);
        Assert.Equal(city.ParkedSpots.Count, s.Level.ParkedSpawner.Transform.ChildCount);
        Assert.Equal(city.PedestrianMarkers.Count, s.Level.PedestrianSpawner.Transform.ChildCount);
        foreach (var rp in city.RoadPoints)
        {
            var wp = s.Level.WayPoint(rp.Id);
            Assert.Equal(rp.Next.Count, wp.list_otm.Count);
            Assert.All(rp.Next, n => Assert.Contains(s.Level.WayPoint(n), wp.list_otm));
        }
        // The hero stands where the city says, under open sky.
        var hero = CharParameters.inst!;
        Assert.True(Vector3.Distance(hero.Transform.Position, city.Places.HeroStart.Position) < 0.5f);
        Assert.False(Physics.Raycast(hero.Transform.Position + Vector3.UnitY * 2.5f, Vector3.UnitY, 300f));
    }

    [Fact]
    public void Trees_and_street_furniture_follow_in_the_first_frames_of_play()
    {
        using var s = new Level1Session();
        var city = s.Level.Layout;
        s.Seconds(0.5f);
        Assert.Null(s.World.FindByName("City Details"));
        var lod = s.World.FindObjectsOfType<TreesLod>().Single();
        Assert.Equal(city.Trees.Count, lod.Blocks.Sum(b => b.Container.Transform.ChildCount));
        var furniture = s.World.FindByName("Street Furniture")!;
        Assert.True(furniture.Transform.ChildCount > city.Props.Count / 2);
        // A lamp stops a ray at its post.
        var lamp = city.Props.First(p => p.Kind == PropKind.Lamp);
        // The ray starts 2 m west of the lamp's position, 1.5 m up, and runs 4 m east, so it
        // reaches 2 m past the post.
        Assert.True(Physics.Raycast(lamp.Position + new Vector3(-2f, 1.5f, 0f), Vector3.UnitX, out var hit, 4f));
        Assert.Equal("Street Furniture", TopName(hit.Collider!));
    }

    [Fact]
    public void Markers_stand_over_Terrain_way_points_over_the_roads_and_buildings_block_the_view()
    {
        using var s = new Level1Session();
        var city = s.Level.Layout;
        for (int i = 0; i < s.Level.PedestrianSpawner.Transform.ChildCount; i += 7)
        {
            var m = s.Level.PedestrianSpawner.Transform.GetChild(i).Position;
            // As the wandering search looks: a ray down of 2 m from 1 m above the feet.
            Assert.True(Physics.Raycast(m + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, 2f), $"nothing under marker {i}");
            Assert.Equal(CityLevel.TerrainRootName, TopName(hit.Collider!));
        }
        for (int i = 0; i < city.RoadPoints.Count; i += 11)
        {
            var p = s.Level.WayPoint(i).Transform.Position;
            Assert.True(Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 2f));
            Assert.Equal(CityLevel.RoadsRootName, TopName(hit.Collider!));
        }
        var tower = city.Buildings.OrderByDescending(b => b.Height).First();
        var c = tower.Footprint.Center;
        // Both ends lie a full width from the centre and 20 m above it, so the line starts and
        // ends outside the walls: for a tower 30 m wide, 15 m clear on either side.
        var from = c + new Vector3(tower.Footprint.Width, 20f, 0f);
        var to = c - new Vector3(tower.Footprint.Width, -20f, 0f);
        Assert.True(Physics.Linecast(from, to, out var wall));
        Assert.Equal(CityLevel.BuildingsRootName, TopName(wall.Collider!));
    }

    [Fact]
    public void A_hero_flying_out_over_the_water_is_blown_back_by_a_growing_wind()
    {
        using var s = new Level1Session();
        var land = s.Level.Layout.Land;
        var hero = CharParameters.inst!;
        // The player's control is switched off so that it does not compete with the Move calls
        // made below.
        hero.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        var tpc = hero.GetComponent<ThirdPersonCharacter>()!;
        tpc.staminaMaxParam = tpc.staminaParam = 5f;
        var body = hero.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(land.MaxX - 10f, 40f, land.Center.Z);
        body.Rotation = Rotation.Euler(0f, 90f, 0f);
        hero.Transform.SetPositionAndRotation(body.Position, body.Rotation);
        float farthest = 0f, backAfter = float.MaxValue;
        for (int i = 0; i < 60 * 12; i++)
        {
            tpc.Move(Vector3.UnitX, false, true); // full ahead, jump held: flying east out to sea
            s.World.Tick(1.0 / 60.0);
            // Distance past the eastern edge of the land, negative while over it; the flight
            // starts at about -10.
            float out_ = body.Position.X - land.MaxX;
            farthest = MathF.Max(farthest, out_);
            // Keeps the point nearest to the land at which he moved west faster than 3 m/s. It
            // stays at float.MaxValue if that never happens, and the last assertion then fails.
            if (body.Velocity.X < -3f) backAfter = MathF.Min(backAfter, out_);
        }
        Assert.True(tpc.IsFlying);
        Assert.InRange(farthest, CityMetrics.EdgeRadiusMargin + 10f, CityMetrics.EdgeRadiusMargin + 25f);
        // Still pushing out, he was blown back towards the land at more than 3 m/s.
        Assert.True(backAfter < farthest - 3f, $"never turned back (farthest {farthest} m past the land)");
    }

    [Fact]
    public void Climbing_past_the_ceiling_the_hero_is_pushed_down()
    {
        using var s = new Level1Session();
        var hero = CharParameters.inst!;
        hero.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        var tpc = hero.GetComponent<ThirdPersonCharacter>()!;
        tpc.staminaMaxParam = tpc.staminaParam = 5f;
        var body = hero.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(0f, 240f, 0f);
        hero.Transform.Position = body.Position;
        float highest = 0f;
        // Ten seconds of rising with no sideways push. The range checked afterwards fails a hero
        // who never reaches the ceiling as well as one who overshoots it by more than 25 m.
        for (int i = 0; i < 60 * 10; i++)
        {
            tpc.Move(Vector3.Zero, false, true);
            s.World.Tick(1.0 / 60.0);
            highest = MathF.Max(highest, body.Position.Y);
        }
        Assert.InRange(highest, CityMetrics.Ceiling, CityMetrics.Ceiling + 25f);
    }
}
