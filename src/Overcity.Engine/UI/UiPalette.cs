/*
 * Holds the interface colours as one immutable set, so that a whole look is swapped at once and
 * not colour by colour. The roles are required, so a palette that leaves one out does not compile;
 * only the state tints have defaults. To vary an existing palette, copy it using a with expression
 * and name just the roles that differ.
 */
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.UI;

/// <summary>
/// The colours of the interface by role. A game builds one and hands it to <see cref="UiTheme.Use"/> at
/// boot; <see cref="Plain"/> (greys and a blue accent) stands in until then.
/// </summary>
public sealed record UiPalette
{
    public required Color Panel { get; init; }
    /// <summary>
    /// In Plain this is the Panel colour without its transparency of 0.92; keep such a pair in step
    /// when changing either.
    /// </summary>
    public required Color PanelSolid { get; init; }
    public required Color PanelRaised { get; init; }
    public required Color PanelInset { get; init; }
    public required Color Border { get; init; }
    public required Color BorderBright { get; init; }
    public required Color Backdrop { get; init; }
    public required Color Accent { get; init; }
    public required Color TextPrimary { get; init; }
    public required Color TextSecondary { get; init; }
    public required Color TextDisabled { get; init; }
    public required Color Focus { get; init; }
    public required Color Selection { get; init; }
    public required UiTheme.ButtonStyle Primary { get; init; }
    /// <summary>
    /// UiBuilder.Button uses the theme's secondary style when the caller passes none.
    /// </summary>
    public required UiTheme.ButtonStyle Secondary { get; init; }
    public required UiTheme.ButtonStyle Danger { get; init; }
    public required UiTheme.ButtonStyle Positive { get; init; }
    /// <summary>
    /// Above 1 on purpose: it is a factor for brightening and not a colour to show.
    /// </summary>
    public Color HoverTint { get; init; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; init; } = new(0.82f, 0.82f, 0.82f);
    /// <summary>
    /// Also lowers alpha to 0.6, so disabled controls fade as well as darken.
    /// </summary>
    public Color DisabledTint { get; init; } = new(0.55f, 0.55f, 0.6f, 0.6f);

    /// <summary>A neutral palette for tools and tests that run without a game.</summary>
    public static readonly UiPalette Plain = new()
    {
        Panel = Color.Hex("#2A2A2E").WithAlpha(0.92f),
        PanelSolid = Color.Hex("#2A2A2E"),
        PanelRaised = Color.Hex("#38383E"),
        PanelInset = Color.Hex("#1E1E22"),
        Border = Color.Hex("#4A4A52"),
        BorderBright = Color.Hex("#6A6A74"),
        Backdrop = new(0, 0, 0, 0.5f),
        Accent = Color.Hex("#4A90E2"),
        TextPrimary = Color.Hex("#F0F0F0"),
        TextSecondary = Color.Hex("#B0B0B0"),
        TextDisabled = Color.Hex("#707070"),
        Focus = Color.Hex("#FFFFFF"),
        Selection = Color.Hex("#4A90E2").WithAlpha(0.35f),
        Primary = new(Color.Hex("#4A90E2"), Color.Hex("#7AB0F0"), Color.Hex("#FFFFFF")),
        Secondary = new(Color.Hex("#38383E"), Color.Hex("#6A6A74"), Color.Hex("#F0F0F0")),
        Danger = new(Color.Hex("#B03A3A"), Color.Hex("#D05A5A"), Color.Hex("#F0F0F0")),
        Positive = new(Color.Hex("#2F8A4F"), Color.Hex("#4FAA6F"), Color.Hex("#F0F0F0")),
    };
}
