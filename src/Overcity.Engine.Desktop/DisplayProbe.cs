using System.Runtime.InteropServices;

namespace Overcity.Engine.Desktop;

/// <summary>
/// Finds out whether a window can open at all. Opening one without a reachable display kills the process
/// inside the native window library, so the host asks first and explains instead.
/// <para>
/// The probe's connection to the X server is held until the window is open (<paramref name="held"/>): an X
/// server started without -noreset resets when its last client leaves, and a window opened into that reset
/// crashes. Dispose it once the window exists.
/// </para>
/// </summary>
public static class DisplayProbe
{
    /// <summary>True when a window can be opened; otherwise a message the player can act on.</summary>
    public static bool CanOpenWindow(out string message, out IDisposable? held)
    {
        message = "";
        held = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            message = string.IsNullOrWhiteSpace(wayland)
                ? "No display found (DISPLAY is not set), so the game window cannot open. Run the game from a desktop session, or use --headless."
                : "This Wayland session offers no X display (DISPLAY is not set); the game window needs XWayland. Enable it, or use --headless.";
            return false;
        }
        try
        {
            IntPtr handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                message = $"The display \"{display}\" cannot be reached, so the game window cannot open. Check that the X server is running and allows this user, or use --headless.";
                return false;
            }
            held = new Connection(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            message = "The X11 client library (libX11.so.6) is missing, so the game window cannot open. Install the packages libx11-6 libgl1 libxcursor1 libxrandr2 libxinerama1 libxi6, or use --headless.";
            return false;
        }
    }

    /// <summary>The probe's open connection; closing it twice is harmless.</summary>
    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
