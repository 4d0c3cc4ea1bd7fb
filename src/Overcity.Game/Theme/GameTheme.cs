/*
 * Holds the interface colours as fixed values and gathers them into one UiPalette, which files
 * them under the engine's role names: Orange becomes Accent, and Cyan at 35 % opacity becomes
 * Selection. Game code can use a colour by name, while engine controls get theirs through the
 * palette. Gold has no role there, so changing it touches only code that names it.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Game.Theme;

/// <summary>
/// The game's colours: dark blue panels, orange for what the player acts on, gold for money and
/// rewards, cyan for upgrade points and armour. <see cref="Palette"/> is what the boot hands the engine.
/// </summary>
public static class GameTheme
{
    /// <summary>
    /// Shares its RGB with PanelSolid at 92 % opacity, so a change of hue belongs in both lines.
    /// </summary>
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

    /// <summary>
    /// Must stay below the colours it copies: static initialisers run in textual order, so above
    /// them it would silently take default values. In the four button sets the third colour is
    /// TextPrimary, except in Primary, where bright orange is paired with a near-black.
    /// </summary>
    public static readonly UiPalette Palette = new()
    {
        Panel = Panel,
        PanelSolid = PanelSolid,
        PanelRaised = PanelRaised,
        PanelInset = PanelInset,
        Border = Border,
        BorderBright = BorderBright,
        Backdrop = Backdrop,
        Accent = Orange,
        TextPrimary = TextPrimary,
        TextSecondary = TextSecondary,
        TextDisabled = TextDisabled,
        Focus = Focus,
        Selection = Cyan.WithAlpha(0.35f),
        Primary = new(Orange, Color.Hex("#FFB04D"), Color.Hex("#1B1206")),
        Secondary = new(PanelRaised, BorderBright, TextPrimary),
        Danger = new(Color.Hex("#C93A3A"), Red, TextPrimary),
        Positive = new(Color.Hex("#2FA84F"), Green, TextPrimary),
        HoverTint = new(1.12f, 1.12f, 1.12f),
        PressedTint = new(0.82f, 0.82f, 0.82f),
        DisabledTint = new(0.55f, 0.55f, 0.6f, 0.6f),
    };
}
