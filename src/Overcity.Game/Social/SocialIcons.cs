/*
 * Registers the social windows' icons with VectorIcons, each with a drawing method that paints
 * onto an IconPen. Coordinates are fractions of the icon's square, with y growing downwards. Later
 * shapes cover earlier ones, so the order of calls within a drawing matters.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Game.Social;

/// <summary>The social windows' icons, drawn in the style of the game's own.</summary>
public static class SocialIcons
{
    /// <summary>
    /// Must stay above the icons: static fields are initialised in textual order, and Friends and
    /// Community pass this colour on while they are being initialised.
    /// </summary>
    public static readonly Color NetworkBlue = new(0.27f, 0.52f, 0.86f);

    public static readonly VectorIcon Friends = VectorIcons.Register(nameof(Friends), NetworkBlue, DrawFriends);
    public static readonly VectorIcon Share = VectorIcons.Register(nameof(Share), DrawShare);
    public static readonly VectorIcon Rate = VectorIcons.Register(nameof(Rate), new Color(1f, 0.42f, 0.45f), DrawHeart);
    public static readonly VectorIcon Invite = VectorIcons.Register(nameof(Invite), DrawInvite);
    public static readonly VectorIcon Community = VectorIcons.Register(nameof(Community), NetworkBlue, DrawCommunity);
    public static readonly VectorIcon Camera = VectorIcons.Register(nameof(Camera), DrawCamera);

    private static void DrawCamera(in IconPen p)
    {
        p.Round(0.14f, 0.3f, 0.72f, 0.48f, 0.08f, p.Main);
        p.Round(0.36f, 0.22f, 0.26f, 0.12f, 0.04f, p.Main);
        p.Circle(0.5f, 0.54f, 0.16f, p.Dark);
        p.Circle(0.5f, 0.54f, 0.09f, p.Light);
    }

    /// <summary>
    /// Sizes scale with s around (x, y). At s = 1 the head spans y - 0.25 to y - 0.01 and the body
    /// y + 0.03 to y + 0.29, leaving a thin neck gap.
    /// </summary>
    private static void Person(in IconPen p, float x, float y, float s, Color c)
    {
        p.Circle(x, y - 0.13f * s, 0.12f * s, c);
        p.Round(x - 0.2f * s, y + 0.03f * s, 0.4f * s, 0.26f * s, 0.12f * s, c);
    }

    private static void DrawFriends(in IconPen p)
    {
        Person(p, 0.36f, 0.48f, 0.95f, p.Dark);
        Person(p, 0.62f, 0.52f, 1.15f, p.Main);
    }

    private static void DrawShare(in IconPen p)
    {
        p.Line(0.3f, 0.5f, 0.7f, 0.28f, p.Main, 1.5f);
        p.Line(0.3f, 0.5f, 0.7f, 0.72f, p.Main, 1.5f);
        p.Circle(0.3f, 0.5f, 0.11f, p.Main);
        p.Circle(0.7f, 0.28f, 0.11f, p.Main);
        p.Circle(0.7f, 0.72f, 0.11f, p.Main);
    }

    private static void DrawHeart(in IconPen p)
    {
        p.Circle(0.37f, 0.4f, 0.17f, p.Main);
        p.Circle(0.63f, 0.4f, 0.17f, p.Main);
        // Twelve strips narrow from a width of 0.64 to 0 and form the point. They are 0.38 / 11,
        // about 0.035, apart and 0.04 high, so they overlap without gaps.
        for (int i = 0; i < 12; i++)
        {
            float t = i / 11f;
            float half = 0.32f * (1 - t);
            p.Rect(0.5f - half, 0.42f + t * 0.38f, 2 * half, 0.04f, p.Main);
        }
    }

    private static void DrawInvite(in IconPen p)
    {
        Person(p, 0.42f, 0.52f, 1.1f, p.Main);
        // The two bars share the centre (0.76, 0.31) and form a plus.
        p.Rect(0.66f, 0.28f, 0.2f, 0.06f, p.Main);
        p.Rect(0.73f, 0.21f, 0.06f, 0.2f, p.Main);
    }

    private static void DrawCommunity(in IconPen p)
    {
        Person(p, 0.28f, 0.56f, 0.8f, p.Dark);
        Person(p, 0.72f, 0.56f, 0.8f, p.Dark);
        Person(p, 0.5f, 0.5f, 1.05f, p.Main);
    }
}
