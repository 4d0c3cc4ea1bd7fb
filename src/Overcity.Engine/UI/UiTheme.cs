using System.Numerics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

/// <summary>
/// The look of every screen in one place: the palette (the game's, handed over at boot), shapes, type
/// sizes and spacing. Sizes are canvas units of the 1024×576 reference layout; type sizes are chosen at a
/// 1920×1080 reference and converted, so body text is 24 px on a 1080p screen and 16 px at 720p.
/// </summary>
public static class UiTheme
{
    private static UiPalette palette = UiPalette.Plain;

    /// <summary>The colours in use: <see cref="UiPalette.Plain"/> until the game hands over its own at boot.</summary>
    public static UiPalette Palette => palette;

    /// <summary>Switches every screen built from now on to <paramref name="colours"/>.</summary>
    public static void Use(UiPalette colours) => palette = colours ?? throw new ArgumentNullException(nameof(colours));

    // --- palette (the roles controls draw with) ---
    public static Color Panel => palette.Panel;
    public static Color PanelSolid => palette.PanelSolid;
    public static Color PanelRaised => palette.PanelRaised;
    public static Color PanelInset => palette.PanelInset;
    public static Color Border => palette.Border;
    public static Color BorderBright => palette.BorderBright;
    public static Color Backdrop => palette.Backdrop;
    /// <summary>The colour that marks what is on, chosen or typed: toggles, slider fills, the caret.</summary>
    public static Color Accent => palette.Accent;
    public static Color TextPrimary => palette.TextPrimary;
    public static Color TextSecondary => palette.TextSecondary;
    public static Color TextDisabled => palette.TextDisabled;
    public static Color Focus => palette.Focus;
    public static Color Selection => palette.Selection;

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

    public static ButtonStyle Primary => palette.Primary;
    public static ButtonStyle Secondary => palette.Secondary;
    public static ButtonStyle Danger => palette.Danger;
    public static ButtonStyle Positive => palette.Positive;

    /// <summary>State tints applied over a control's colours.</summary>
    public static Color HoverTint => palette.HoverTint;
    public static Color PressedTint => palette.PressedTint;
    public static Color DisabledTint => palette.DisabledTint;
}
