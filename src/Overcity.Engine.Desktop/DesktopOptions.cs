using Overcity.Engine.Core;

namespace Overcity.Engine.Desktop;

/// <summary>How the desktop host opens its window and how long it runs.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Game";
    /// <summary>Stop after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    /// <summary>Write a PNG of the last frame here (with <see cref="Frames"/>, or when the window closes).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Developer shortcuts on.</summary>
    public bool Dev { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Most frames per second (a backstop where vsync is off or missing); 0 for none.</summary>
    public int FrameCap { get; init; } = 144;
    /// <summary>Multisampled edges; smooth silhouettes for a few percent of a real GPU.</summary>
    public bool Antialiasing { get; init; } = true;
    /// <summary>The window mode to take once the window is open (the player's stored choice); none keeps the defaults.</summary>
    public Platform.DisplayMode? InitialMode { get; init; }
    /// <summary>Texts whose characters go into the first glyph atlas (others are added when first drawn).</summary>
    public IReadOnlyList<string> GlyphTexts { get; init; } = [];

    /// <summary>The content file of the interface font; null for <see cref="DesktopHost.FontFileName"/> in "fonts".</summary>
    public string? FontFile { get; init; }
    /// <summary>Runs once the window is open and before the first frame: installs input and audio devices.</summary>
    public Action<World>? DevicesInstaller { get; init; }

    /// <summary>When set, every frame advances exactly this much game time (a scripted run plays as it would headless).</summary>
    public double? FixedFrameSeconds { get; init; }
    /// <summary>When set, the scene is drawn at this render scale whatever the game's settings say (benchmarks compare scales).</summary>
    public float? FixedRenderScale { get; init; }
}
