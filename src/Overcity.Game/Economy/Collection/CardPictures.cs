/*
 * Draws the card art from filled shapes and lines, with positions given as fractions of the
 * picture and y growing downwards. Static initialisation registers each drawing routine under a
 * name and keeps the returned icon in a field; the routine then paints through the pen it is
 * given. Scene routines begin with Frame, which lays the border and background, and some share
 * Towers or DrawCar. Shapes cover those painted before them, so the order of calls is part of each
 * picture.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;

namespace Overcity.Game.Economy.Collection;

/// <summary>
/// The album's pictures, drawn from simple shapes like the game's icons: twelve city scenes and the back of
/// a card not yet opened. Each registers under its name ("CardSkyline"…), which the album's file uses.
/// </summary>
public static class CardPictures
{
    private static readonly Color Night = Color.Hex("#16213A");
    private static readonly Color Dusk = Color.Hex("#3B2550");
    private static readonly Color Sky = Color.Hex("#2E6FB8");
    private static readonly Color Orange = Color.Hex("#FF8A00");
    private static readonly Color Gold = Color.Hex("#FFC83D");
    private static readonly Color Window = Color.Hex("#FFE08A");
    /// <summary>
    /// Also the colour of the road, the wheels, the boat's hull and the dark flag squares, so a
    /// change here reaches well beyond the skyline.
    /// </summary>
    private static readonly Color Tower = Color.Hex("#0E1422");
    private static readonly Color Blue = Color.Hex("#1C3FA8");
    private static readonly Color Red = Color.Hex("#FF4D4D");
    private static readonly Color Green = Color.Hex("#5CE65C");
    private static readonly Color White = Color.Hex("#F4F6FA");
    private static readonly Color Grey = Color.Hex("#5A6F94");
    private static readonly Color Sea = Color.Hex("#1A3B66");
    private static readonly Color Skin = Color.Hex("#E0AC85");
    private static readonly Color Velvet = Color.Hex("#4A1030");
    private static readonly Color Day = Color.Hex("#3FA7D6");
    private static readonly Color Charcoal = Color.Hex("#2A2A2E");

    /// <summary>
    /// Registration is part of this class's static initialisation, so a static field here must have
    /// been read before a picture can be found by its name.
    /// </summary>
    public static readonly VectorIcon Back = VectorIcons.Register("CardBack", DrawBack);
    public static readonly VectorIcon Skyline = VectorIcons.Register("CardSkyline", DrawSkyline);
    public static readonly VectorIcon Sunset = VectorIcons.Register("CardSunset", DrawSunset);
    /// <summary>
    /// Taxi and patrol car share DrawCar; the lambdas supply the colours and the roof that
    /// Register's one-argument routine has no room for.
    /// </summary>
    public static readonly VectorIcon Taxi = VectorIcons.Register("CardTaxi", (in IconPen p) => DrawCar(p, Sky, Gold, true));
    public static readonly VectorIcon Patrol = VectorIcons.Register("CardPatrol", (in IconPen p) => DrawCar(p, Night, White, false));
    public static readonly VectorIcon Hero = VectorIcons.Register("CardHero", DrawHero);
    public static readonly VectorIcon Casino = VectorIcons.Register("CardCasino", DrawCasino);
    public static readonly VectorIcon Bridge = VectorIcons.Register("CardBridge", DrawBridge);
    public static readonly VectorIcon Harbour = VectorIcons.Register("CardHarbour", DrawHarbour);
    public static readonly VectorIcon Moon = VectorIcons.Register("CardMoon", DrawMoon);
    public static readonly VectorIcon Race = VectorIcons.Register("CardRace", DrawRace);
    public static readonly VectorIcon Boss = VectorIcons.Register("CardBoss", DrawBoss);
    public static readonly VectorIcon Flight = VectorIcons.Register("CardFlight", DrawFlight);

    /// <summary>
    /// Must stay below the icon fields: static initialisers run from top to bottom, and a list
    /// built earlier would hold unset icons. Back is left out because it is no scene.
    /// </summary>
    public static readonly IReadOnlyList<VectorIcon> All = [Skyline, Sunset, Taxi, Patrol, Hero, Casino, Bridge, Harbour, Moon, Race, Boss, Flight];

    /// <summary>
    /// The inner panel spans 0.11 to 0.89 across and 0.05 to 0.95 down, leaving a gold rim 0.03
    /// wide. Scenes use these edges for their full-width bands, so moving the panel means adjusting
    /// them too.
    /// </summary>
    private static void Frame(in IconPen p, Color back)
    {
        p.Round(0.08f, 0.02f, 0.84f, 0.96f, 0.06f, Gold);
        p.Round(0.11f, 0.05f, 0.78f, 0.9f, 0.05f, back);
    }

    /// <summary>
    /// Left edges, paired by index with TowerHeight, so both arrays need the same length. They are
    /// filled after the Register calls above; a routine run during registration would find them
    /// null.
    /// </summary>
    private static readonly float[] TowerX = [0.13f, 0.24f, 0.37f, 0.5f, 0.63f, 0.75f];
    private static readonly float[] TowerHeight = [0.3f, 0.48f, 0.36f, 0.56f, 0.28f, 0.42f];

    private static void Towers(in IconPen p, float ground)
    {
        var xs = TowerX;
        var hs = TowerHeight;
        for (int i = 0; i < xs.Length; i++)
        {
            p.Rect(xs[i], ground - hs[i], 0.11f, hs[i], Tower);
            // Windows start 0.05 below the roof and stop short of the ground. With ground 0.8 and
            // height 0.3 the roof is at 0.5, giving windows at 0.55, 0.63 and 0.71; the next,
            // 0.79, is past the limit of 0.76.
            for (float y = ground - hs[i] + 0.05f; y < ground - 0.04f; y += 0.08f)
                p.Rect(xs[i] + 0.03f, y, 0.025f, 0.03f, Window);
        }
        p.Rect(0.11f, ground, 0.78f, 0.95f - ground, Tower);
    }

    private static void DrawBack(in IconPen p)
    {
        // Repeats Frame's two shapes with a grey rim in place of the gold one, so a change to the
        // card's outline has to be made in both places.
        p.Round(0.08f, 0.02f, 0.84f, 0.96f, 0.06f, Grey);
        p.Round(0.11f, 0.05f, 0.78f, 0.9f, 0.05f, Night);
        p.Ring(0.5f, 0.5f, 0.22f, Grey, 2f);
        p.Line(0.5f, 0.3f, 0.5f, 0.7f, Grey, 2f);
        p.Line(0.3f, 0.5f, 0.7f, 0.5f, Grey, 2f);
        p.Circle(0.5f, 0.5f, 0.07f, Grey);
    }

    private static void DrawSkyline(in IconPen p)
    {
        Frame(p, Sky);
        p.Circle(0.7f, 0.22f, 0.08f, Window);
        Towers(p, 0.8f);
    }

    private static void DrawSunset(in IconPen p)
    {
        Frame(p, Dusk);
        p.Circle(0.5f, 0.62f, 0.22f, Orange);
        // Painted over the sun from its centre line down, which leaves only the upper half
        // showing.
        p.Rect(0.11f, 0.62f, 0.78f, 0.33f, Sea);
        // Each stripe starts 0.02 further right and is 0.04 narrower than the one above, so all
        // stay centred on 0.5: the first spans 0.3 to 0.7, the last 0.36 to 0.64.
        for (int i = 0; i < 4; i++) p.Rect(0.3f + i * 0.02f, 0.68f + i * 0.06f, 0.4f - i * 0.04f, 0.015f, Gold);
    }

    private static void DrawCar(in IconPen p, Color back, Color body, bool taxi)
    {
        Frame(p, back);
        p.Rect(0.11f, 0.72f, 0.78f, 0.23f, Tower);
        p.Round(0.18f, 0.5f, 0.64f, 0.18f, 0.05f, body);
        p.Round(0.3f, 0.38f, 0.38f, 0.15f, 0.05f, body);
        p.Rect(0.34f, 0.41f, 0.13f, 0.09f, Sky);
        p.Rect(0.51f, 0.41f, 0.13f, 0.09f, Sky);
        // The wheels reach down to 0.77, past the road's top edge at 0.72, but share its colour,
        // so their lower parts merge into it.
        p.Circle(0.32f, 0.7f, 0.07f, Tower);
        p.Circle(0.68f, 0.7f, 0.07f, Tower);
        if (taxi) p.Rect(0.44f, 0.32f, 0.12f, 0.06f, Orange);
        else
        {
            p.Rect(0.41f, 0.33f, 0.08f, 0.05f, Red);
            p.Rect(0.5f, 0.33f, 0.08f, 0.05f, Blue);
        }
    }

    private static void DrawHero(in IconPen p)
    {
        Frame(p, Orange);
        p.Circle(0.5f, 0.28f, 0.1f, Skin);
        p.Round(0.34f, 0.4f, 0.32f, 0.34f, 0.06f, Blue);
        p.Tri(0.5f, 0.46f, 0.58f, 0.56f, 0.42f, 0.56f, Orange);
        p.Rect(0.37f, 0.72f, 0.1f, 0.2f, Blue);
        p.Rect(0.53f, 0.72f, 0.1f, 0.2f, Blue);
        p.Tri(0.34f, 0.42f, 0.18f, 0.66f, 0.34f, 0.6f, Red);
        p.Tri(0.66f, 0.42f, 0.82f, 0.66f, 0.66f, 0.6f, Red);
    }

    private static void DrawCasino(in IconPen p)
    {
        Frame(p, Velvet);
        p.Circle(0.38f, 0.42f, 0.14f, Red);
        p.Ring(0.38f, 0.42f, 0.1f, White, 1.5f);
        // The centres lie about 0.284 apart and the radii add up to 0.28, so the two discs all but
        // touch without overlapping.
        p.Circle(0.6f, 0.6f, 0.14f, Gold);
        p.Ring(0.6f, 0.6f, 0.1f, White, 1.5f);
        p.Round(0.24f, 0.76f, 0.52f, 0.1f, 0.03f, Green);
    }

    private static void DrawBridge(in IconPen p)
    {
        Frame(p, Sky);
        p.Rect(0.11f, 0.7f, 0.78f, 0.25f, Sea);
        p.Rect(0.11f, 0.58f, 0.78f, 0.05f, Red);
        p.Rect(0.28f, 0.2f, 0.06f, 0.5f, Red);
        p.Rect(0.66f, 0.2f, 0.06f, 0.5f, Red);
        p.Line(0.31f, 0.22f, 0.12f, 0.58f, White);
        p.Line(0.31f, 0.22f, 0.5f, 0.58f, White);
        p.Line(0.69f, 0.22f, 0.5f, 0.58f, White);
        p.Line(0.69f, 0.22f, 0.88f, 0.58f, White);
    }

    private static void DrawHarbour(in IconPen p)
    {
        Frame(p, Day);
        p.Rect(0.11f, 0.66f, 0.78f, 0.29f, Sea);
        // Two triangles sharing the diagonal from (0.22, 0.6) to (0.7, 0.7) make up the hull,
        // wider at the top than at the bottom. Coming after the sea, it hides the water behind it.
        p.Tri(0.22f, 0.6f, 0.78f, 0.6f, 0.7f, 0.7f, Tower);
        p.Tri(0.22f, 0.6f, 0.7f, 0.7f, 0.3f, 0.7f, Tower);
        p.Rect(0.48f, 0.22f, 0.03f, 0.38f, White);
        p.Tri(0.51f, 0.24f, 0.51f, 0.56f, 0.74f, 0.56f, White);
        p.Tri(0.48f, 0.3f, 0.48f, 0.56f, 0.3f, 0.56f, Gold);
    }

    private static void DrawMoon(in IconPen p)
    {
        Frame(p, Night);
        p.Circle(0.62f, 0.28f, 0.13f, Window);
        // Cuts the disc into a crescent by painting over it in the background colour, so this must
        // match the colour passed to Frame. The stars follow because the last one, at (0.68,
        // 0.14), would otherwise be almost wholly covered.
        p.Circle(0.68f, 0.24f, 0.11f, Night);
        for (int i = 0; i < 5; i++) p.Circle(0.2f + i * 0.12f, 0.14f + (i % 2) * 0.1f, 0.012f, White);
        Towers(p, 0.84f);
    }

    private static void DrawRace(in IconPen p)
    {
        Frame(p, White);
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < 5; x++)
                if ((x + y) % 2 == 0) p.Rect(0.2f + x * 0.12f, 0.18f + y * 0.1f, 0.12f, 0.1f, Tower);
        p.Rect(0.16f, 0.14f, 0.03f, 0.78f, Grey);
    }

    private static void DrawBoss(in IconPen p)
    {
        Frame(p, Charcoal);
        // The three spikes stand on the line y = 0.58 and meet at x = 0.36 and 0.64, so together
        // they span exactly the width of the band below.
        p.Tri(0.22f, 0.3f, 0.36f, 0.58f, 0.22f, 0.58f, Gold);
        p.Tri(0.5f, 0.22f, 0.64f, 0.58f, 0.36f, 0.58f, Gold);
        p.Tri(0.78f, 0.3f, 0.78f, 0.58f, 0.64f, 0.58f, Gold);
        p.Rect(0.22f, 0.58f, 0.56f, 0.14f, Gold);
        p.Circle(0.5f, 0.65f, 0.04f, Red);
    }

    private static void DrawFlight(in IconPen p)
    {
        Frame(p, Sky);
        p.Circle(0.3f, 0.7f, 0.12f, White);
        p.Circle(0.42f, 0.72f, 0.1f, White);
        // This cloud overlaps the head's place, so it has to be painted before the figure.
        p.Circle(0.7f, 0.36f, 0.08f, White);
        p.Round(0.36f, 0.3f, 0.28f, 0.12f, 0.05f, Blue);
        p.Circle(0.66f, 0.32f, 0.06f, Skin);
        p.Tri(0.36f, 0.3f, 0.2f, 0.24f, 0.36f, 0.42f, Red);
    }
}
