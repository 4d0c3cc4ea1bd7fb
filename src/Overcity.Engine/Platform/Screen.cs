namespace Overcity.Engine.Platform;

/// <summary>
/// The size of the game's drawing surface in pixels. The window backend updates it every frame;
/// headless runs keep the reference size so layouts behave as on a 1280×720 window.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;
    public static bool FullScreen { get; private set; }

    /// <summary>Called by the backend; sizes below one pixel (a minimised window) are kept at one.</summary>
    public static void SetSize(int width, int height, bool fullScreen = false)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        FullScreen = fullScreen;
    }
}
