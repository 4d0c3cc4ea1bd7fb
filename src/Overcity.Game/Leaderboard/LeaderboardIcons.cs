/*
 * Registers three vector icons, each under its field's name with a theme colour and the method
 * that draws it, when the static fields are initialised. The drawings place shapes by fractions of
 * the icon's box, with y growing downwards. Later shapes cover earlier ones, so the order of the
 * pen calls decides what stays visible.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Theme;
using Overcity.Game.Ui;

namespace Overcity.Game.Leaderboard;

/// <summary>The leaderboard's icons, drawn with the game's icon pen: a cup for the menu, a medal for the best three.</summary>
public static class LeaderboardIcons
{
    public static readonly VectorIcon Trophy = VectorIcons.Register(nameof(Trophy), GameTheme.Gold, DrawTrophy);
    public static readonly VectorIcon Medal = VectorIcons.Register(nameof(Medal), GameTheme.Gold, DrawMedal);
    public static readonly VectorIcon PlayerMark = VectorIcons.Register(nameof(PlayerMark), GameTheme.Red, DrawPlayer);

    private static void DrawTrophy(in IconPen p)
    {
        // Handles, cup, stem and base.
        p.Ring(0.22f, 0.32f, 0.12f, p.Main, 1.4f);
        p.Ring(0.78f, 0.32f, 0.12f, p.Main, 1.4f);
        p.Round(0.24f, 0.1f, 0.52f, 0.16f, 0.03f, p.Main);
        p.Circle(0.5f, 0.28f, 0.26f, p.Main);
        p.Rect(0.45f, 0.5f, 0.1f, 0.18f, p.Dark);
        p.Round(0.3f, 0.68f, 0.4f, 0.1f, 0.03f, p.Main);
        p.Round(0.22f, 0.8f, 0.56f, 0.12f, 0.03f, p.Dark);
        p.Line(0.38f, 0.18f, 0.36f, 0.36f, p.Light with { A = 0.6f }, 1.2f);
    }

    private static void DrawMedal(in IconPen p)
    {
        p.Tri(0.3f, 0.04f, 0.46f, 0.04f, 0.56f, 0.46f, GameTheme.Red * p.Light);
        p.Tri(0.7f, 0.04f, 0.54f, 0.04f, 0.44f, 0.46f, GameTheme.Cyan * p.Light);
        p.Circle(0.5f, 0.64f, 0.3f, p.Dark);
        // The disc is 0.03 smaller than the dark one and sits 0.02 higher, so the rim shows 0.05
        // at the bottom but 0.01 at the top.
        p.Circle(0.5f, 0.62f, 0.27f, p.Main);
        p.Ring(0.5f, 0.62f, 0.18f, p.Dark);
    }

    private static void DrawPlayer(in IconPen p)
    {
        p.Circle(0.5f, 0.32f, 0.18f, p.Main);
        p.Round(0.2f, 0.56f, 0.6f, 0.34f, 0.16f, p.Main);
    }
}
