/*
 * Averages the frame rate between refreshes from a running frame count and its own clock, and
 * draws the cached text on every visible call. Draw must run once per frame, since a second call
 * would see the same key press and toggle back.
 */
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Desktop.Rendering;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Raylib_cs;
using Color = Overcity.Engine.Mathematics.Color;

namespace Overcity.Engine.Desktop;

/// <summary>
/// Developer frame counter (only with --dev): F3 shows frames per second, frame time, draws and
/// visible objects in the top-right corner. The text is rebuilt four times a second, not every frame.
/// </summary>
internal sealed class DevOverlay
{
    private bool visible;
    private string text = "";
    private double nextRefresh;
    private long framesAtRefresh;
    private double secondsAtRefresh;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    internal void Draw(RenderSystem render, FrameStats stats, SceneRenderer scene, int screenWidth)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) visible = !visible;
        if (!visible) return;
        double now = clock.Elapsed.TotalSeconds;
        // Nothing refreshes while hidden, so the first figure after showing averages the whole
        // hidden stretch.
        if (now >= nextRefresh)
        {
            // 15 frames in 0.25 s give 60 fps and 16.7 ms; the floor prevents division by zero.
            double fps = (stats.Frames - framesAtRefresh) / Math.Max(1e-6, now - secondsAtRefresh);
            // The counts are momentary values, not averages.
            text = string.Format(CultureInfo.InvariantCulture, "{0:0} fps  {1:0.0} ms  draws {2}  visible {3}  culled {4}",
                fps, fps > 0 ? 1000.0 / fps : 0, scene.DrawCalls, render.Queue.VisibleCount, render.Queue.CulledCount);
            framesAtRefresh = stats.Frames;
            secondsAtRefresh = now;
            nextRefresh = now + 0.25;
        }
        const float size = 16f;
        var box = render.TextMetrics.Measure(text, size);
        // 8 units of padding each side leave the right edge at screenWidth - 12, matching the top
        // margin.
        var rect = new RectF(screenWidth - box.X - 28f, 12f, box.X + 16f, size + 10f);
        render.Canvas.FillRoundedRect(rect, 6f, Color.Hex("#1B2433").WithAlpha(0.85f));
        render.Canvas.Text(text, new Vector2(rect.X + 8f, rect.Y + 5f), size, Color.Hex("#5CE65C"));
    }
}
