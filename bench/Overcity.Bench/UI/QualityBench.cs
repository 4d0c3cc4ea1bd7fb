/*
 * Boots the game without a window, waits for Level1, and measures the camera's gathering of
 * visible objects at quality levels 1 to 3. Each level is saved as the setting and given a tick
 * before the timing; after another tick, a last gather fills the render queue that the printed
 * counts are read from. All three levels share one world, so each starts from the state the
 * previous one left.
 */
using System.Diagnostics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.Ui.Settings;

namespace Overcity.Bench.UI;

/// <summary>
/// What each quality level costs in the city: from the hero's start, the objects and batches the camera
/// gathers and the time the gather takes, at Fast, Simple and Good.
/// </summary>
public static class QualityBench
{
    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-qualitybench-" + Guid.NewGuid().ToString("N"));
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        Screen.SetSize(1280, 720);
        try
        {
            using var world = new World(0);
            HeadlessDevices.Install(world, false, folder, null);
            GameBoot.Install();
            GameBootstrap.Start(world, "Level1");
            // Waits at most 400 ticks, about 6.7 s of game time, so a level that never becomes
            // active cannot hang the run.
            for (int i = 0; i < 400 && world.Scenes.ActiveScene.Name != "Level1"; i++) world.Tick(1.0 / 60);
            for (int i = 0; i < 30; i++) world.Tick(1.0 / 60);
            var render = RenderSystem.Of(world);
            for (int level = 1; level <= 3; level++)
            {
                UrbQualitySettingsParams.SavedQualitySetting = level;
                world.Tick(1.0 / 60);
                var camera = render.MainCamera!;
                // An untimed gather first, so the average of the 50 below leaves out one-off work
                // after the change of level.
                render.Gather(camera, 16f / 9f);
                var watch = Stopwatch.StartNew();
                const int rounds = 50;
                for (int r = 0; r < rounds; r++) render.Gather(camera, 16f / 9f);
                double ms = watch.Elapsed.TotalMilliseconds / rounds;
                // The city's chunks show by distance once a frame has run with the camera.
                world.Tick(1.0 / 60);
                render.Gather(camera, 16f / 9f);
                long vertices = 0, triangles = 0;
                foreach (var b in render.Queue.Batches)
                {
                    // A batch draws its mesh Count times, so 100 vertices in a batch of 8 add 800.
                    // The cast comes before the multiplication to keep large products from
                    // overflowing an int.
                    vertices += (long)b.Mesh.VertexCount * b.Count;
                    triangles += (long)b.Mesh.TriangleCount * b.Count;
                }
                Console.WriteLine($"quality {QualitySettings.Current.Name,-6}: far clip {QualitySettings.FarClip(camera.FarClip),4:0} m, {render.Queue.VisibleCount,5} objects drawn, {render.Queue.CulledCount,5} culled, {render.Queue.Batches.Count,3} batches, {vertices,8:N0} vertices, {triangles,8:N0} triangles submitted, gather {ms:0.00} ms");
            }
        }
        finally
        {
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
