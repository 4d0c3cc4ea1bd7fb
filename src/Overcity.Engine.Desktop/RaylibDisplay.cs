/*
 * Holds a requested window mode until the host calls ApplyPending, which takes it and brings the
 * window to that state. A later request replaces one still waiting. The size list is separate: it
 * is probed from the current monitor on first read and then kept, so it does not follow the window
 * to another monitor.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
using Raylib_cs;

namespace Overcity.Engine.Desktop;

/// <summary>Applies the requested window mode between frames: windowed at a size, borderless over the monitor, or full screen.</summary>
internal sealed class RaylibDisplay : IDisplayBackend
{
    private DisplayMode? pending;
    private List<(int, int)>? resolutions;

    public IReadOnlyList<(int Width, int Height)> Resolutions => resolutions ??= Probe();

    public bool IsFocused => Raylib.IsWindowFocused();

    public void Request(DisplayMode mode) => pending = mode;

    /// <summary>Called by the host before a frame.</summary>
    public void ApplyPending()
    {
        if (pending is not { } mode) return;
        // Cleared before the attempt, so a change that throws is logged once instead of being
        // retried each frame.
        pending = null;
        try
        {
            bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            bool fullscreen = Raylib.IsWindowFullscreen();
            // The toggles flip whatever state is current, so each is guarded by a check, and the
            // old special mode is left before the new one is entered.
            if (fullscreen && mode.Mode != WindowMode.Fullscreen) Raylib.ToggleFullscreen();
            if (borderless && mode.Mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
            switch (mode.Mode)
            {
                case WindowMode.Windowed:
                    Raylib.SetWindowSize(mode.Width, mode.Height);
                    break;
                case WindowMode.Borderless:
                    if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                    break;
                case WindowMode.Fullscreen:
                    Raylib.SetWindowSize(mode.Width, mode.Height);
                    if (!Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                    break;
            }
            if (mode.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            // A cap of zero leaves the frame rate unlimited.
            Raylib.SetTargetFPS(mode.FrameCap);
            Log.Info($"[Window] {mode.Mode}, {mode.Width}×{mode.Height}, vsync {(mode.VSync ? "on" : "off")}, frame cap {(mode.FrameCap > 0 ? mode.FrameCap.ToString() : "none")}.");
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Window] The window mode could not be changed");
        }
    }

    private static List<(int, int)> Probe()
    {
        var list = new List<(int, int)>();
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        // With an unknown monitor width every common size stays. On a 1600×900 monitor, 1920×1080
        // is dropped and 1600×900 itself is added below if missing.
        foreach (var (w, h) in Display.CommonResolutions)
            if (mw <= 0 || (w <= mw && h <= mh)) list.Add((w, h));
        if (mw > 0 && !list.Contains((mw, mh))) list.Add((mw, mh));
        if (list.Count == 0) list.Add((Screen.DefaultWidth, Screen.DefaultHeight));
        return list;
    }
}
