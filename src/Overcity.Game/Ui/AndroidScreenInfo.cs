namespace Overcity.Game.Ui;

/// <summary>
/// Display metrics of a phone. On the desktop nothing fills them, so they stay at zero and the
/// advertising strip at the bottom of the screen is zero high.
/// </summary>
public static class AndroidScreenInfo
{
    /// <summary>Pixels per density-independent pixel.</summary>
    public static float Density { get; set; }
    public static int DensityDPI { get; set; }
    public static int HeightPixels { get; set; }
    public static int WidthPixels { get; set; }
    public static float ScaledDensity { get; set; }
    public static float XDPI { get; set; }
    public static float YDPI { get; set; }
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public static bool isTablet { get; set; }
    public static float size { get; set; }
    #pragma warning restore IDE1006
}
