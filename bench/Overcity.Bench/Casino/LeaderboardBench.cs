/*
 * Times two costs of the leaderboard, making a table and opening its window, and prints quantiles
 * of each. The first part works on Users objects alone, with experience already added; the second
 * needs a world with the interface scene loaded and ticked once. Both loops run 220 times and keep
 * the last 200 timings, so start-up costs stay out of the figures. The goals are only printed: a
 * slow run does not fail, while a wrong table size or an unopened window throws.
 */
using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Leaderboard;
using Overcity.Game.Leaderboard.Multiplayer;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Bench.Casino;

/// <summary>
/// The leaderboard: how long generating (and storing) a table of 100 rivals takes, and how long opening
/// the window takes (the rivals moving for new experience, nine rows built) in a live scene.
/// Median and worst of many runs; goals 5 ms and 20 ms. Fails when a window did not open.
/// </summary>
public static class LeaderboardBench
{
    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-lbbench-" + Guid.NewGuid().ToString("N"));
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        try
        {
            AchievementsManager.LoadAchievements();
            AchievementsManager.AddXP(2600);
            var generate = new List<double>();
            var making = new List<double>();
            for (int i = 0; i < 220; i++)
            {
                var users = new Users();
                var w = Stopwatch.StartNew();
                users.GenerateTop();
                // The time is read before the size check below, so only GenerateTop is measured.
                if (i >= 20) generate.Add(w.Elapsed.TotalMilliseconds);
                if (users.currentUsers.Count != 100) throw new InvalidOperationException("A table was not generated.");
                // The same work without the durable write at its end.
                w.Restart();
                // Repeats the steps on the Users object that GenerateTop has just filled. The
                // order matters: the out value p from this call is what CalculateLevel takes at
                // the end.
                users.CalculateTopOnlyScore(2860, out int p);
                users.GenerateUsers(100);
                users.CalculateLevel(4, p);
                if (i >= 20) making.Add(w.Elapsed.TotalMilliseconds);
            }

            using var world = new World(3);
            UiTemplates.RegisterAll();
            LeaderboardTemplates.RegisterAll();
            world.Scenes.Register(SceneDefinition.FromAction("Bench", _ =>
            {
                var ui = UiSystem.For(world);
                ui.ScreenSize = new Vector2(1280, 720);
                ui.UseRenderer = false;
                var root = new GameObject("Interface");
                UiBuilder.Canvas(root, -100);
                root.AddComponent<UIManager>();
            }));
            world.Scenes.LoadScene("Bench");
            world.Tick(1.0 / 60);
            var open = new List<double>();
            for (int i = 0; i < 220; i++)
            {
                AchievementsManager.AddXP(25); // the rivals move at every look
                // Started after the experience is added, so the figure covers the window and its
                // first frame but not the cost of AddXP.
                var w = Stopwatch.StartNew();
                MultiplayerPanel.ShowLeaderboard();
                world.Tick(1.0 / 60); // the frame it first shows in
                if (i >= 20) open.Add(w.Elapsed.TotalMilliseconds);
                if (MultiplayerPanel.Instance is null) throw new InvalidOperationException("The leaderboard did not open.");
                MultiplayerPanel.CloseLeaderBoard();
                // Clears the pause flag and plays one frame outside the timing, so each opening
                // starts from an unpaused game with the previous close already processed.
                AppInfo.Pause = false;
                world.Tick(1.0 / 60);
            }
            Console.WriteLine($"leaderboard: generating and storing a table: median {Quantile(generate, 0.5):0.00} ms, 95th percentile {Quantile(generate, 0.95):0.00} ms, worst {generate.Max():0.00} ms (goal ≤ 5)");
            Console.WriteLine($"leaderboard: the same table made without the durable write at its end: median {Quantile(making, 0.5):0.00} ms, worst {making.Max():0.00} ms");
            Console.WriteLine($"leaderboard: opening the window (rivals move, nine rows, first frame): median {Quantile(open, 0.5):0.00} ms, 95th percentile {Quantile(open, 0.95):0.00} ms, worst {open.Max():0.00} ms (goal ≤ 20)");
        }
        finally
        {
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Picks a measured value by rank from a sorted copy, without interpolating, and leaves the
    /// caller's list in its order. With 200 timings, q = 0.5 gives index 100, the 101st smallest; q
    /// = 1 would give 200 and is held to 199. The list must not be empty, as the index would then
    /// be -1.
    /// </summary>
    private static double Quantile(List<double> xs, double q)
    {
        var s = xs.Order().ToList();
        return s[Math.Min(s.Count - 1, (int)(q * s.Count))];
    }
}
