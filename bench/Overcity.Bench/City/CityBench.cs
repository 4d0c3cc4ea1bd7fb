using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Desktop;
using Overcity.Engine.Input;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Game.Assets.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Boot;
using Overcity.Game.City;
using Raylib_cs;
using EngineMesh = Overcity.Engine.Rendering.Mesh;

namespace Overcity.Bench.City;

/// <summary>
/// The city level: how long the generator takes, how the load spreads over frames, what the merged
/// drawing and the scenery amount to, the physics step, a steady headless frame's allocations and, with a
/// display, the frame time of the level in its window against a bare Raylib-cs loop drawing the same
/// merged meshes from the same spot, 60 m over the plaza. `dotnet run -c Release --project bench/Overcity.Bench -- city`
/// (under `xvfb-run -a -s "-screen 0 1280x720x24"` for the window part).
/// </summary>
public static class CityBench
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// The eye stands 60 up and 190 short of the target along Z, so the view tilts down by about
    /// 17.5 degrees. Windowed hands both points to the game and Bare gives them to its own camera,
    /// so an edit here moves both sides together.
    /// </summary>
    private static readonly Vector3 LookFrom = new(-3f, 60f, -250f), LookAt = new(-3f, 0f, -60f);

    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 300);
        string data = Path.Combine(Path.GetTempPath(), "overcity-citybench-" + Environment.ProcessId);
        PrefStore.Open(data);
        try
        {
            Generation();
            bool window = DisplayProbe.CanOpenWindow(out _, out var probe);
            probe?.Dispose();
            // A first short window tells Auto which renderer draws here, so the headless part picks the same level.
            if (window) Run(data, 3, populated: false);
            var meshes = Headless(data);
            if (window && DisplayProbe.CanOpenWindow(out _, out var held))
            {
                // The probe's connection stays open until the window has its own.
                using (held) Windowed(data, meshes, frames);
            }
            else Console.WriteLine("window: no display (run under xvfb-run for the frame-time comparison)");
        }
        finally
        {
            PrefStore.Close();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    private static void Generation()
    {
        CityGenerator.Generate(CityGenerator.DefaultSeed); // warm the JIT
        var times = new List<double>();
        CityLayout? city = null;
        for (int i = 0; i < 7; i++)
        {
            var sw = Stopwatch.StartNew();
            city = CityGenerator.Generate(CityGenerator.DefaultSeed);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        // Once the seven times are sorted, index 3 is the median and index 0 the best; one slow
        // run barely shifts the median.
        times.Sort();
        Console.WriteLine(string.Create(Inv, $"generation (seed 0): median {times[3]:F1} ms, best {times[0]:F1} ms; " +
            $"{city!.Blocks.Count} blocks, {city.Buildings.Count} buildings, {city.RoadPoints.Count} way points, {city.ParkedSpots.Count} bays, " +
            $"{city.PedestrianMarkers.Count} markers, {city.Props.Count} props, {city.Trees.Count} trees; hash {city.Hash}"));
    }

    /// <summary>Loads the level headless frame by frame, then measures steady frames; returns the merged meshes.</summary>
    private static List<EngineMesh> Headless(string data)
    {
        Screen.SetSize(1280, 720);
        using var world = new World(CityGenerator.DefaultSeed);
        HeadlessDevices.Install(world, false, data, null);
        GameBootstrap.Start(world, Level1Scene.Name);
        var loadFrames = new List<double>();
        var total = Stopwatch.StartNew();
        while (world.Scenes.ActiveScene.Name != Level1Scene.Name && loadFrames.Count < 500)
        {
            var sw = Stopwatch.StartNew();
            world.Tick(1.0 / 60.0);
            loadFrames.Add(sw.Elapsed.TotalMilliseconds);
        }
        var first = Stopwatch.StartNew();
        world.Tick(1.0 / 60.0); // the level's first live frame: wakes every object, takes the minimap's picture
        double firstLive = first.Elapsed.TotalMilliseconds;
        double loadMs = total.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(Inv, $"level load: {loadFrames.Count} frames, longest {loadFrames.Max():F1} ms, " +
            $"first live frame {firstLive:F1} ms, {loadMs:F0} ms in all (goal: no frame over 100 ms, about 1 s in all)"));
        Console.WriteLine("  load frames (ms): " + string.Join(" ", loadFrames.Select(f => f.ToString("F0", Inv))));

        var render = RenderSystem.Of(world);
        var cityMeshes = world.FindByName("City Meshes")!.Transform;
        // What the game shows from the window's spot at this machine's quality: the bare loop draws the same pieces.
        var detail = cityMeshes.GameObject.GetComponent<ChunkDetail>()!;
        Overcity.Game.Ui.Settings.AutoQualitySettingSystem.Apply(0);
        detail.Refresh(LookFrom, QualitySettings.Current.DrawDistance, QualitySettings.Current.LodBias);
        var (full, boxes, hidden) = detail.Census;
        var meshes = new List<EngineMesh>();
        int vertices = 0, all = 0, shownVertices = 0;
        for (int i = 0; i < cityMeshes.ChildCount; i++)
        {
            var piece = cityMeshes.GetChild(i).GameObject;
            var r = piece.GetComponent<MeshRenderer>()!;
            all++;
            vertices += r.Mesh!.VertexCount;
            if (!piece.ActiveSelf || !r.Enabled) continue;
            meshes.Add(r.Mesh!);
            shownVertices += r.Mesh!.VertexCount;
        }
        Console.WriteLine(string.Create(Inv, $"detail by distance at {QualitySettings.Current.Name} from {F(LookFrom)}: {full} chunks in full, {boxes} as boxes, {hidden} past the draw distance; " +
            $"{meshes.Count} of {all} pieces shown, {shownVertices:N0} of {vertices:N0} vertices"));
        var physics = PhysicsSystem.Of(world);
        Console.WriteLine(string.Create(Inv, $"drawing: {all} merged chunk meshes, {vertices:N0} vertices; {render.Renderers.Count} renderers registered; " +
            $"{world.ObjectCount:N0} objects; {physics.StaticColliderCount:N0} static colliders"));

        var map = MiniMapSpriteController.inst!;
        var eye = new GameObject(world, "Bench Map Camera");
        eye.Transform.Position = map.snapshotOffset + new Vector3(0f, MiniMapSpriteController.CameraHeight, 0f);
        eye.Transform.Rotation = Overcity.Engine.Mathematics.Rotation.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var mapCamera = eye.AddComponent(new Overcity.Engine.Rendering.Camera { Orthographic = true, OrthographicSize = map.miniMapSize * 0.5f, NearClip = 1f, FarClip = 250f, ClearWithSky = false });
        var sketchClock = Stopwatch.StartNew();
        var picture = new SketchSnapshot(render).Capture(mapCamera, 512, 512);
        Console.WriteLine(string.Create(Inv, $"minimap picture without a GPU ({picture.Width}x{picture.Height}): {sketchClock.Elapsed.TotalMilliseconds:F1} ms"));
        eye.SetActive(false);

        // Steady frames: the hero idles (kept alive), the camera looks on; a clock that stood still fails the bench.
        var play = new Overcity.Bench.Core.PlayGuard(world);
        for (int i = 0; i < 120; i++) play.Tick(1.0 / 60.0);
        using var sampler = new Overcity.Bench.Hero.AllocationSampler { Recording = true };
        long before = GC.GetAllocatedBytesForCurrentThread();
        play.Mark();
        var steady = Stopwatch.StartNew();
        const int n = 3000;
        for (int i = 0; i < n; i++) play.Tick(1.0 / 60.0);
        double ms = steady.Elapsed.TotalMilliseconds / n;
        play.AssertPlayed();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine(string.Create(Inv, $"headless steady frame: {ms:F3} ms, {bytes / (double)n:F1} B allocated per frame; " +
            $"scenery placed again in the last physics step: {physics.ScenerySyncedLastStep} of {physics.StaticColliderCount}"));
        sampler.Recording = false;
        foreach (var (type, samples) in sampler.Samples().Take(5)) Console.WriteLine($"  allocation samples: {type} x{samples}");
        return meshes;
    }

    private static void Windowed(string data, List<EngineMesh> meshes, int frames)
    {
        // The level as the game draws it, held still 60 m over the plaza.
        Application.DeveloperMode = true;
        Environment.SetEnvironmentVariable("OVERCITY_LAB_EYE", F(LookFrom));
        Environment.SetEnvironmentVariable("OVERCITY_LAB_LOOK", F(LookAt));
        // Best of three runs each, the two sides in turn, so a busy machine slows both alike.
        // The city alone (no traffic or people added to the level), then the level as the game has it.
        foreach (bool populated in (ReadOnlySpan<bool>)[false, true])
        {
            double oursMs = double.MaxValue, bareMs = double.MaxValue, oursBytes = 0;
            int draws = 0;
            for (int run = 0; run < 3; run++)
            {
                var (ms, bytes, d) = Ours(data, frames, populated);
                if (ms < oursMs) (oursMs, oursBytes) = (ms, bytes);
                draws = Math.Max(draws, d);
                bareMs = Math.Min(bareMs, Bare(meshes, frames, QualitySettings.Current.Msaa > 0));
            }
            // Without its traffic the level misses the car hubs some per-frame lookups search for: its bytes per frame say little.
            string what = populated ? "with its traffic" : "the city alone";
            Console.WriteLine(string.Create(Inv, $"window 1280x720, 60 m over the plaza, {what}: ours {oursMs:F2} ms a frame with at most {draws} draw calls, " +
                $"{oursBytes:F1} B allocated per frame; bare Raylib-cs drawing the {meshes.Count} merged meshes {bareMs:F2} ms (best of 3 each)"));
            Console.WriteLine(string.Create(Inv, $"ratio (ours / bare), {what}: {oursMs / bareMs:F2}  (goal: at most 1.3; at most 150 draw calls)"));
        }
        // The level as it is played: the hero's own camera behind the hero idling at the start, quality at Auto.
        Environment.SetEnvironmentVariable("OVERCITY_LAB_EYE", null);
        Environment.SetEnvironmentVariable("OVERCITY_LAB_LOOK", null);
        var medians = new List<double>();
        double p99 = double.MaxValue, worst = double.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            var stats = OursStats(data, Math.Max(frames, 600), populated: true);
            medians.Add(stats.SteadyMedianMs);
            p99 = Math.Min(p99, stats.SteadyP99Ms);
            worst = Math.Min(worst, stats.SteadyWorstMs);
        }
        medians.Sort();
        Console.WriteLine(string.Create(Inv, $"window 1280x720, the hero's camera at the start, quality {QualitySettings.Current.Name} (Auto): median frame {medians[1]:F2} ms " +
            $"(runs {string.Join(" / ", medians.Select(m => m.ToString("F2", Inv)))}), 99th percentile {p99:F2} ms, worst {worst:F2} ms (best of 3 runs; goal: median at most 16.7 ms, worst at most 25 ms)"));
        // What the adaptive render scale buys where the pixels are the cost: the same view at each scale, in turn.
        var byScale = new Dictionary<float, List<double>>();
        for (int run = 0; run < 2; run++)
            foreach (float scale in Overcity.Game.Ui.Settings.AdaptiveQualityLadder.RenderScales)
                (byScale.TryGetValue(scale, out var list) ? list : byScale[scale] = []).Add(Run(data, Math.Max(frames, 600), populated: true, scale).Stats.SteadyMedianMs);
        Console.WriteLine("render scale, the hero's camera: " + string.Join(", ", byScale.Select(p => string.Create(Inv, $"{p.Key * 100:0} % median {p.Value.Min():F2} ms"))) + " (best of 2 each)");
        Application.DeveloperMode = false;
    }

    private static (double Ms, double Bytes, int Draws) Ours(string data, int frames, bool populated)
    {
        var (stats, draws) = Run(data, frames, populated);
        return (stats.SteadyAverageMs, stats.AllocatedBytesPerFrame, draws);
    }

    private static FrameStats OursStats(string data, int frames, bool populated) => Run(data, frames, populated).Stats;

    private static (FrameStats Stats, int Draws) Run(string data, int frames, bool populated, float? renderScale = null)
    {
        using (var world = new World(CityGenerator.DefaultSeed))
        {
            // The city alone leaves out every feature that populates the level.
            GameBootstrap.Start(world, Level1Scene.Name, populated ? GameFeatureList.All
                : [.. GameFeatureList.Without<Overcity.Game.City.People.PeopleFeature>().Where(f => f is not Overcity.Game.City.Traffic.TrafficFeature)]);
            var host = new DesktopHost(new DesktopOptions
            {
                Width = 1280, Height = 720, Frames = frames, VSync = false, FrameCap = 0, FixedRenderScale = renderScale,
                // OVERCITY_BENCH_SHOTS=DIR keeps the last frame of each render-scale run, to look at.
                ScreenshotPath = renderScale is { } shot && Environment.GetEnvironmentVariable("OVERCITY_BENCH_SHOTS") is { Length: > 0 } shots
                    ? Path.Combine(shots, string.Create(Inv, $"render-scale-{shot * 100:0}.png")) : null,
                DevicesInstaller = w =>
                {
                    HeadlessDevices.Install(w, false, data, null);
                    // Stored for Auto as the game does, so a headless world afterwards picks the same level.
                    if (DeviceInfo.GraphicsRenderer is { } renderer) PrefStore.SetString(Overcity.Game.Ui.Settings.AutoQualitySettingSystem.RendererKey, renderer);
                },
            });
            host.Run(world);
            return (host.Stats, host.MostDrawCalls);
        }
    }

    /// <summary>The same merged meshes, uploaded and drawn with raylib's own material and camera, nothing else.</summary>
    private static unsafe double Bare(List<EngineMesh> meshes, int frames, bool antialiased)
    {
        Raylib.SetConfigFlags(antialiased ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(1280, 720, "bare");
        var gpu = new List<Raylib_cs.Mesh>();
        foreach (var m in meshes) gpu.Add(Upload(m));
        var material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(LookFrom, LookAt, Vector3.UnitY, 55f, CameraProjection.Perspective);
        var clock = new Stopwatch();
        int measured = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f == 60) clock.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(236, 222, 199, 255));
            Raylib.BeginMode3D(camera);
            foreach (var m in gpu) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 60) measured++;
        }
        double ms = clock.Elapsed.TotalMilliseconds / Math.Max(1, measured);
        foreach (var m in gpu) Raylib.UnloadMesh(m);
        Raylib.CloseWindow();
        return ms;
    }

    private static unsafe Raylib_cs.Mesh Upload(EngineMesh source)
    {
        int n = source.VertexCount;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = source.TriangleCount };
        // The arrays come from raylib's allocator because UnloadMesh frees them with it. A
        // position or normal takes three floats, a colour four bytes and an index two: 1,000
        // vertices need 12,000, 12,000 and 4,000 bytes.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var p = source.Positions[i];
            var q = source.Normals[i];
            // A mesh without colours is drawn white, so the material's own colour shows unchanged.
            var c = source.Colors?[i] ?? Overcity.Engine.Mathematics.Color.White;
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
        }
        // raylib's indices are 16 bits wide, so a mesh comes across intact only while its indices
        // stay at or below 65,535.
        for (int i = 0; i < source.Indices.Length; i++) m.Indices[i] = (ushort)source.Indices[i];
        // Passed by reference because the upload writes the buffer ids into the struct, so the
        // copy returned must be taken afterwards. False asks for static buffers, as the vertices
        // do not change.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Gives "-3,60,-250" for LookFrom. The invariant culture keeps a decimal comma from being
    /// mistaken for a separator.
    /// </summary>
    private static string F(Vector3 v) => string.Create(Inv, $"{v.X},{v.Y},{v.Z}");

    /// <summary>
    /// Takes the argument right after the name: "--frames 600" gives 600. A missing name, a name in
    /// last place or a value that is not an integer gives the fallback.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
