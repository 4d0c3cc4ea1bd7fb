/*
 * Draws five small vector icons from simple shapes. Each static field passes a name, a colour and
 * a draw method to VectorIcons.Register when the class is first used, and the drawing itself
 * happens later through the IconPen handed to that method. Coordinates are fractions of the icon's
 * box with y growing downward, and later shapes cover earlier ones, so the order of calls matters.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Game.Economy;

/// <summary>The economy's own icons: an empty star, a card, a trophy, a profile and a shop.</summary>
public static class EconomyIcons
{
    public static readonly VectorIcon StarEmpty = VectorIcons.Register(nameof(StarEmpty), Color.Hex("#3A4A66"), DrawStarEmpty);
    public static readonly VectorIcon Trophy = VectorIcons.Register(nameof(Trophy), Color.Hex("#FFC83D"), DrawTrophy);
    public static readonly VectorIcon Person = VectorIcons.Register(nameof(Person), Color.Hex("#38D1FF"), DrawPerson);
    public static readonly VectorIcon Cards = VectorIcons.Register(nameof(Cards), Color.Hex("#FF8A00"), DrawCards);
    public static readonly VectorIcon Store = VectorIcons.Register(nameof(Store), Color.Hex("#FF8A00"), DrawStore);

    private static void Star(in IconPen p, Color c)
    {
        const float cx = 0.5f, cy = 0.53f, r = 0.48f, ri = 0.2f;
        for (int i = 0; i < 5; i++)
        {
            // Tips sit 72 degrees apart starting straight up: for i = 0 the tip is (0.5, 0.05).
            // The two base corners lie 36 degrees to either side on the inner radius.
            float a0 = -MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            float a1 = a0 + MathF.PI / 5f;
            float a2 = a0 - MathF.PI / 5f;
            p.Tri(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0), cx + ri * MathF.Cos(a1), cy + ri * MathF.Sin(a1), cx + ri * MathF.Cos(a2), cy + ri * MathF.Sin(a2), c);
        }
        // The five triangles leave a pentagon open in the middle; a circle through their base
        // corners closes it.
        p.Circle(cx, cy, ri, c);
    }

    private static void DrawStarEmpty(in IconPen p) => Star(p, p.Main);

    private static void DrawTrophy(in IconPen p)
    {
        p.Round(0.26f, 0.1f, 0.48f, 0.42f, 0.14f, p.Main);
        p.Ring(0.22f, 0.28f, 0.12f, p.Main, 1.6f);
        p.Ring(0.78f, 0.28f, 0.12f, p.Main, 1.6f);
        p.Rect(0.45f, 0.5f, 0.1f, 0.22f, p.Dark);
        p.Round(0.3f, 0.72f, 0.4f, 0.16f, 0.04f, p.Main);
    }

    private static void DrawPerson(in IconPen p)
    {
        p.Circle(0.5f, 0.32f, 0.19f, p.Main);
        p.Round(0.18f, 0.58f, 0.64f, 0.36f, 0.16f, p.Main);
    }

    private static void DrawCards(in IconPen p)
    {
        // Back card first, so the front one overlaps it; the dot is the front card's centre (0.38
        // + 0.46 / 2 = 0.61).
        p.Round(0.14f, 0.2f, 0.46f, 0.64f, 0.06f, p.Dark);
        p.Round(0.38f, 0.14f, 0.46f, 0.64f, 0.06f, p.Main);
        p.Circle(0.61f, 0.46f, 0.1f, p.Light);
    }

    private static void DrawStore(in IconPen p)
    {
        p.Rect(0.16f, 0.42f, 0.68f, 0.46f, p.Dark);
        // Two triangles sharing a diagonal make the roof, a trapezoid wider at the eaves than at
        // the top.
        p.Tri(0.1f, 0.42f, 0.9f, 0.42f, 0.8f, 0.16f, p.Main);
        p.Tri(0.1f, 0.42f, 0.8f, 0.16f, 0.2f, 0.16f, p.Main);
        p.Rect(0.42f, 0.58f, 0.16f, 0.3f, p.Light);
    }
}
