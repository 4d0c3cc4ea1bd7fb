using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Platform;

public enum WindowMode { Windowed = 0, Borderless = 1, Fullscreen = 2 }

/// <summary>How the game's window is shown: mode, size in a window, vertical sync and a frame cap (0 = none).</summary>
public sealed record DisplayMode(WindowMode Mode, int Width, int Height, bool VSync, int FrameCap);

/// <summary>The window backend's side of <see cref="Display"/>.</summary>
public interface IDisplayBackend
{
    /// <summary>Sizes the monitor supports, largest last.</summary>
    IReadOnlyList<(int Width, int Height)> Resolutions { get; }

    /// <summary>Takes the mode in before the next frame is drawn.</summary>
    void Request(DisplayMode mode);

    /// <summary>Whether the window has the keyboard focus.</summary>
    bool IsFocused { get; }
}

/// <summary>
/// The window as the game sees it. Settings ask for a mode; the window backend applies it between
/// frames. Without a window (headless runs, tests) the mode is only remembered.
/// </summary>
public static class Display
{
    /// <summary>Sizes offered when the backend knows none (headless).</summary>
    public static readonly (int Width, int Height)[] CommonResolutions =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public static IDisplayBackend? Backend { get; set; }

    public static DisplayMode Current { get; private set; } = new(WindowMode.Windowed, Screen.DefaultWidth, Screen.DefaultHeight, true, 0);

    public static IReadOnlyList<(int Width, int Height)> Resolutions =>
        Backend?.Resolutions is { Count: > 0 } r ? r : CommonResolutions;

    /// <summary>True unless a window reports it lost the focus.</summary>
    public static bool IsFocused => Backend?.IsFocused ?? true;

    private static bool appliedOnce;

    /// <summary>Whether a mode was asked for in this run (the window opened with one).</summary>
    public static bool HasMode => appliedOnce;

    /// <summary>
    /// The owner of the stored window mode (the game's settings): the window key's toggle goes through it,
    /// so the settings show what the window does. Without one the toggle is applied as it is.
    /// </summary>
    public static Action<WindowMode>? ModeToggled { get; set; }

    /// <summary>The window key (F11, Alt+Enter): a window goes borderless full screen, anything else back to a window.</summary>
    public static void ToggleFullScreen()
    {
        var next = Current.Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        if (ModeToggled is { } owner) owner(next);
        else Apply(Current with { Mode = next });
    }

    public static void Apply(DisplayMode mode)
    {
        int w = Math.Clamp(mode.Width, 640, 16384), h = Math.Clamp(mode.Height, 360, 16384);
        int cap = mode.FrameCap is < 0 or > 1000 ? 0 : mode.FrameCap;
        var clean = mode with { Width = w, Height = h, FrameCap = cap };
        if (clean != mode) Log.Warning($"[Display] {mode} is out of range; using {clean}.");
        // The same mode again (settings applied at start after the window opened with them) changes nothing.
        if (clean == Current && appliedOnce) return;
        appliedOnce = true;
        Current = clean;
        Backend?.Request(clean);
    }
}
