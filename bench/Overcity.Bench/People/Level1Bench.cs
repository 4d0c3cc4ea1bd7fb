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
            play.Mark();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < seconds * 60; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                play.Tick(1.0 / 60.0);
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                bytes += frameBytes;
                if (frameBytes > 0) allocatingFrames++;
                mostInAFrame = Math.Max(mostInAFrame, frameBytes);
            }
            sampler.Recording = false;
            double ms = watch.Elapsed.TotalMilliseconds;
            play.AssertPlayed();
            long steps = world.Clock.FixedStepCount - steps0;
            var census = world.FindObjectOfType<PeopleCensus>()?.Count();
            Console.WriteLine($"level1: seed {seed}, {seconds} s measured after {warmup} s; {CityCensus.Line()}");
            Console.WriteLine($"  ms per physics step (whole frames / steps): {ms / steps:0.000}; bytes per frame {bytes / (seconds * 60.0):0.0} ({allocatingFrames} of {seconds * 60} frames allocate, at most {mostInAFrame} B in one)");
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
