/*
 * Measures the economy windows in two stages, after opening a temporary preference store and
 * loading the achievements. Run first draws each vector icon by itself and prints those that
 * allocate, so that garbage seen later in a window can be traced to a picture. It then passes the
 * shop, profile and collection openers to Measure, which builds a small interface scene in a world
 * of its own, times repeated openings, and leaves the last window open to time its frames. The
 * openers rely on objects that scene creates, so they are called only after it has loaded.
 */
using Overcity.Game.Theme;
using System.Diagnostics;
using Overcity.Engine.Core;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Engine.UI;
using Overcity.Game.Economy;
using Overcity.Game.Economy.Collection;
using Overcity.Game.Economy.Profile;
using Overcity.Game.Economy.Shop;
using Overcity.Game.Progression;
using Overcity.Game.Ui;

namespace Overcity.Bench.UI;

/// <summary>
/// The economy's windows with the shipped catalogue, album and achievements, at 1280×720: how long each
/// takes to open (made from nothing, and again once made), and what a frame allocates while it is open
/// and on top. A window that is not on top is a failed run, not a figure.
/// </summary>
public static class EconomyBench
{
    private const double Frame = 1.0 / 60;

    public static void Run(int opens = 20, int frames = 1200)
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-economybench-" + Guid.NewGuid().ToString("N"));
        Resources.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        PrefStore.Open(folder);
        Screen.SetSize(1280, 720);
        try
        {
            AchievementsManager.LoadAchievements();
            AchievementsManager.AddGold(1850);
            // Every picture a window draws, alone: one that makes garbage is named.
            {
                // Reading these members makes their types do any first-use set-up now, before the
                // icons are listed and measured.
                _ = Overcity.Game.Economy.Upgrades.HeroPortraits.All; _ = CardPictures.All; _ = EconomyIcons.StarEmpty; _ = GameIcons.All;
                var o = new Overcity.Engine.Rendering.Canvas2D();
                foreach (var icon in VectorIcons.All)
                {
                    // Three uncounted draws let the canvas grow its buffers, so the count below
                    // shows only what repeated drawing allocates.
                    for (int i = 0; i < 3; i++) { o.Clear(); VectorIcons.Draw(o, icon, new Overcity.Engine.Mathematics.RectF(0, 0, 64, 64), Overcity.Engine.Mathematics.Color.White); }
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    for (int i = 0; i < 100; i++) { o.Clear(); VectorIcons.Draw(o, icon, new Overcity.Engine.Mathematics.RectF(0, 0, 64, 64), Overcity.Engine.Mathematics.Color.White); }
                    long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                    // The count covers 100 draws: 6,400 bytes would print as 64 a draw, and an
                    // icon that allocates nothing prints nothing.
                    if (b > 0) Console.WriteLine($"icon {VectorIcons.NameOf(icon)} allocates {b / 100.0} bytes a draw");
                }
            }
            foreach (var (name, open) in new (string, Func<EconomyWindow>)[]
            {
                ("shop", () => ShopUI.Show()!),
                ("profile", () => AchievementsUI.Instance!.ShowProfileWindow()),
                ("collection", CollectionUI.ShowStatic),
            })
                Measure(name, open, opens, frames);
        }
        finally
        {
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Needs at least one opening: with opens at 0 no window exists and the check after the loop
    /// throws. With 1 there is no repeat, so the later average and worst print as 0.
    /// </summary>
    private static void Measure(string name, Func<EconomyWindow> open, int opens, int frames)
    {
        using var world = new World(5);
        world.Scenes.Register(SceneDefinition.FromAction("Bench", _ =>
        {
            UiSystem.For(world).UseRenderer = false;
            var ui = new GameObject("Interface");
            UiBuilder.Canvas(ui, -100);
            ui.AddComponent<UIManager>();
            UiTemplates.RegisterAll();
            new GameObject("Progression").AddComponent<AchievementsUI>();
        }));
        world.Scenes.LoadScene("Bench");
        world.Tick(Frame);

        double first = 0, worst = 0, sum = 0;
        EconomyWindow? window = null;
        for (int i = 0; i < opens; i++)
        {
            // The clock covers the call and the tick that follows it, but not the closing below.
            var watch = Stopwatch.StartNew();
            window = open();
            world.Tick(Frame); // its first layout
            double ms = watch.Elapsed.TotalMilliseconds;
            // The first opening also builds the window, so it stays out of the average and the
            // worst; with 20 opens those cover the other 19.
            if (i == 0) first = ms;
            else { worst = Math.Max(worst, ms); sum += ms; }
            // The last opening is not closed, because the frame measurement needs its window.
            if (i < opens - 1)
            {
                window.CloseWindow();
                world.Tick(Frame);
                world.Tick(Frame);
            }
        }
        if (window is null || window.canvas is null || !UIManager.isTopWindow(window.canvas))
            throw new InvalidOperationException($"economy: the {name} window is not on top; nothing to measure.");

        // Two seconds of game time pass uncounted, so work left over from opening does not weigh
        // on the steady frames.
        for (int i = 0; i < 120; i++) world.Tick(Frame);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var frameWatch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) world.Tick(Frame);
        double us = frameWatch.Elapsed.TotalMicroseconds / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        // Checked again because a window that closed midway would make the figures describe an
        // empty screen.
        if (!UIManager.isTopWindow(window.canvas) || !window.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"economy: the {name} window closed during the frames.");
        Console.WriteLine($"economy: {name} opens in {first:0.0} ms the first time, {sum / Math.Max(1, opens - 1):0.0} ms after (worst {worst:0.0}; goal ≤ 50); open, a frame takes {us:0.0} µs and allocates {bytes:0.0} bytes (goal 0)");
    }
}
