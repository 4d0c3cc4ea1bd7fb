/*
 * Checks the minimap in a small empty world: the one overhead picture, the heading and pivot that
 * follow the camera, and the marks that objects take from a fixed pool. MapYard makes the world
 * and a main camera and installs a RecordingSnapshot as the snapshot source, so no scene has to be
 * drawn. Build must come before Map is used, because it creates the map canvas; tests then move
 * the camera or add things and call Step so that the map and marks update. The last test leaves
 * MapYard out and takes a real picture with SketchSnapshot.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Game.City;

namespace Overcity.Game.Tests.City;

/// <summary>A snapshot that remembers what it was asked for and returns a flat picture.</summary>
internal sealed class RecordingSnapshot : ISceneSnapshot
{
    public int Calls;
    public Camera? Camera;
    public Vector3 Position;
    public int Side;

    public Picture Capture(Camera camera, int width, int height)
    {
        Calls++;
        Camera = camera;
        // Copied as a value at capture time, so it still tells where the camera was then; Camera
        // is a reference and shows later changes, such as its object being switched off.
        Position = camera.Transform.Position;
        Side = width;
        return new Picture(width, height, new byte[width * height * 4]);
    }
}

internal sealed class MapYard : IDisposable
{
    private readonly ErrorWatch errors = new();
    public World World { get; }
    public Camera Main { get; }
    public RecordingSnapshot Snapshot { get; } = new();
    public MiniMapSpriteController Map { get; private set; } = null!;

    public MapYard()
    {
        Screen.SetSize(1280, 720);
        World = new World(2);
        World.Scenes.Register(SceneDefinition.FromAction("Map Yard", _ => { }));
        World.Scenes.LoadScene("Map Yard");
        World.Tick(0.02);
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Main = eye.AddComponent(new Camera());
        // Installed before Build makes the map, so the map's request for a picture reaches the
        // recorder.
        RenderSystem.Of(World).Snapshots = Snapshot;
    }

    public MiniMapSpriteController Build(int quality = 1, float scale = 1f)
    {
        Map = MiniMapHud.CreateCanvas(World, 400f, new Vector3(10f, 0f, -20f));
        // Quality and scale are set before the next tick, so the picture taken during the steps
        // below already uses them.
        Map.textureQuality = quality;
        Map.pictureScale = scale;
        Step(2);
        return Map;
    }

    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) World.Tick(0.02);
    }

    public GameObject Thing(Vector3 at)
    {
        var go = new GameObject("Thing");
        go.Transform.Position = at;
        return go;
    }

    public void Dispose()
    {
        World.Dispose();
        Screen.SetSize(Screen.DefaultWidth, Screen.DefaultHeight);
        errors.Dispose();
    }
}

public class MiniMapTests
{
    [Theory]
    [InlineData(0, 128)]
    [InlineData(1, 256)]
    [InlineData(2, 512)]
    [InlineData(3, 1024)]
    [InlineData(7, 512)]
    public void The_snapshot_is_taken_once_from_200_m_over_the_centre_at_the_quality_size(int quality, int side)
    {
        using var y = new MapYard();
        var map = y.Build(quality);
        y.Step(10);
        Assert.Equal(1, y.Snapshot.Calls);
        Assert.Equal(side, y.Snapshot.Side);
        Assert.Equal(new Vector3(10f, 200f, -20f), y.Snapshot.Position);
        Assert.True(y.Snapshot.Camera!.Orthographic);
        Assert.Equal(MiniMapSpriteController.CameraName, y.Snapshot.Camera.GameObject.Name);
        Assert.False(y.Snapshot.Camera.GameObject.ActiveSelf);
        Assert.Equal(400f, map.miniMapSize);
        Assert.Same(map, MiniMapSpriteController.inst);
    }

    [Fact]
    public void The_snapshot_reaches_the_ground_at_the_shortest_draw_distance()
    {
        using var y = new MapYard();
        Overcity.Engine.Rendering.QualitySettings.Define(Game.Ui.Settings.GameQualityLevels.Levels);
        Overcity.Engine.Rendering.QualitySettings.SetQualityLevel(0);
        y.Build(2);
        y.Step(10);
        // 200 m up, a far clip cut to the lowest level's 160 m would see only the towers' roofs.
        Assert.Equal(MiniMapSpriteController.CameraHeight + 50f, y.Snapshot.Camera!.EffectiveFarClip);
    }

    [Fact]
    public void The_map_turns_to_the_cameras_heading_and_centres_on_it()
    {
        using var y = new MapYard();
        var map = y.Build();
        y.Main.Transform.Position = new Vector3(110f, 30f, 80f);
        y.Main.Transform.Rotation = Rotation.Euler(20f, 90f, 0f);
        y.Step();
        Assert.Equal(90f, map.Heading, 3);
        // The map is 400 m wide around (10, -20): (110 - 10) / 400 + 0.5 = 0.75 east and (80 + 20)
        // / 400 + 0.5 = 0.75 north. The camera's 20 degrees of tilt must not show in the heading.
        Assert.Equal(new Vector2(0.75f, 0.75f), map.Pivot);
    }

    /// <summary>
    /// With the camera left at the origin and a scale of 1, one metre is one unit of offset. An up
    /// value of -1 is not an expected offset but means the rim, whose distance the test works out
    /// from the frame and mark sizes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 30f, 0f, 30f)]      // facing north, 30 m north: straight up from the centre
    [InlineData(0f, 0f, 400f, 0f, -1f)]     // 400 m north: on the rim, straight up
    [InlineData(90f, 30f, 0f, 0f, 30f)]     // facing east, a target to the east shows ahead
    [InlineData(90f, 0f, 30f, -30f, 0f)]    // facing east, a target to the north shows on the left
    public void A_mark_shows_where_its_target_lies_turned_with_the_map_and_held_on_the_rim(float yaw, float east, float north, float x, float up)
    {
        using var y = new MapYard();
        y.Build();
        y.Main.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var thing = y.Thing(new Vector3(east, 0f, north));
        thing.AddComponent<IndicateObjOnMap>();
        y.Step(2);
        var mark = thing.GetComponent<IndicateObjOnMap>()!.Mark!;
        Assert.True(mark.Picture!.Enabled);
        // Half the mark is taken off so that a mark on the rim stays wholly inside the frame: a
        // frame of 300 with marks of 20 would give 140.
        float rim = MiniMapHud.FrameSize * 0.5f - mark.Rect.SizeDelta.X * 0.5f;
        Assert.Equal(rim, mark.radius, 3);
        var expected = up < 0f ? new Vector2(0f, rim) : new Vector2(x, up);
        Assert.Equal(expected.X, mark.Offset.X, 2);
        Assert.Equal(expected.Y, mark.Offset.Y, 2);
    }

    [Fact]
    public void Marks_rescale_when_the_window_or_the_map_scale_changes()
    {
        using var y = new MapYard();
        var map = y.Build();
        var thing = y.Thing(new Vector3(0f, 0f, 40f));
        thing.AddComponent<IndicateObjOnMap>();
        y.Step(2);
        var mark = thing.GetComponent<IndicateObjOnMap>()!.Mark!;
        Assert.Equal(40f, mark.Offset.Y, 2);
        map.pictureScale = 0.5f;
        // The window grows together with the scale change, yet only the scale enters the offset:
        // 40 m at 0.5 gives 20.
        Screen.SetSize(1920, 1080);
        y.Step(2);
        Assert.Equal(0.5f, mark.scaleMiniMap);
        Assert.Equal(20f, mark.Offset.Y, 2);
    }

    [Fact]
    public void Thirty_objects_share_twenty_marks_and_a_freed_mark_goes_to_the_next()
    {
        using var y = new MapYard();
        y.Build();
        // ToList runs the query once; without it, every later enumeration would create new
        // objects.
        var things = Enumerable.Range(0, 30).Select(i => y.Thing(new Vector3(i, 0f, 5f))).ToList();
        var shows = things.Select(t => t.AddComponent<IndicateObjOnMap>()).ToList();
        y.Step();
        Assert.All(shows.Take(MiniMapHud.MarkPool), s => Assert.NotNull(s.Mark));
        Assert.All(shows.Skip(MiniMapHud.MarkPool), s => Assert.Null(s.Mark));
        // Distinct keeps null as a value of its own, so it is filtered out of the count. Twenty
        // different marks show that no two objects share one.
        Assert.Equal(MiniMapHud.MarkPool, shows.Select(s => s.Mark).Distinct().Count(m => m is not null));
        var freed = shows[3].Mark!;
        shows[3].Enabled = false;
        Assert.Null(freed.target);
        // Object 25 found the pool used up when it was added. Switching it off and on makes it ask
        // again, and the mark it gets is the one object 3 has just given back.
        shows[25].Enabled = false;
        shows[25].Enabled = true;
        Assert.Same(freed, shows[25].Mark);
        Assert.Same(things[25].Transform, freed.target);
        y.Step(2);
        Assert.DoesNotContain(y.World.FindObjectsOfType<MiniMapMark>(), m => m.target is null && m.Picture!.Enabled);
    }

    [Fact]
    public void A_blinking_mark_alternates_its_two_tones_every_three_tenths()
    {
        using var y = new MapYard();
        y.Build();
        var thing = y.Thing(new Vector3(0f, 0f, 10f));
        thing.AddComponent<IndicateObjOnMap>();
        y.Step();
        var mark = thing.GetComponent<IndicateObjOnMap>()!.Mark!;
        mark.SetColor(Color.Red);
        Assert.Equal(0.5f, mark.new_color.A);
        mark.migaet = true;
        var seen = new List<float>();
        // 100 steps of 0.02 s make 2 s, which leaves room for six changes of phase at 0.3 s.
        for (int i = 0; i < 100; i++)
        {
            y.Step();
            float a = mark.Picture!.Color.A;
            // A tone is stored only when it differs from the last one, so the list counts phases
            // rather than frames.
            if (seen.Count == 0 || seen[^1] != a) seen.Add(a);
        }
        // 2 s of blinking, a change of phase every 0.3 s (the first only resets the tone): five or six tones in turn.
        Assert.InRange(seen.Count, 5, 7);
        Assert.All(seen, a => Assert.True(a == 1f || a == 0.5f));
        mark.migaet = false;
        y.Step();
        Assert.Equal(1f, mark.Picture!.Color.A);
    }

    [Fact]
    public void The_software_snapshot_sees_a_red_roof_from_above()
    {
        using var world = new World(1);
        world.Scenes.Register(SceneDefinition.FromAction("Roof", _ =>
        {
            var roof = new GameObject("Roof");
            roof.Transform.LocalScale = new Vector3(50f, 1f, 50f);
            roof.AddComponent(new MeshRenderer(Meshes.Box, Material.Lit("Red", new Color(1f, 0f, 0f))));
        }));
        world.Scenes.LoadScene("Roof");
        world.Tick(0.02);
        var eye = new GameObject("Eye");
        eye.Transform.Position = new Vector3(0f, 100f, 0f);
        // Looking straight down, the usual up axis would be parallel to the view, so Z is given as
        // the upper side of the picture.
        eye.Transform.Rotation = Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var cam = eye.AddComponent(new Camera { Orthographic = true, OrthographicSize = 100f, BackgroundColor = new Color(0f, 0f, 1f), NearClip = 1f, FarClip = 300f });
        var pic = new SketchSnapshot(RenderSystem.Of(world)).Capture(cam, 64, 64);
        // Byte offset of a pixel's red, with its blue two bytes further on: Px(2, 2) is (2 * 64 +
        // 2) * 4 = 520, and the blue is at 522.
        int Px(int x, int yy) => (yy * 64 + x) * 4;
        Assert.True(pic.Rgba[Px(32, 32)] > 150 && pic.Rgba[Px(32, 32) + 2] < 50, "the roof in the middle is not red");
        Assert.True(pic.Rgba[Px(2, 2) + 2] > 200 && pic.Rgba[Px(2, 2)] < 50, "the corner is not the background");
    }
}
