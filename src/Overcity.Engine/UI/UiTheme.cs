using System.Numerics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

/// <summary>
/// The look of every screen in one place: palette, shapes, type sizes and spacing. Sizes are canvas units
/// of the 1024×576 reference layout; type sizes are chosen at a 1920×1080 reference and converted, so body
/// text is 24 px on a 1080p screen and 16 px at 720p.
/// </summary>
public static class UiTheme
{
    // --- palette ---
    public static readonly Color Panel = Color.Hex("#1B2433").WithAlpha(0.92f);
    public static readonly Color PanelSolid = Color.Hex("#1B2433");
    public static readonly Color PanelRaised = Color.Hex("#243047");
    public static readonly Color PanelInset = Color.Hex("#121925");
    public static readonly Color Border = Color.Hex("#3A4A66");
    public static readonly Color BorderBright = Color.Hex("#5A6F94");
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.55f);
    public static readonly Color Orange = Color.Hex("#FF8A00");
    public static readonly Color Gold = Color.Hex("#FFC83D");
    public static readonly Color Cyan = Color.Hex("#38D1FF");
    public static readonly Color Red = Color.Hex("#FF4D4D");
    public static readonly Color Green = Color.Hex("#5CE65C");
    public static readonly Color TextPrimary = Color.Hex("#F4F6FA");
    public static readonly Color TextSecondary = Color.Hex("#A9B4C6");
    public static readonly Color TextDisabled = Color.Hex("#66728A");
    public static readonly Color Focus = Color.Hex("#FFE08A");
    public static readonly Color Selection = Cyan.WithAlpha(0.35f);

    // --- type (reference 1080p pixels → canvas units) ---
    private const float UnitsPer1080Pixel = 576f / 1080f;
    public static float Px1080(float pixels) => pixels * UnitsPer1080Pixel;
    public static readonly float FontSmall = Px1080(18);
    public static readonly float FontBody = Px1080(24);
    public static readonly float FontHeading = Px1080(36);
    public static readonly float FontLargeNumber = Px1080(48);

    // --- shapes and spacing (canvas units) ---
    public const float Radius = 8f;
    public const float RadiusSmall = 5f;
    public const float Padding = 16f;
    public const float PaddingSmall = 8f;
    public const float Spacing = 10f;
    public const float ButtonHeight = 36f;
    public const float ButtonMinWidth = 120f;
    public const float ControlHeight = 30f;
    public const float IconSize = 24f;
    /// <summary>Nothing is placed closer than this to a screen edge.</summary>
    public const float SafeMargin = 16f;
    public static readonly Vector2 ReferenceLandscape = new(1024, 576);
    public static readonly Vector2 ReferencePortrait = new(576, 1024);

    // --- motion (real seconds) ---
    public const float TintFade = 0.08f;
    public const float WindowIn = 0.22f;
    public const float PressScale = 0.96f;

    /// <summary>The looks of a button style: body colour, border and label colour.</summary>
    public readonly record struct ButtonStyle(Color Body, Color Border, Color Label);

    public static readonly ButtonStyle Primary = new(Orange, Color.Hex("#FFB04D"), Color.Hex("#1B1206"));
    public static readonly ButtonStyle Secondary = new(PanelRaised, BorderBright, TextPrimary);
    public static readonly ButtonStyle Danger = new(Color.Hex("#C93A3A"), Red, TextPrimary);
    public static readonly ButtonStyle Positive = new(Color.Hex("#2FA84F"), Green, TextPrimary);

    /// <summary>State tints applied over a control's colours.</summary>
    public static readonly Color HoverTint = new(1.12f, 1.12f, 1.12f);
    public static readonly Color PressedTint = new(0.82f, 0.82f, 0.82f);
    public static readonly Color DisabledTint = new(0.55f, 0.55f, 0.6f, 0.6f);
}
