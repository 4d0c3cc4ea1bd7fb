/*
 * Builds a screen of three scrolled lists in a world without a renderer and times whole ticks of
 * it. Run warms the scene up once, then calls Measure twice on the same world: first with a change
 * callback that does nothing, then with one that moves the scripted pointer and rewrites a label.
 * Frame pairs each world tick with a step of the scripted input, and both the warm-up and the
 * measurements go through it.
 */
using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Game.Ui;
using Overcity.Game.Theme;

namespace Overcity.Bench.UI;

/// <summary>
/// Frame cost of the interface: a 1280×720 screen with 300 widgets (buttons, labels, switches, sliders,
/// bars, icons) in three scrolled lists. Reports microseconds and bytes allocated per frame for layout,
/// drawing and input routing, first on a screen where nothing changes, then with the pointer sweeping
/// across the buttons and a counter label changing every frame.
/// </summary>
public static class UiFrameBench
{
    public static void Run(int warmup = 300, int frames = 2000)
    {
        using var world = new World(1);
        // The pointer rests at x = 5, left of the first column at x = 16, so no widget is under it
        // during the steady run.
        var input = new ScriptedUiInput { PointerPosition = new Vector2(5, 5) };
        int widgets = 0;
        Text? counter = null;
        world.Scenes.Register(SceneDefinition.FromAction("Bench", _ =>
        {
            var ui = UiSystem.For(world);
            ui.UseRenderer = false;
            ui.Input = input;
            var root = new GameObject(world, "Canvas");
            UiBuilder.Canvas(root);
            var rt = root.GetComponent<RectTransform>()!;
            for (int column = 0; column < 3; column++)
            {
                var panel = UiBuilder.Panel(rt, "Column " + column);
                // Columns start at x = 16, 352 and 688; each is 320 wide, which leaves gaps of 16.
                panel.Place(new Vector2(0, 1), new Vector2(16 + column * 336, -16), new Vector2(320, 544));
                var scroll = UiBuilder.ScrollView(panel, out var content);
                scroll.Stretch(8, 8, 8, 8);
                var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
                // Twenty rows of 30 with 19 gaps of 4 come to 676, more than the panel's height of
                // 544, so the lists really have something to scroll.
                list.FitContent = true;
                list.Spacing = 4;
                for (int i = 0; i < 20; i++)
                {
                    var row = UiBuilder.Element("Row", content);
                    row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
                    var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
                    h.StretchChildren = false;
                    h.Spacing = 4;
                    UiBuilder.Icon(row, GameIcons.All[i % 20], 24);
                    var label = UiBuilder.Label(row, "Item " + i, UiTheme.FontBody);
                    label.RectTransform.SizeDelta = new Vector2(80, 28);
                    // Keeps only the first label made, the top row of the first column; the busy
                    // run changes its text.
                    counter ??= label;
                    var button = UiBuilder.Button(row, "Buy", null, UiTheme.Primary);
                    button.SizeDelta = new Vector2(70, 28);
                    UiBuilder.Switch(row, i % 2 == 0, null);
                    var bar = UiBuilder.ProgressBar(row, GameTheme.Cyan, i / 20f);
                    bar.RectTransform.ParentRect!.SizeDelta = new Vector2(40, 10);
                    // Icon, label, button, switch and bar make five a row: 3 columns × 20 rows × 5
                    // = 300.
                    widgets += 5;
                }
            }
        }));
        world.Scenes.LoadScene("Bench");
        for (int i = 0; i < warmup; i++) Frame(world, input);

        var (us, worst, bytes) = Measure(world, input, frames, _ => { });
        var commands = UiSystem.For(world).Output.Count;
        Console.WriteLine($"ui: {widgets} widgets, {commands} draw commands per frame");
        Console.WriteLine($"ui steady: {us:0.0} µs/frame (worst {worst:0.0}), {bytes:0.0} bytes allocated/frame over {frames} frames");

        // The texts are made before measuring, so the busy figure does not include the cost of
        // turning numbers into strings.
        var numbers = Enumerable.Range(0, 64).Select(n => n.ToString()).ToArray();
        (us, worst, bytes) = Measure(world, input, frames, i =>
        {
            // The remainders keep x within 200 to 1099 and y within 60 to 659. Frame 130 puts the
            // pointer at (210, 450), as 910 % 900 is 10.
            input.PointerPosition = new Vector2(200 + (i * 7) % 900, 60 + (i * 3) % 600);
            counter!.Value = numbers[i % numbers.Length];
        });
        Console.WriteLine($"ui busy:   {us:0.0} µs/frame (worst {worst:0.0}), {bytes:0.0} bytes allocated/frame (pointer sweeping, a label changing)");
    }

    private static void Frame(World world, ScriptedUiInput input)
    {
        world.Tick(1.0 / 60);
        // Advances the input only after the tick has read it, so each frame sees one state of the
        // pointer.
        input.NextFrame();
    }

    /// <summary>
    /// Calls change before each tick, inside the timed span, so its own cost counts and its effect
    /// shows in the same frame. Only allocations of the calling thread are counted.
    /// </summary>
    private static (double us, double worst, double bytes) Measure(World world, ScriptedUiInput input, int frames, Action<int> change)
    {
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        double worst = 0;
        for (int i = 0; i < frames; i++)
        {
            double t0 = watch.Elapsed.TotalMicroseconds;
            change(i);
            Frame(world, input);
            // One running clock serves both figures: differences between readings give the slowest
            // frame, and the total gives the average.
            worst = Math.Max(worst, watch.Elapsed.TotalMicroseconds - t0);
        }
        double us = watch.Elapsed.TotalMicroseconds / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return (us, worst, bytes);
    }
}
