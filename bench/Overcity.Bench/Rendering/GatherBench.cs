/*
 * Fills a scene with a grid of mesh renderers and times RenderSystem.Gather alone, as the camera
 * turns a little each frame. The world is ticked once after loading, before the main camera is
 * fetched, and not again, so the renderers stay put and only the view changes. Warm-up frames
 * precede the counters, and the measured frames continue the same turn.
 */
using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Bench.Rendering;

/// <summary>
/// Cost of preparing a frame's draws: frustum-testing and batching a city's worth of renderers
/// (10,000 boxes and spheres in 12 materials on a grid, two of them see-through so the back-to-front
/// ordering is paid for) from a turning camera. Reports ms and bytes per frame.
/// </summary>
public static class GatherBench
{
    public static void Run(int renderers = 10_000, int warmup = 200, int frames = 1000)
    {
        using var world = new World(1);
        // Indices 5 and 11 get alpha 0.5; the other ten are opaque.
        var materials = Enumerable.Range(0, 12).Select(i => new Material($"M{i}", new Color(i / 12f, 0.5f, 0.5f)) { Alpha = i % 6 == 5 ? 0.5f : 1f }).ToArray();
        world.Scenes.Register(SceneDefinition.FromAction("Bench", _ =>
        {
            // The smallest square that holds them all: 10,000 renderers give a side of 100, with X
            // and Z running from -200 to 196 in steps of 4. Renderer 250 is column 50, row 2, so
            // it sits at X 0, Z -192.
            int side = (int)MathF.Ceiling(MathF.Sqrt(renderers));
            for (int i = 0; i < renderers; i++)
            {
                var go = new GameObject("R");
                go.Transform.Position = new Vector3((i % side - side / 2) * 4f, 0, (i / side - side / 2) * 4f);
                go.Transform.LocalScale = new Vector3(2, 1 + i % 7, 2);
                // Since 12 is a multiple of 3, each material always meets the same mesh: 0, 3, 6
                // and 9 are spheres, the rest boxes. Changing either count can multiply the mesh
                // and material pairs to batch.
                go.AddComponent(new MeshRenderer(i % 3 == 0 ? Meshes.Sphere : Meshes.Box, materials[i % materials.Length]));
            }
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 30, 0);
            cam.AddComponent(new Camera { FarClip = 300f });
        }));
        world.Scenes.LoadScene("Bench");
        world.Tick(1.0 / 60);
        var render = RenderSystem.Of(world);
        var camera = render.MainCamera!;

        void Frame(int i)
        {
            camera.Transform.Rotation = Rotation.Euler(25f, i * 0.5f, 0f);
            render.Gather(camera, 16f / 9f);
        }

        for (int i = 0; i < warmup; i++) Frame(i);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        double worst = 0;
        long visible = 0;
        for (int i = 0; i < frames; i++)
        {
            double t0 = watch.Elapsed.TotalMilliseconds;
            Frame(warmup + i);
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds - t0);
            visible += render.Queue.VisibleCount;
        }
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        // The visible count is averaged with integer division, while the batch count is that of
        // the last frame only.
        Console.WriteLine($"render gather: {renderers} renderers, {visible / frames} visible on average, {render.Queue.Batches.Count} batches");
        Console.WriteLine($"render gather: {ms:0.000} ms/frame (worst {worst:0.000}), {bytes:0.0} bytes allocated/frame over {frames} frames");
    }
}
