using System.Runtime.InteropServices;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Raylib_cs;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>
/// Reads the window's frame for <see cref="ScreenCapture"/>: requests wait until the frame is drawn (text
/// and all), then the pixels are copied out in one read and handed back. Encoding and writing are the
/// caller's, off the main loop.
/// </summary>
internal sealed class WindowCapture : IScreenCaptureBackend
{
    private readonly List<Action<Picture?>> waiting = [];

    public bool Request(Action<Picture?> done)
    {
        waiting.Add(done);
        return true;
    }

    /// <summary>Called after the frame is drawn, before it is shown.</summary>
    public unsafe void AfterDraw()
    {
        if (waiting.Count == 0) return;
        Picture? picture = null;
        try
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var rgba = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
                for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
                picture = new Picture(image.Width, image.Height, rgba, "Screen");
            }
            finally { Raylib.UnloadImage(image); }
        }
        catch (Exception e) when (e is ArgumentException or OutOfMemoryException)
        {
            Diagnostics.Log.Error($"[Window] The frame could not be read for a screenshot: {Diagnostics.LogText.Reason(e)}.");
        }
        var calls = waiting.ToArray();
        waiting.Clear();
        foreach (var done in calls) done(picture);
    }

    /// <summary>The card's texture limit, or the guess already in place when it cannot be asked.</summary>
    public static int ReadMaxTextureSize(int fallback)
    {
        if (!OperatingSystem.IsLinux()) return fallback;
        try
        {
            int value = 0;
            glGetIntegerv(0x0D33, ref value); // GL_MAX_TEXTURE_SIZE
            return value >= 1024 ? value : fallback;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return fallback; }
    }

    [DllImport("libGL.so.1")]
    private static extern void glGetIntegerv(int name, ref int value);
}
