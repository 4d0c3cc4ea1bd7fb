/*
 * Checks the slot machine first as arithmetic and then as a live screen, printing the figures to
 * the console. Run reads the options, compares the simulated return with the exact one, then hands
 * over to Spinning, which builds a world without a renderer on a throwaway preference store and
 * presses the play button whenever the panel is idle. Failed checks throw, so the live figures are
 * printed only after the machine has proved that it spun. The content root, the preference store
 * and result logging are static state, so Spinning sets them before it creates the world.
 */
using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Casino;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Bench.Casino;

/// <summary>
/// The slot machine: (1) a million seeded spins of the rules against the exact return computed from the
/// reels; (2) the machine in its scene spinning for real, frame after frame, with bytes allocated per
/// frame while the reels turn and per whole spin (stake, reels, payment). `--sounds DIR` also writes its
/// five sounds as WAV files. Fails when the machine does not spin.
/// </summary>
public static class CasinoBench
{
    public static void Run(string[] args)
    {
        long spins = 1_000_000;
        // Stopping one short of the end keeps args[i + 1] in range, so a trailing --spins without
        // a value is ignored. If the option is repeated the last value wins, and one that is not a
        // whole number throws.
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--spins") spins = long.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture);
        int soundsAt = Array.IndexOf(args, "--sounds");
        // Done ahead of the checks, so the WAV files are written even when a later check throws.
        if (soundsAt >= 0 && soundsAt + 1 < args.Length) WriteSounds(args[soundsAt + 1]);

        double exact = CasinoRules.ExactReturn(CasinoRules.Strips);
        var watch = Stopwatch.StartNew();
        var run = CasinoSimulation.Run(spins, seed: 2027);
        Console.WriteLine($"casino: exact return {exact:0.000000} ({exact:P3}), computed over every line of the reels");
        Console.WriteLine($"casino: {run.Spins:N0} simulated spins (seed 2027) returned {run.Return:0.000000} ({run.Return:P3}); {Math.Abs(run.Return - exact) / exact:P3} from exact; {watch.Elapsed.TotalMilliseconds:0} ms");
        // The tolerance is relative: an exact return of 0.90 would accept 0.891 to 0.909. Runs
        // under 100,000 spins skip the check, because chance alone can move a short run further
        // than that.
        if (spins >= 100_000 && Math.Abs(run.Return - exact) > exact * 0.01) throw new InvalidOperationException("The simulated return is more than 1 % from the exact one.");

        Spinning();
    }

    private static void Spinning()
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-casinobench-" + Guid.NewGuid().ToString("N"));
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        CasinoController.LogResults = false;
        try
        {
            // Declared inside the try, so the world is disposed before the finally block closes
            // the store and deletes its folder.
            using var world = new World(9);
            CasinoSounds.RegisterAll();
            UiTemplates.RegisterAll();
            world.Scenes.Register(SceneDefinition.FromAction("Bench", _ =>
            {
                var ui = UiSystem.For(world);
                ui.ScreenSize = new Vector2(1280, 720);
                ui.UseRenderer = false;
                var root = new GameObject("Interface");
                UiBuilder.Canvas(root, -100);
                root.AddComponent<UIManager>();
                CasinoScene.Build(world);
            }));
            world.Scenes.LoadScene("Bench");
            world.Tick(1.0 / 60);
            var machine = CasinoController.Instance!;
            var panel = machine.casinoPanel!.GameObject.GetComponent<CasinoUI>()!;
            int ended = 0;
            CasinoController.EndGame += () => ended++;
            AchievementsManager.AddGold(1_000_000);
            machine.Show();
            world.Tick(1.0 / 60);

            // Warm-up: fifty spins, so every path (wins, losses, sounds, tweens) has run and been compiled for good.
            for (int i = 0; i < 20000; i++) { if (!panel.isPlaying) panel.PlayButton_OnClick(); world.Tick(1.0 / 60); }
            GC.Collect();
            // Taken after the warm-up, so spins that ended there do not dilute the bytes per spin.
            int endedBefore = ended;
            var guard = new Overcity.Bench.Core.PlayGuard(world);
            guard.Mark();
            long turningFrames = 0, turningBytes = 0, steadyFrames = 0, steadyBytes = 0, totalBytes = 0, frames = 0;
            var watch = Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30_000; i++)
            {
                // The press falls outside the per-frame window opened below but inside the overall
                // total, so its allocations show only in the bytes per whole spin.
                if (!panel.isPlaying) panel.PlayButton_OnClick();
                bool turning = false;
                int spinningBefore = 0;
                // Reels are counted before and after the tick. With three turning before and two
                // after, the frame adds to the turning figures but not to the steady ones.
                foreach (var b in machine.barrels) if (b.Spinning) { turning = true; spinningBefore++; }
                long a = GC.GetAllocatedBytesForCurrentThread();
                guard.Tick(1.0 / 60);
                long used = GC.GetAllocatedBytesForCurrentThread() - a;
                frames++;
                int spinningAfter = 0;
                foreach (var b in machine.barrels) if (b.Spinning) spinningAfter++;
                if (turning) { turningFrames++; turningBytes += used; }
                // A frame in which no reel started or stopped: the steady cost of reels in motion.
                if (turning && spinningAfter == spinningBefore) { steadyFrames++; steadyBytes += used; }
            }
            totalBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // 30,000 frames of 1/60 s make 500 s, so about 25,000 physics steps of 0.02 s are due
            // and nine tenths of them must have run. Check before the plain world ticks below,
            // which advance the clock without being counted by the guard.
            guard.AssertPlayed();
            // The machine open and standing still, for comparison.
            for (int i = 0; i < 600 && panel.isPlaying; i++) world.Tick(1.0 / 60);
            for (int i = 0; i < 120; i++) world.Tick(1.0 / 60);
            long idleBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 3000; i++) world.Tick(1.0 / 60);
            double idleBytes = (GC.GetAllocatedBytesForCurrentThread() - idleBefore) / 3000.0;
            int spins = ended - endedBefore;
            // Besides failing an idle machine, this keeps both divisors in the report above zero;
            // steadyFrames is not checked here, hence its Math.Max.
            if (spins < 40 || turningFrames == 0) throw new InvalidOperationException($"The machine did not spin ({spins} spins, {turningFrames} frames with reels turning).");
            Console.WriteLine($"casino: {spins} spins played in {frames:N0} frames ({watch.Elapsed.TotalMicroseconds / frames:0.0} µs/frame with the bench's own checks)");
            Console.WriteLine($"casino: {steadyBytes / (double)Math.Max(1, steadyFrames):0.0} bytes/frame while the reels turn ({steadyFrames:N0} frames; goal 0); {turningBytes / (double)turningFrames:0.0} bytes/frame counting the frames a reel stops; {totalBytes / (double)spins:0.0} bytes per whole spin (the stake and the payment: the stored \"Money\", the flash); {idleBytes:0.0} bytes/frame open and still");
        }
        finally
        {
            CasinoController.LogResults = true;
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static void WriteSounds(string folder)
    {
        Directory.CreateDirectory(folder);
        CasinoSounds.RegisterAll();
        foreach (var name in CasinoSounds.Presets.Keys)
        {
            var clip = SoundPresets.Create(name);
            var path = Path.Combine(folder, name + ".wav");
            // Save reports failure through its result, which is turned into an exception so that a
            // missing file stops the bench.
            if (!WavFile.Save(clip, path)) throw new IOException($"Could not write {path}.");
            Console.WriteLine($"casino: {path} {clip.Length:0.00} s");
        }
    }
}
