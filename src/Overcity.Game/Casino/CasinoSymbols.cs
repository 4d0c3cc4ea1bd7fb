/*
 * Draws the twelve reel symbols as vector icons and registers them by name when the class is
 * initialised. A reel cell named "7" gets its picture by way of ResourceName, which gives "07",
 * and Find, which looks that name up. The drawing methods work in a unit square with y downwards
 * and paint in order, so later shapes cover earlier ones: usually a dark shape, the main colour
 * over it, then a translucent highlight. Colours that are not the pen's own are multiplied by its
 * Light or Dark, so they take on the pen's shade as well.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Theme;
using Overcity.Game.Ui;

namespace Overcity.Game.Casino;

/// <summary>
/// The reels' twelve symbols, drawn with the game's icon pen and registered under the names a symbol's
/// picture is loaded by: "01" to "09" for the symbols 1 to 9, then "10", "11", "12".
/// </summary>
public static class CasinoSymbols
{
    private static readonly Color Cherry = Color.Hex("#E8324A");
    /// <summary>
    /// Not the colour of a symbol: it is shared by the stems and leaves of the fruits and by the
    /// melon's rind.
    /// </summary>
    private static readonly Color Leaf = Color.Hex("#4CC45A");
    private static readonly Color Lemon = Color.Hex("#FFE14D");
    private static readonly Color OrangeFruit = Color.Hex("#FF9A2E");
    private static readonly Color Plum = Color.Hex("#9B4DDB");
    private static readonly Color Grape = Color.Hex("#6A5BE8");
    private static readonly Color Melon = Color.Hex("#FF5C6E");
    private static readonly Color Seven = Color.Hex("#FF3B3B");
    private static readonly Color Bell = Color.Hex("#FFC83D");
    /// <summary>
    /// The dark plate of the bar symbol; its frame and letters are drawn in the theme's gold.
    /// </summary>
    private static readonly Color Bar = Color.Hex("#2B3548");
    private static readonly Color Diamond = Color.Hex("#5FE3FF");
    private static readonly Color Clover = Color.Hex("#3FD46B");

    /// <summary>
    /// Has to stay below the colours: static fields are initialised in the order they are written,
    /// and Register takes the colours at once, so higher up it would get empty ones. Symbol n is at
    /// index n - 1, and the names must match what ResourceName returns.
    /// </summary>
    public static readonly IReadOnlyList<VectorIcon> All =
    [
        VectorIcons.Register("01", Cherry, DrawCherries),
        VectorIcons.Register("02", Lemon, DrawLemon),
        VectorIcons.Register("03", OrangeFruit, DrawOrange),
        VectorIcons.Register("04", Plum, DrawPlum),
        VectorIcons.Register("05", Grape, DrawGrapes),
        VectorIcons.Register("06", Melon, DrawMelon),
        VectorIcons.Register("07", Seven, DrawSeven),
        VectorIcons.Register("08", Bell, DrawBell),
        VectorIcons.Register("09", Bar, DrawBar),
        VectorIcons.Register("10", Diamond, DrawDiamond),
        VectorIcons.Register("11", GameTheme.Gold, DrawStar),
        VectorIcons.Register("12", Clover, DrawClover),
    ];

    /// <summary>The picture's name for a symbol's object name: "0" before the symbols 1 to 9.</summary>
    public static string ResourceName(string objectName) =>
        int.TryParse(objectName, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n is >= 1 and <= 9 ? "0" + objectName : objectName;

    /// <summary>The symbol's icon by its picture's name, or none.</summary>
    public static VectorIcon Find(string resourceName)
    {
        // Reading the field forces the initialisers to run. The class has no static constructor,
        // so a call to a static method alone does not guarantee that.
        _ = All; // registers the set on first use
        return VectorIcons.Find(resourceName);
    }

    /// <summary>
    /// The stems come first, so the fruits cover their lower ends.
    /// </summary>
    private static void DrawCherries(in IconPen p)
    {
        p.Line(0.32f, 0.62f, 0.5f, 0.14f, Leaf * p.Light, 1.4f);
        p.Line(0.68f, 0.66f, 0.5f, 0.14f, Leaf * p.Light, 1.4f);
        p.Tri(0.5f, 0.14f, 0.78f, 0.08f, 0.64f, 0.24f, Leaf * p.Light);
        // The dark disc is larger and 0.01 lower than the main one, which leaves a rim of 0.01 at
        // the top and 0.03 at the bottom, like a shadow.
        p.Circle(0.3f, 0.7f, 0.19f, p.Dark);
        p.Circle(0.3f, 0.69f, 0.17f, p.Main);
        p.Circle(0.68f, 0.74f, 0.19f, p.Dark);
        p.Circle(0.68f, 0.73f, 0.17f, p.Main);
        p.Circle(0.25f, 0.64f, 0.045f, p.Light with { A = 0.8f });
        p.Circle(0.63f, 0.68f, 0.045f, p.Light with { A = 0.8f });
    }

    private static void DrawLemon(in IconPen p)
    {
        // Both discs have their top at 0.2, so the dark one shows only round the sides and below,
        // up to 0.04 thick.
        p.Circle(0.5f, 0.52f, 0.32f, p.Dark);
        p.Circle(0.5f, 0.5f, 0.3f, p.Main);
        // The tips reach out to 0.12 and 0.88, while the bases lie inside the main disc, so no gap
        // shows between them.
        p.Tri(0.12f, 0.5f, 0.24f, 0.4f, 0.24f, 0.6f, p.Main);
        p.Tri(0.88f, 0.5f, 0.76f, 0.4f, 0.76f, 0.6f, p.Main);
        p.Circle(0.4f, 0.4f, 0.07f, p.Light with { A = 0.6f });
    }

    private static void DrawOrange(in IconPen p)
    {
        p.Circle(0.5f, 0.56f, 0.34f, p.Dark);
        p.Circle(0.5f, 0.54f, 0.32f, p.Main);
        p.Tri(0.5f, 0.22f, 0.76f, 0.1f, 0.66f, 0.28f, Leaf * p.Light);
        p.Circle(0.5f, 0.24f, 0.04f, Leaf * p.Dark);
        p.Circle(0.38f, 0.44f, 0.07f, p.Light with { A = 0.55f });
    }

    private static void DrawPlum(in IconPen p)
    {
        p.Circle(0.5f, 0.58f, 0.3f, p.Dark);
        p.Circle(0.5f, 0.56f, 0.28f, p.Main);
        // The crease stays within the main disc, which runs from 0.28 to 0.84.
        p.Line(0.5f, 0.3f, 0.5f, 0.82f, p.Dark, 1.1f);
        p.Line(0.5f, 0.3f, 0.56f, 0.12f, Leaf * p.Dark, 1.4f);
        p.Tri(0.56f, 0.16f, 0.84f, 0.14f, 0.68f, 0.3f, Leaf * p.Light);
        p.Circle(0.38f, 0.48f, 0.06f, p.Light with { A = 0.5f });
    }

    private static void DrawGrapes(in IconPen p)
    {
        // Centres of the berries, paired by index: rows of three, two and one. Both arrays need
        // the same length.
        float[] xs = [0.32f, 0.5f, 0.68f, 0.41f, 0.59f, 0.5f];
        float[] ys = [0.4f, 0.4f, 0.4f, 0.58f, 0.58f, 0.76f];
        for (int i = 0; i < xs.Length; i++)
        {
            // Berries in a row are 0.18 apart but 0.22 wide, so they overlap. Finishing each one
            // before the next lets the dark rim of the later berry separate it from its neighbour.
            p.Circle(xs[i], ys[i] + 0.01f, 0.12f, p.Dark);
            p.Circle(xs[i], ys[i], 0.11f, p.Main);
            p.Circle(xs[i] - 0.04f, ys[i] - 0.04f, 0.03f, p.Light with { A = 0.6f });
        }
        p.Line(0.5f, 0.3f, 0.56f, 0.1f, Leaf * p.Dark, 1.4f);
        p.Tri(0.54f, 0.2f, 0.82f, 0.12f, 0.7f, 0.3f, Leaf * p.Light);
    }

    private static void DrawMelon(in IconPen p)
    {
        // A slice: green rind, pale band, red flesh, black seeds.
        p.Clip(0f, 0.3f, 1f, 0.7f);
        // The three circles share a centre on the clip's upper edge, so only their lower halves
        // remain. Their radii leave a rind of 0.05 and a pale band of 0.04.
        p.Circle(0.5f, 0.3f, 0.44f, Leaf * p.Light);
        p.Circle(0.5f, 0.3f, 0.39f, new Color(0.95f, 0.95f, 0.8f) * p.Light);
        p.Circle(0.5f, 0.3f, 0.35f, p.Main);
        p.Unclip();
        // Drawn after Unclip because it starts at 0.27, above the clipped area. It spans 0.06 to
        // 0.94, the full width of the slice.
        p.Rect(0.06f, 0.27f, 0.88f, 0.04f, p.Dark);
        // The seeds zigzag: x goes from 0.26 to 0.74 in steps of 0.12, while y alternates between
        // 0.42 and 0.52.
        for (int i = 0; i < 5; i++) p.Circle(0.26f + i * 0.12f, 0.42f + (i % 2) * 0.1f, 0.025f, new Color(0.1f, 0.08f, 0.08f) * p.Light);
    }

    private static void DrawSeven(in IconPen p)
    {
        // The dark strokes are wider and lie slightly lower, so they edge the main strokes drawn
        // over them.
        p.Line(0.24f, 0.2f, 0.78f, 0.2f, p.Dark, 3.6f);
        p.Line(0.78f, 0.2f, 0.44f, 0.86f, p.Dark, 3.6f);
        p.Line(0.24f, 0.18f, 0.76f, 0.18f, p.Main, 2.6f);
        p.Line(0.76f, 0.18f, 0.42f, 0.84f, p.Main, 2.6f);
        p.Line(0.3f, 0.16f, 0.5f, 0.16f, p.Light with { A = 0.6f }, 0.8f);
    }

    private static void DrawBell(in IconPen p)
    {
        p.Circle(0.5f, 0.14f, 0.06f, p.Dark);
        p.Circle(0.5f, 0.4f, 0.24f, p.Main);
        // As wide as the circle above (0.26 to 0.74) and starting at its middle, so the dome runs
        // straight into the sides.
        p.Rect(0.26f, 0.4f, 0.48f, 0.26f, p.Main);
        p.Round(0.14f, 0.62f, 0.72f, 0.12f, 0.05f, p.Main);
        p.Circle(0.5f, 0.8f, 0.08f, p.Dark);
        p.Line(0.38f, 0.3f, 0.34f, 0.6f, p.Light with { A = 0.55f }, 1.2f);
    }

    private static void DrawBar(in IconPen p)
    {
        // Three plates, each 0.03 further in on every side than the last, leave a gold frame
        // between two dark areas.
        p.Round(0.08f, 0.3f, 0.84f, 0.4f, 0.06f, p.Main);
        p.Round(0.11f, 0.33f, 0.78f, 0.34f, 0.04f, GameTheme.Gold * p.Light);
        p.Round(0.14f, 0.36f, 0.72f, 0.28f, 0.03f, p.Main);
        // B, A, R in bars and triangles.
        var ink = GameTheme.Gold * p.Light;
        p.Rect(0.2f, 0.4f, 0.04f, 0.2f, ink);
        p.Round(0.22f, 0.4f, 0.1f, 0.09f, 0.04f, ink);
        p.Round(0.22f, 0.5f, 0.11f, 0.1f, 0.04f, ink);
        p.Tri(0.4f, 0.6f, 0.48f, 0.4f, 0.56f, 0.6f, ink);
        p.Rect(0.64f, 0.4f, 0.04f, 0.2f, ink);
        p.Round(0.66f, 0.4f, 0.11f, 0.1f, 0.04f, ink);
        p.Line(0.7f, 0.5f, 0.78f, 0.6f, ink, 1.3f);
    }

    private static void DrawDiamond(in IconPen p)
    {
        // The dark triangle is the whole lower part; the narrower main one over it leaves a dark
        // facet on each side.
        p.Tri(0.1f, 0.36f, 0.9f, 0.36f, 0.5f, 0.9f, p.Dark);
        p.Tri(0.26f, 0.36f, 0.74f, 0.36f, 0.5f, 0.9f, p.Main);
        p.Tri(0.1f, 0.36f, 0.26f, 0.14f, 0.42f, 0.36f, p.Main);
        p.Tri(0.26f, 0.14f, 0.74f, 0.14f, 0.5f, 0.36f, p.Light with { A = 0.85f });
        p.Tri(0.58f, 0.36f, 0.74f, 0.14f, 0.9f, 0.36f, p.Main);
        // These two slivers fill the gaps between the bright top facet and the main-coloured ones
        // beside it; they share their corners, so moving one point means moving its twins.
        p.Tri(0.26f, 0.14f, 0.42f, 0.36f, 0.5f, 0.36f, p.Dark);
        p.Tri(0.74f, 0.14f, 0.5f, 0.36f, 0.58f, 0.36f, p.Dark);
    }

    private static void DrawStar(in IconPen p)
    {
        Span<System.Numerics.Vector2> pts = stackalloc System.Numerics.Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, starting straight up. Even ones lie on the outer
            // radius and odd ones on the inner: point 0 is at (0.5, 0.08), point 1 at about (0.62,
            // 0.38).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = (i & 1) == 0 ? 0.46f : 0.2f;
            // The centre is at 0.54 and not 0.5 because the lower tips reach only to about 0.91;
            // this way the star sits midway in the square.
            pts[i] = p.P(0.5f + MathF.Cos(a) * r, 0.54f + MathF.Sin(a) * r);
        }
        var c = p.P(0.5f, 0.54f);
        // The remainder joins point 9 back to point 0. Alternating the two colours splits each arm
        // into a bright and a dark half.
        for (int i = 0; i < 10; i++) p.FillTriangle(c, pts[i], pts[(i + 1) % 10], (i & 1) == 0 ? p.Main : p.Dark);
    }

    private static void DrawClover(in IconPen p)
    {
        p.Line(0.5f, 0.5f, 0.62f, 0.92f, p.Dark, 1.6f);
        // The leaves are 0.22 from the middle, so neighbours are about 0.31 apart and, with a
        // radius of 0.15, just fail to touch. The dark disc in the centre joins them.
        p.Circle(0.5f, 0.28f, 0.15f, p.Main);
        p.Circle(0.28f, 0.5f, 0.15f, p.Main);
        p.Circle(0.72f, 0.5f, 0.15f, p.Main);
        p.Circle(0.5f, 0.72f, 0.15f, p.Main);
        p.Circle(0.5f, 0.5f, 0.1f, p.Dark);
        p.Circle(0.44f, 0.24f, 0.04f, p.Light with { A = 0.6f });
    }
}
