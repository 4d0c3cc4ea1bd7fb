using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Game.Humanoid;

public enum Headwear { None, Cap, PoliceCap }

/// <summary>The one sign that tells a gang member apart from a pedestrian in the same colour.</summary>
public enum OutfitMark { None, Bandana, JacketStripes, HeroEmblem, Badge }

/// <summary>Who a character is at a glance: colours of skin, hair and clothes, and what marks them out.</summary>
public sealed record Outfit(
    string Name,
    Color Skin,
    Color Hair,
    Color Shirt,
    Color Sleeves,
    Color Pants,
    Color Shoes,
    Color Accent,
    bool ShortSleeves = false,
    bool Gloves = false,
    Headwear Headwear = Headwear.None,
    Color HeadwearColor = default,
    OutfitMark Mark = OutfitMark.None,
    Color MarkColor = default,
    bool LongHair = false)
{
    public static readonly Color Eyes = Color.Hex("#1A1A22");
}

/// <summary>The outfits of the city: the hero's scheme, police, gangs and the pedestrians' everyday mix.</summary>
public static class Outfits
{
    public static readonly Color HeroBlue = Color.Hex("#1C3FA8");
    public static readonly Color HeroOrange = Color.Hex("#FF8A00");
    public static readonly Color PoliceBlue = Color.Hex("#1A2440");

    /// <summary>Deep blue suit with orange gloves, belt, boots and chest emblem: worn by nobody else.</summary>
    public static Outfit Hero { get; } = new(
        "Hero", Skin: Color.Hex("#E0AC85"), Hair: Color.Hex("#2A1C14"),
        Shirt: HeroBlue, Sleeves: HeroBlue, Pants: HeroBlue, Shoes: HeroOrange, Accent: HeroOrange,
        Gloves: true, Mark: OutfitMark.HeroEmblem, MarkColor: HeroOrange);

    public static Outfit Police { get; } = new(
        "Police", Skin: Color.Hex("#C98F6B"), Hair: Color.Hex("#2B2B2B"),
        Shirt: PoliceBlue, Sleeves: PoliceBlue, Pants: Color.Hex("#151B2E"), Shoes: Color.Hex("#0E0E10"), Accent: Color.Hex("#FFC83D"),
        Headwear: Headwear.PoliceCap, HeadwearColor: Color.Hex("#121A30"), Mark: OutfitMark.Badge, MarkColor: Color.Hex("#FFC83D"));

    /// <summary>A gang member: the jacket in the gang's colour, with the gang's mark.</summary>
    public static Outfit Gang(string gang, Color colour, OutfitMark mark, ulong seed)
    {
        var rng = new Pcg32(seed, 7);
        var skin = rng.Pick(SkinTones);
        var hair = rng.Pick(HairColours);
        var pants = rng.Pick(GangPants);
        return new Outfit(gang, skin, hair, Shirt: colour, Sleeves: colour * 0.82f, Pants: pants, Shoes: rng.Pick(ShoeColours),
            Accent: Color.Hex("#F2F2F2"), Mark: mark, MarkColor: mark == OutfitMark.Bandana ? colour : Color.Hex("#F2F2F2"),
            Headwear: mark == OutfitMark.Bandana ? Headwear.None : rng.Chance(0.3f) ? Headwear.Cap : Headwear.None,
            HeadwearColor: Color.Hex("#202020"));
    }

    /// <summary>An everyday passer-by; the same seed always dresses the same person.</summary>
    public static Outfit Pedestrian(ulong seed)
    {
        var rng = new Pcg32(seed, 11);
        var shirt = rng.Pick(ShirtColours);
        bool jacket = rng.Chance(0.35f);
        var sleeves = jacket ? rng.Pick(JacketColours) : shirt;
        return new Outfit("Pedestrian", rng.Pick(SkinTones), rng.Pick(HairColours),
            Shirt: jacket ? sleeves : shirt, Sleeves: sleeves, Pants: rng.Pick(PantsColours), Shoes: rng.Pick(ShoeColours),
            Accent: shirt, ShortSleeves: !jacket && rng.Chance(0.5f),
            Headwear: rng.Chance(0.15f) ? Headwear.Cap : Headwear.None, HeadwearColor: rng.Pick(CapColours),
            LongHair: rng.Chance(0.4f));
    }

    private static readonly Color[] SkinTones = [.. new[] { "#F1C8A8", "#E0AC85", "#C98F6B", "#A86F4C", "#7E5236", "#5A3A26" }.Select(Color.Hex)];
    private static readonly Color[] HairColours = [.. new[] { "#1C1612", "#3B2618", "#6B4423", "#B08850", "#D8C07A", "#8A8A8A", "#7A2E1A" }.Select(Color.Hex)];
    // Everyday clothes stay a notch less saturated than the hero and the gangs.
    private static readonly Color[] ShirtColours = [.. new[] { "#E8E6E0", "#9FB7C9", "#B85450", "#6E8B5E", "#D6B656", "#8C8C8C", "#C9B79C", "#C98BA0", "#5E7FA3", "#7A5C8E" }.Select(Color.Hex)];
    private static readonly Color[] JacketColours = [.. new[] { "#4A4A4A", "#6B5440", "#3F4E5E", "#5B6B4A", "#8A8A80", "#2E2E34" }.Select(Color.Hex)];
    private static readonly Color[] PantsColours = [.. new[] { "#3D5A80", "#2F3E57", "#B8A887", "#2A2A2A", "#6B6B6B", "#5A4632" }.Select(Color.Hex)];
    private static readonly Color[] GangPants = [.. new[] { "#1E1E1E", "#2F3E57", "#3A3A3A" }.Select(Color.Hex)];
    private static readonly Color[] ShoeColours = [.. new[] { "#151515", "#E6E6E6", "#5A3A22", "#3A3A40" }.Select(Color.Hex)];
    private static readonly Color[] CapColours = [.. new[] { "#B03030", "#2E4E8E", "#2E2E2E", "#E0E0E0" }.Select(Color.Hex)];
}
