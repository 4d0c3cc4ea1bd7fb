/*
 * Holds the tones for the generated city as shared static values, with no link to the engine's
 * drawing objects. Single surfaces have one colour each, while things that vary have an array to
 * pick from. Facade joins the layout to these arrays by turning a building's district and colour
 * number into one tone, and Darker derives a shade from any tone. Nothing here is random: variety
 * comes from numbers already stored in the layout, so the same layout gives the same façades.
 */
using Overcity.Engine.Mathematics;

namespace Overcity.Game.City.Layout;

/// <summary>The city's colours: flat tones per district, lane paint, glass, neon and greenery.</summary>
internal static class CityPalette
{
    public static readonly Color Asphalt = Color.Hex("#3A3D42");
    public static readonly Color CarParkAsphalt = Color.Hex("#45484E");
    public static readonly Color Sidewalk = Color.Hex("#B9B6AE");
    public static readonly Color Kerb = Color.Hex("#8F8C86");
    public static readonly Color Paving = Color.Hex("#CFC6B4");
    public static readonly Color PlazaStone = Color.Hex("#D8CDB8");
    public static readonly Color Grass = Color.Hex("#6FA34A");
    public static readonly Color Lawn = Color.Hex("#7DB356");
    public static readonly Color Yard = Color.Hex("#8DB85E");
    public static readonly Color Concrete = Color.Hex("#A9A59C");
    public static readonly Color ParkPath = Color.Hex("#D9C9A3");
    public static readonly Color Promenade = Color.Hex("#C9B99A");
    public static readonly Color Quay = Color.Hex("#8A8275");
    public static readonly Color Water = Color.Hex("#3F8FBF");
    public static readonly Color PondWater = Color.Hex("#4FA3D1");
    public static readonly Color LaneWhite = Color.Hex("#E8E6DF");
    public static readonly Color LaneYellow = Color.Hex("#E8B923");
    public static readonly Color Glass = Color.Hex("#2E3E52");
    public static readonly Color GlassLight = Color.Hex("#4A6480");
    public static readonly Color ShopGlass = Color.Hex("#8FC1D9");
    public static readonly Color LitWindow = Color.Hex("#FFD98C");
    public static readonly Color Roof = Color.Hex("#5A5F66");
    public static readonly Color RoofLight = Color.Hex("#8C9096");
    public static readonly Color Metal = Color.Hex("#2F343B");
    public static readonly Color LampGlow = Color.Hex("#FFE7A8");
    public static readonly Color Wood = Color.Hex("#8B5A3C");
    public static readonly Color Bark = Color.Hex("#6B4A33");
    public static readonly Color Hedge = Color.Hex("#3F7D3A");
    public static readonly Color Hydrant = Color.Hex("#D63A2F");
    public static readonly Color CraneYellow = Color.Hex("#E8A820");
    public static readonly Color Stone = Color.Hex("#C9C2B4");
    public static readonly Color FountainWater = Color.Hex("#7CC4E8");
    public static readonly Color Red = Color.Hex("#FF3B30"), Amber = Color.Hex("#FFB020"), Green = Color.Hex("#3CE060");
    /// <summary>
    /// Built from components because it needs an alpha of 0.35, which lets the ground show through.
    /// </summary>
    public static readonly Color Shadow = new(0.1f, 0.1f, 0.12f, 0.35f);

    /// <summary>
    /// Unlike the façade arrays, this one has three entries, so an index masked with 7 could run
    /// past its end; reduce it by the array's length instead.
    /// </summary>
    public static readonly Color[] Leaves = [Color.Hex("#4E8F3A"), Color.Hex("#5FA040"), Color.Hex("#3F7F45")];

    /// <summary>
    /// This and the next four arrays must keep eight entries each, because Facade indexes them with
    /// a value from 0 to 7. A shorter array would throw for some buildings, and entries past the
    /// eighth would never be picked by it. Changing the order repaints buildings but leaves the
    /// layout hash alone, since that covers the colour number and not the tone.
    /// </summary>
    public static readonly Color[] Downtown = [Color.Hex("#6F8FAF"), Color.Hex("#8FA3B8"), Color.Hex("#4E6E8E"), Color.Hex("#A7B5C4"), Color.Hex("#5F8F9F"), Color.Hex("#C0C8D0"), Color.Hex("#7A9AAA"), Color.Hex("#9AA8B0")];
    public static readonly Color[] Office = [Color.Hex("#C9B79C"), Color.Hex("#A89F91"), Color.Hex("#D8CFC0"), Color.Hex("#8D9AA6"), Color.Hex("#B7A58A"), Color.Hex("#9FB3B8"), Color.Hex("#C2B8A3"), Color.Hex("#B5654A")];
    public static readonly Color[] Shopping = [Color.Hex("#E07A5F"), Color.Hex("#F2CC8F"), Color.Hex("#81B29A"), Color.Hex("#F4A261"), Color.Hex("#E9C46A"), Color.Hex("#D4A5A5"), Color.Hex("#9C89B8"), Color.Hex("#F6BD60")];
    public static readonly Color[] Residential = [Color.Hex("#F1E3D3"), Color.Hex("#E8C1A0"), Color.Hex("#BFD7B5"), Color.Hex("#F2D0A9"), Color.Hex("#D8E2DC"), Color.Hex("#FFE5D9"), Color.Hex("#CDB4DB"), Color.Hex("#EAD2AC")];
    public static readonly Color[] Industrial = [Color.Hex("#8E9AAF"), Color.Hex("#A3A3A3"), Color.Hex("#B08968"), Color.Hex("#7F8C8D"), Color.Hex("#9AA5A8"), Color.Hex("#B5A58A"), Color.Hex("#8C7B6B"), Color.Hex("#A0A8B8")];
    public static readonly Color[] HouseRoofs = [Color.Hex("#9C4A3C"), Color.Hex("#6B5B53"), Color.Hex("#7D3C35"), Color.Hex("#4F5B66")];
    public static readonly Color[] Awnings = [Color.Hex("#D6453D"), Color.Hex("#2A9D8F"), Color.Hex("#E9C46A"), Color.Hex("#264653"), Color.Hex("#F4A261"), Color.Hex("#8E5FBF")];
    public static readonly Color[] Neon = [Color.Hex("#FF3CAC"), Color.Hex("#38D1FF"), Color.Hex("#FFD23F"), Color.Hex("#7CFF6B"), Color.Hex("#FF8A00")];
    public static readonly Color[] Containers = [Color.Hex("#C0392B"), Color.Hex("#2471A3"), Color.Hex("#229954"), Color.Hex("#D68910"), Color.Hex("#7D3C98")];

    /// <summary>
    /// The district chooses the array and the low three bits of Colour choose the entry, so any
    /// integer is valid, even a negative one: 10 gives entry 2 and -1 gives entry 7. Plaza shares
    /// the shopping tones. Industrial, Park, CarPark and Square reach the default arm, as would a
    /// newly added district, without any error.
    /// </summary>
    public static Color Facade(Building b) => (b.District switch
    {
        DistrictKind.Downtown => Downtown,
        DistrictKind.Office => Office,
        DistrictKind.Shopping or DistrictKind.Plaza => Shopping,
        DistrictKind.Residential => Residential,
        _ => Industrial,
    })[b.Colour & 7];

    /// <summary>
    /// Scales red, green and blue but keeps alpha, so a see-through colour stays equally
    /// see-through: Shadow at 0.5 becomes 0.05, 0.05, 0.06 with alpha still 0.35. Nothing is
    /// clamped here, and a factor above 1 brightens.
    /// </summary>
    public static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);
}
