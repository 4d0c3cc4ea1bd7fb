using System.Diagnostics;
using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Bench.People;

/// <summary>
/// The whole city as the plain game opens it, headless: Level1 with its traffic, parked cars, passers-by,
/// the brawl and the gun fight. After --warmup S seconds (30) it measures --seconds S (60) of frames at
/// 1/60 s and reports the time per physics step (everything the frames did, divided by the steps) and the
/// bytes per frame, with what lives in the city. Options: --warmup S, --seconds S, --seed N.
/// </summary>
public static class Level1Bench
{
    public static void Run(string[] args)
    {
        int warmup = Option(args, "--warmup", 30), seconds = Option(args, "--seconds", 60);
        ulong seed = (ulong)Option(args, "--seed", 0, allowZero: true);
        string folder = Path.Combine(Path.GetTempPath(), "overcity-level1bench-" + Guid.NewGuid().ToString("N"));
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            PrefStore.Open(folder);
            using var world = new World(seed);
            HeadlessDevices.Install(world, dev: false, folder);
            GameBootstrap.Start(world, "Level1");
            for (int i = 0; i < 300 && world.Scenes.ActiveScene.Name != "Level1"; i++) world.Tick(1.0 / 60.0);
            // The hero is kept alive, and a stretch in which the clock stood still fails the bench.
            var play = new Core.PlayGuard(world);
            play.Mark();
            for (int i = 0; i < warmup * 60; i++) play.Tick(1.0 / 60.0);
            play.AssertPlayed();
            long steps0 = world.Clock.FixedStepCount;
            long bytes = 0;
            int allocatingFrames = 0;
            long mostInAFrame = 0;
            using var sampler = new Hero.AllocationSampler { Recording = true };
            var frameMs = new double[seconds * 60];
            var frameBytes = new long[seconds * 60];
            play.Mark();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < seconds * 60; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                double t0 = watch.Elapsed.TotalMilliseconds;
                play.Tick(1.0 / 60.0);
                frameMs[i] = watch.Elapsed.TotalMilliseconds - t0;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
                frameBytes[i] = allocated;
                bytes += allocated;
                if (allocated > 0) allocatingFrames++;
                mostInAFrame = Math.Max(mostInAFrame, allocated);
            }
            sampler.Recording = false;
            double ms = watch.Elapsed.TotalMilliseconds;
            play.AssertPlayed();
            long steps = world.Clock.FixedStepCount - steps0;
            var census = world.FindObjectOfType<PeopleCensus>()?.Count();
            Console.WriteLine($"level1: seed {seed}, {seconds} s measured after {warmup} s; {CityCensus.Line()}");
            Console.WriteLine($"  ms per physics step (whole frames / steps): {ms / steps:0.000}; bytes per frame {bytes / (seconds * 60.0):0.0} ({allocatingFrames} of {seconds * 60} frames allocate, at most {mostInAFrame} B in one)");
            // The slowest frames, and how many of them built something (a person or a car is tens of kB).
            const long Building = 20_000;
            var slowest = Enumerable.Range(0, frameMs.Length).OrderByDescending(k => frameMs[k]).Take(30).ToList();
            long builtBytes = frameBytes.Where(b => b >= Building).Sum();
            Console.WriteLine($"  the 30 slowest frames: {frameMs[slowest[0]]:0.00} to {frameMs[slowest[^1]]:0.00} ms, {slowest.Count(k => frameBytes[k] >= Building)} of them built something " +
                $"(frames that built something: {frameBytes.Count(b => b >= Building)}, {builtBytes / (double)Math.Max(1, bytes):P0} of the bytes; the others {(bytes - builtBytes) / (seconds * 60.0):0.0} B a frame)");
            var buckets = new (long Below, string Name)[] { (1_000, "under 1 kB"), (5_000, "1-5 kB"), (20_000, "5-20 kB"), (long.MaxValue, "20 kB and more") };
            long floor = 1;
            var parts = new List<string>();
            foreach (var (below, name) in buckets)
            {
                var these = frameBytes.Where(b => b >= floor && b < below).ToList();
                parts.Add($"{name}: {these.Count} frames, {these.Sum() / (double)Math.Max(1, bytes):P0}");
                floor = below;
            }
            Console.WriteLine("  frames that allocate, by size: " + string.Join("; ", parts));
            foreach (var (type, samples) in sampler.Samples().Take(8)) Console.WriteLine($"  allocation samples (about one per 100 kB): {type} x{samples}");
            if (census is { } t)
                Console.WriteLine($"  people: {t.Near} near the camera ({t.PassersBy} passers-by), {t.Fighting} fighting, {t.Limp} limp, {t.Dead} dead, {t.Stuck} stuck");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int Option(string[] args, string name, int fallback, bool allowZero = false)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && (v > 0 || allowZero && v == 0) ? v : fallback;
    }
}
