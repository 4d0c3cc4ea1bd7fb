/*
 * Measures how memory grows over repeated loads of one level in a single process and turns the
 * growth into a return code. The headless path drives the loop itself: Run asks the menu to
 * restart, PlayLoad ticks until a different Level1 scene is active and plays it, and
 * ResidentMegabytes collects garbage and reads the working set. With --windowed the desktop host
 * owns the loop, so the same cycle becomes a small state machine in Restarter.EndFrame, which ends
 * the run through Application.Quit. Both paths open a temporary preference folder before the world
 * is made and clear static state after it is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.City;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Bench.Robustness;

/// <summary>
/// Restarts Level1 from its pause menu again and again in one headless run, as a player who keeps
/// starting over would, and reports the process's resident size after the 5th restart and after the
/// last (--restarts N, 100). Each load plays --seconds S (3) before the next restart. The size must stay
/// within 10 % of the 5th; the bench exits 1 when it does not, or when a load never went live.
/// </summary>
public static class RestartBench
{
    public static int Run(string[] args)
    {
        if (args.Contains("--windowed")) return Windowed.Run(Option(args, "--restarts", 100), Option(args, "--seconds", 3));
        int restarts = Option(args, "--restarts", 100), seconds = Option(args, "--seconds", 3);
        string folder = Path.Combine(Path.GetTempPath(), "overcity-restartbench-" + Guid.NewGuid().ToString("N"));
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            // The store and the achievements are static, so they are set up before the world
            // starts and reads them.
            PrefStore.Open(folder);
            AchievementsManager.Reset();
            using var world = new World(0);
            HeadlessDevices.Install(world, dev: false, folder);
            GameBootstrap.Start(world, "Level1");
            // No previous scene is passed for the first load, so the name Level1 alone decides
            // that it is live.
            if (!PlayLoad(world, seconds, null))
            {
                Console.Error.WriteLine("restart: Level1 never went live.");
                return 1;
            }
            double afterFifth = 0;
            var watch = Stopwatch.StartNew();
            for (int i = 1; i <= restarts; i++)
            {
                var menu = world.FindObjectOfType<GameMenu>();
                if (menu is null)
                {
                    Console.Error.WriteLine($"restart {i}: Level1 has no game menu to restart from.");
                    return 1;
                }
                // The new scene bears the same name as the old one, so only the object itself
                // tells them apart; it must be taken before OnRestart.
                var before = world.Scenes.ActiveScene;
                menu.OnRestart();
                if (!PlayLoad(world, seconds, before))
                {
                    Console.Error.WriteLine($"restart {i}: the new Level1 never went live.");
                    return 1;
                }
                double mb = ResidentMegabytes();
                // The fifth restart is the baseline, so memory that the first loads fill once and
                // then keep does not count as growth.
                if (i == 5) afterFifth = mb;
                if (i % 10 == 0 || i == 5) Console.WriteLine($"  after restart {i,3}: {mb:0.0} MB resident, {GC.GetTotalMemory(false) / 1048576.0:0.0} MB managed, {CityCensus.Line()}");
            }
            double last = ResidentMegabytes();
            // A run of fewer than five restarts has no baseline and reports zero growth. Otherwise
            // this is a fraction: 400 MB after the fifth and 450 MB at the end give 0.125, which
            // fails the 0.10 limit below.
            double growth = afterFifth > 0 ? (last - afterFifth) / afterFifth : 0;
            Console.WriteLine($"restart: {restarts} Level1 restarts in {watch.Elapsed.TotalSeconds:0} s; resident {afterFifth:0.0} MB after the 5th, {last:0.0} MB after the last ({growth * 100:+0.0;-0.0} %)");
            if (restarts >= 5 && growth > 0.10)
            {
                Console.Error.WriteLine("restart: the process grew by more than 10 % after the 5th restart.");
                return 1;
            }
            return 0;
        }
        finally
        {
            // The world was declared inside the try block, so it is already disposed here. What is
            // left is static and would otherwise outlive the run; the store is closed before its
            // folder is deleted.
            CultureInfo.CurrentCulture = culture;
            CharParameters.inst = null;
            AchievementsManager.Reset();
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Ticks until a new Level1 is the active scene, then plays it; false when it never came.</summary>
    private static bool PlayLoad(World world, int seconds, Scene? previous)
    {
        // Waits for at most 600 ticks, ten seconds at 60 ticks a second, for a Level1 that is not
        // the previous scene. The counter is declared outside the loop because reaching 600 is how
        // a load that never came is recognised.
        int i = 0;
        for (; i < 600 && (world.Scenes.ActiveScene.Name != "Level1" || world.Scenes.ActiveScene == previous); i++) world.Tick(1.0 / 60.0);
        if (i == 600) return false;
        // The world's own clock is compared before and after, not the number of ticks: with 3
        // seconds, the 180 ticks must move it by more than 1.5 seconds. Otherwise the load counts
        // as failed, just like one that never came.
        double gameTime = world.Clock.FrameTime;
        for (int f = 0; f < seconds * 60; f++) world.Tick(1.0 / 60.0);
        // A paused or frozen level measures nothing.
        return world.Clock.FrameTime > gameTime + seconds * 0.5;
    }

    /// <summary>The resident size after a full collection, so garbage not yet collected does not count.</summary>
    private static double ResidentMegabytes()
    {
        // CompactOnce applies to the next blocking full collection only and then falls back to the
        // default, so it has to be set again on every call.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // Finalizers may release native memory, which counts towards the resident size, so they
        // are run out before it is read.
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1048576.0;
    }

    /// <summary>
    /// The same in a window (run it under Xvfb): the city drawn every frame, so its meshes, the minimap's
    /// picture and the glyph atlases reach the GPU as a player's would, and each load's leave it again.
    /// </summary>
    private static class Windowed
    {
        public static int Run(int restarts, int seconds)
        {
            string folder = Path.Combine(Path.GetTempPath(), "overcity-restartbench-" + Guid.NewGuid().ToString("N"));
            try
            {
                PrefStore.Open(folder);
                AchievementsManager.Reset();
                GameBoot.Content.Install();
                using var world = new World(0);
                if (!GameBootstrap.Start(world, "Level1")) return 1;
                // The restarter counts frames, not time; seconds * 60 matches the fixed frame of
                // 1/60 s given to the host below.
                var restarter = world.AddSystem(new Restarter(restarts, seconds * 60));
                var host = new Overcity.Engine.Desktop.DesktopHost(new Overcity.Engine.Desktop.DesktopOptions
                {
                    Width = 1280, Height = 720, Title = "restart bench", Frames = 0,
                    DevicesInstaller = w => Overcity.Engine.Desktop.DesktopDevices.InstallScripted(w, false, folder, new ScriptedInputDevice()),
                    FixedFrameSeconds = 1.0 / 60.0,
                    GlyphTexts = GameBoot.Content.GlyphTexts,
                    FontFile = GameBoot.Content.InterfaceFont(),
                });
                int code = host.Run(world);
                // Either sign of trouble fails the bench. The restarter's own reason is printed in
                // preference to the window's code, because it says which step went wrong.
                if (code != 0 || restarter.Failure is { } failure)
                {
                    Console.Error.WriteLine("restart (window): " + (restarter.Failure ?? $"the window stopped with {code}."));
                    return 1;
                }
                double growth = (restarter.Last - restarter.AfterFifth) / restarter.AfterFifth;
                Console.WriteLine($"restart (window): {restarts} Level1 restarts; resident {restarter.AfterFifth:0.0} MB after the 5th, {restarter.Last:0.0} MB after the last ({growth * 100:+0.0;-0.0} %)");
                return growth > 0.10 ? 1 : 0;
            }
            finally
            {
                CharParameters.inst = null;
                AchievementsManager.Reset();
                PrefStore.Close();
                try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }

        /// <summary>Plays each load for a while, restarts it from its menu, measures, and quits after the last.</summary>
        private sealed class Restarter(int restarts, int framesPerLoad) : EngineSystem
        {
            /// <summary>
            /// done counts the restarts asked for, frames the frames played in the current load,
            /// and waiting the frames spent without a playable Level1. The last two go back to zero
            /// whenever a new load goes live.
            /// </summary>
            private int done, frames, waiting;
            private bool restarting;
            private Scene? current;
            public double AfterFifth { get; private set; }
            public double Last { get; private set; }
            public string? Failure { get; private set; }

            /// <summary>
            /// Each frame falls into one of three cases: a new Level1 has just appeared, the
            /// current one is being played, or a load is awaited. At the start current is null, so
            /// the first load takes the first case with done at 0 and is not measured.
            /// </summary>
            public override void EndFrame()
            {
                var active = World.Scenes.ActiveScene;
                if (active.Name == "Level1" && active != current)
                {
                    // A new Level1 is live.
                    current = active;
                    frames = waiting = 0;
                    restarting = false;
                    // The size is read as the new load goes live, before it is played. Since done
                    // was raised when the restart was requested, 5 here means that the fifth
                    // restart has arrived.
                    if (done == 5) AfterFifth = ResidentMegabytes();
                    if (done % 10 == 0 && done > 0) Console.WriteLine($"  after restart {done,3} (window): {ResidentMegabytes():0.0} MB resident");
                    // The last load is measured but not played. With 100 restarts, Level1 goes
                    // live 101 times, the first load included.
                    if (done == restarts)
                    {
                        Last = ResidentMegabytes();
                        Overcity.Engine.Platform.Application.Quit();
                    }
                    return;
                }
                // After a restart is requested the old scene can stay active for some frames. The
                // restarting flag keeps those from counting as play and from asking for a second
                // restart.
                if (!restarting && active == current)
                {
                    if (++frames >= framesPerLoad) Restart();
                    return;
                }
                // The limit is 1800 frames, thirty seconds at 60 frames a second, and covers the
                // first load as well as the later ones.
                if (++waiting > 1800) Quit("a load never went live.");
            }

            private void Restart()
            {
                var menu = World.FindObjectOfType<GameMenu>();
                if (menu is null) { Quit("Level1 has no game menu."); return; }
                // Set before OnRestart, so that the state is already right if the call changes the
                // scene at once.
                restarting = true;
                done++;
                menu.OnRestart();
            }

            private void Quit(string why)
            {
                // Quit can be reached again in later frames before the window closes, so the first
                // reason is kept.
                Failure ??= why;
                Overcity.Engine.Platform.Application.Quit();
            }
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        // The value must be plain digits above zero. A missing value, "0", "-5", "abc" or a number
        // too large for an int gives the fallback.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
