using System.Numerics;
using System.Runtime.InteropServices;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;

namespace Overcity.Engine.Desktop.Input;

/// <summary>
/// Mouse button presses and releases as the X server reports them, each with the pointer position of its
/// moment. The window library only keeps each button's state at the end of a frame, so a press and release
/// between two frames (a touchpad tap, a quick click at a low frame rate) vanish and a release is placed
/// where the pointer is at the end of the frame; this stream keeps both. It listens on a connection of its
/// own: the server's raw button events (every client may have them) and the motion in the game's window.
/// Null where there is no X server or no input extension; the device then falls back to the frame state.
/// </summary>
internal sealed class X11ButtonEvents
{
    private const int MotionNotify = 6;
    private const int GenericEvent = 35;
    private const long PointerMotionMask = 1L << 6;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const long XaCardinal = 6;

    private readonly IntPtr display;
    private readonly IntPtr window;
    private readonly int inputOpcode;
    // One XEvent (a union of 24 longs), reused for every event read.
    private readonly IntPtr eventBuffer = Marshal.AllocHGlobal(24 * 8);
    private Vector2 pointer;
    private bool seenPointer;

    private X11ButtonEvents(IntPtr display, IntPtr window, int inputOpcode)
    {
        this.display = display;
        this.window = window;
        this.inputOpcode = inputOpcode;
    }

    /// <summary>Starts listening for the window this process opened; null when that cannot be done here.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var root = XDefaultRootWindow(display);
            var window = FindWindowOf(display, root, Environment.ProcessId, XInternAtom(display, "_NET_WM_PID", false), depth: 0);
            if (window == IntPtr.Zero)
            {
                XCloseDisplay(display);
                return null;
            }
            XSelectInput(display, window, (IntPtr)PointerMotionMask);
            SelectRawButtons(display, root);
            XFlush(display);
            return new X11ButtonEvents(display, window, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"[Input] Mouse buttons are read once a frame ({LogText.Reason(e)}).");
            return null;
        }
    }

    /// <summary>
    /// Adds the button edges that arrived since the last call to <paramref name="state"/>, in order, each
    /// at the pointer position of its moment. Presses count only over the window (of the given size) while
    /// it has the focus. <paramref name="framePointer"/> is where the window saw the pointer this frame.
    /// </summary>
    /// <remarks>
    /// While a button is held the window library has the pointer to itself (the server's implicit grab), so
    /// no motion reaches this connection and a release's position is taken from the first motion after it,
    /// or, when the pointer has not moved since, from where it is now.
    /// </remarks>
    public void Drain(InputState state, Vector2 framePointer, Vector2 windowSize)
    {
        if (!seenPointer)
        {
            pointer = framePointer;
            seenPointer = true;
        }
        MouseButton? releasing = null;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            int type = Marshal.ReadInt32(eventBuffer, 0);
            if (type == MotionNotify)
            {
                if (Marshal.ReadIntPtr(eventBuffer, 32) != window) continue;
                pointer = new Vector2(Marshal.ReadInt32(eventBuffer, 64), Marshal.ReadInt32(eventBuffer, 68));
                Release(state, ref releasing);
                continue;
            }
            if (type != GenericEvent || Marshal.ReadInt32(eventBuffer, 32) != inputOpcode) continue;
            int kind = Marshal.ReadInt32(eventBuffer, 36);
            if (kind is not (XIRawButtonPress or XIRawButtonRelease) || !XGetEventData(display, eventBuffer)) continue;
            MouseButton? button;
            try { button = ButtonOf(Marshal.ReadInt32(Marshal.ReadIntPtr(eventBuffer, 48), 56)); }
            finally { XFreeEventData(display, eventBuffer); }
            if (button is null) continue;
            // Whatever comes next, a release waiting for its position has it now: the pointer has not moved.
            Release(state, ref releasing);
            if (kind == XIRawButtonRelease)
            {
                if (state.MouseButtons.IsDown((int)button.Value)) releasing = button;
                continue;
            }
            bool over = pointer.X >= 0 && pointer.Y >= 0 && pointer.X < windowSize.X && pointer.Y < windowSize.Y;
            if (over && state.HasFocus) state.AddMouseEdge(button.Value, true, pointer);
        }
        if (releasing is not null)
        {
            if (XQueryPointer(display, window, out _, out _, out _, out _, out int x, out int y, out _)) pointer = new Vector2(x, y);
            Release(state, ref releasing);
        }
        pointer = framePointer;
    }

    private void Release(InputState state, ref MouseButton? releasing)
    {
        if (releasing is not { } button) return;
        state.AddMouseEdge(button, false, pointer);
        releasing = null;
    }

    private static MouseButton? ButtonOf(int x11Button) => x11Button switch
    {
        1 => MouseButton.Left,
        2 => MouseButton.Middle,
        3 => MouseButton.Right,
        8 => MouseButton.Side,
        9 => MouseButton.Extra,
        _ => null, // 4 to 7 are the wheel's notches
    };

    private static void SelectRawButtons(IntPtr display, IntPtr root)
    {
        var bits = new byte[4];
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var handle = GCHandle.Alloc(bits, GCHandleType.Pinned);
        try
        {
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = bits.Length, Mask = handle.AddrOfPinnedObject() };
            XISelectEvents(display, root, ref mask, 1);
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>The top-level window whose _NET_WM_PID is <paramref name="pid"/> (the window library sets it).</summary>
    private static IntPtr FindWindowOf(IntPtr display, IntPtr parent, int pid, IntPtr pidAtom, int depth)
    {
        if (depth > 3 || XQueryTree(display, parent, out _, out _, out var children, out uint count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (PidOf(display, child, pidAtom) == pid) return child;
            }
            for (int i = 0; i < count; i++)
            {
                var found = FindWindowOf(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), pid, pidAtom, depth + 1);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private static long PidOf(IntPtr display, IntPtr window, IntPtr pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, (IntPtr)XaCardinal, out _, out int format, out var items, out _, out var data) != 0)
            return -1;
        try { return format == 32 && items != 0 && data != IntPtr.Zero ? Marshal.ReadInt64(data) : -1; }
        finally { if (data != IntPtr.Zero) XFree(data); }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSelectInput(IntPtr display, IntPtr window, IntPtr mask);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr e);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
    [DllImport("libX11.so.6")]
    private static extern bool XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int x, out int y, out uint mask);
    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, bool delete,
        IntPtr requestedType, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
