using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Economy.Upgrades;

/// <summary>
/// The heroes' portraits for the profile, drawn from their outfits' colours; "user" is the placeholder the
/// profile's layout carries until the selected hero's portrait replaces it.
/// </summary>
public static class HeroPortraits
{
    // Parsed once: a colour read from text in a drawing would make garbage every frame.
    private static readonly Color Backing = Color.Hex("#243047");

    public static readonly VectorIcon User = VectorIcons.Register("user", Color.Hex("#A9B4C6"), DrawUser);
    private static readonly VectorIcon[] byHero = [.. StaticParams.Heroes.Select(h => VectorIcons.Register("Portrait" + h.CharName, (in IconPen p) => Draw(p, h.Look)))];

    public static VectorIcon[] All => byHero;

    public static VectorIcon Of(HeroChoice hero) => byHero[hero.Id];

    private static void DrawUser(in IconPen p)
    {
        p.Circle(0.5f, 0.34f, 0.2f, p.Main);
        p.Round(0.18f, 0.6f, 0.64f, 0.36f, 0.16f, p.Main);
    }

    private static void Draw(in IconPen p, Outfit o)
    {
        p.Circle(0.5f, 0.5f, 0.48f, Backing);
        p.Round(0.17f, 0.66f, 0.66f, 0.34f, 0.14f, o.Shirt);
        p.Tri(0.5f, 0.7f, 0.58f, 0.8f, 0.42f, 0.8f, o.MarkColor.A > 0 ? o.MarkColor : o.Accent);
        p.Rect(0.44f, 0.55f, 0.12f, 0.12f, o.Skin);
        p.Circle(0.5f, 0.4f, 0.17f, o.Skin);
        p.Round(0.32f, 0.2f, 0.36f, 0.13f, 0.06f, o.Hair);
        if (o.LongHair)
        {
            p.Round(0.3f, 0.24f, 0.08f, 0.32f, 0.04f, o.Hair);
            p.Round(0.62f, 0.24f, 0.08f, 0.32f, 0.04f, o.Hair);
        }
        p.Circle(0.44f, 0.41f, 0.022f, Outfit.Eyes);
        p.Circle(0.56f, 0.41f, 0.022f, Outfit.Eyes);
    }
}
