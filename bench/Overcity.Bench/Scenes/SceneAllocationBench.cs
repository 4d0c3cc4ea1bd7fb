using System.Globalization;
using Overcity.Bench.Hero;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Bench.Scenes;

/// <summary>
/// Bytes a whole game frame allocates in a scene as a headless run plays it (the game's boot, its devices,
/// the real store), per window of frames: the first windows show start-up, the last the steady state.
/// Usage: scenes [SCENE ...] [--frames N] [--window N] [--alloc-types] [--spikes] (the frames of the last window that allocate). The goal is 0 B per frame once steady.
/// </summary>
public static class SceneAllocationBench
{
    public static void Run(string[] args)
    {
        int frames = Option(args, "--frames", 6000);
        int window = Option(args, "--window", 600);
        bool sampleTypes = args.Contains("--alloc-types");
        bool spikes = args.Contains("--spikes");
        var scenes = args.TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (scenes.Length == 0) scenes = ["HeroLab", "PhysicsLab"];
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        foreach (var scene in scenes) Measure(scene, frames, window, sampleTypes, spikes);
    }

    private static void Measure(string scene, int frames, int window, bool sampleTypes, bool spikes)
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-scenebench-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(folder);
        try
        {
            GameBoot.Install();
            using var world = new World(0);
            if (!GameBoot.Content.Start(world, scene)) return;
            Screen.SetSize(1280, 720);
            HeadlessDevices.Install(world, dev: false, folder, null);
            Console.WriteLine($"{scene}: bytes per frame, {window} frames a window");
            using var sampler = sampleTypes ? new AllocationSampler() : null;
            // In the city the hero is kept alive and a clock that stood still fails the bench: bytes of a paused game say nothing.
            var play = scene == "Level1" ? new Core.PlayGuard(world) : null;
            play?.Mark();
            long windowStart = GC.GetAllocatedBytesForCurrentThread();
            for (int frame = 1; frame <= frames; frame++)
            {
                // The sampler names what the last window allocates (the steady state).
                if (sampler is not null && frame == frames - window + 1) sampler.Recording = true;
                long tickStart = GC.GetAllocatedBytesForCurrentThread();
                long libraryStart = Engine.Physics.PhysicsSystem.Of(world).SimulationBytesAllocated;
                if (play is not null) play.Tick(HeadlessHost.FrameSeconds);
                else world.Tick(HeadlessHost.FrameSeconds);
                // Which frames of the last window allocate at all, and how much.
                if (spikes && frame > frames - window && GC.GetAllocatedBytesForCurrentThread() - tickStart is > 0 and var spent)
                    Console.WriteLine($"    frame {frame}: {spent} B, {Engine.Physics.PhysicsSystem.Of(world).SimulationBytesAllocated - libraryStart} B of them in the physics library's step");
                if (frame % window != 0) continue;
                long now = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine($"  frames {frame - window + 1,6}-{frame,6}: {(now - windowStart) / (double)window,9:0.0} B/frame");
                windowStart = GC.GetAllocatedBytesForCurrentThread();
            }
            play?.AssertPlayed(HeadlessHost.FrameSeconds);
            if (sampler is not null)
            {
                sampler.Recording = false;
                foreach (var (type, samples) in sampler.Samples().Take(12)) Console.WriteLine($"    {samples,5} x ~100 KB  {type}");
            }
        }
        finally
        {
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0 ? v : fallback;
    }
}
