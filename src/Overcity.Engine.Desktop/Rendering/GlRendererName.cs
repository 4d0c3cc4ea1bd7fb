/*
 * Asks OpenGL for its renderer string through one glGetString import per operating system, picked
 * at run time; anything other than Windows or macOS takes the Linux import.
 */
using System.Runtime.InteropServices;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>Reads the OpenGL renderer's name once the window's context is current.</summary>
internal static partial class GlRendererName
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>
    /// Each import binds on its first call, so a library absent on this platform does no harm until
    /// called, and a failed load surfaces inside Read.
    /// </summary>
    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringLinux(uint name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringWindows(uint name);

    [LibraryImport("/System/Library/Frameworks/OpenGL.framework/OpenGL", EntryPoint = "glGetString")]
    private static partial IntPtr GetStringMac(uint name);

    /// <summary>The renderer's name, or null where the driver's library cannot be reached.</summary>
    public static string? Read()
    {
        try
        {
            IntPtr text = OperatingSystem.IsWindows() ? GetStringWindows(GlRenderer)
                : OperatingSystem.IsMacOS() ? GetStringMac(GlRenderer)
                : GetStringLinux(GlRenderer);
            // The string belongs to the driver, so it is copied and never freed here.
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
