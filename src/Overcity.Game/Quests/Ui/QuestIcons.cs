/*
 * Draws the quest icons as vector shapes on a unit square whose y grows downward, and registers
 * each under its field's name when the class is first initialised.
 */
using Overcity.Game.Theme;
using Overcity.Engine.Mathematics;
using Overcity.Engine.UI;
using Overcity.Game.Ui;

namespace Overcity.Game.Quests.Ui;

/// <summary>The quests' own icons: the rating's two badges and a car for the car jobs and deliveries.</summary>
public static class QuestIcons
{
    /// <summary>
    /// Reading one field runs all three registrations, which is why Register touches only this one.
    /// Renaming a field also changes its registered name.
    /// </summary>
    public static readonly VectorIcon RatingGood = VectorIcons.Register(nameof(RatingGood), GameTheme.Green, (in IconPen p) => Badge(p, up: true));
    public static readonly VectorIcon RatingBad = VectorIcons.Register(nameof(RatingBad), GameTheme.Red, (in IconPen p) => Badge(p, up: false));
    public static readonly VectorIcon Car = VectorIcons.Register(nameof(Car), GameTheme.Cyan, DrawCar);

    /// <summary>Makes sure the icons are registered (quest files may name them before any display uses them).</summary>
    public static void Register() => _ = RatingGood;

    private static void Badge(in IconPen p, bool up)
    {
        p.Round(0.16f, 0.1f, 0.68f, 0.42f, 0.06f, p.Main);
        // Starts at 0.46, inside the plate that ends at 0.52, so the shield shows no seam.
        p.Tri(0.16f, 0.46f, 0.84f, 0.46f, 0.5f, 0.94f, p.Main);
        var dark = p.Dark;
        if (up)
        {
            p.Tri(0.5f, 0.22f, 0.28f, 0.5f, 0.72f, 0.5f, dark);
            p.Rect(0.42f, 0.48f, 0.16f, 0.2f, dark);
        }
        else
        {
            // The down arrow: tip at 0.76, its shaft overlapping the head by 0.02.
            p.Tri(0.5f, 0.76f, 0.28f, 0.48f, 0.72f, 0.48f, dark);
            p.Rect(0.42f, 0.28f, 0.16f, 0.22f, dark);
        }
    }

    private static void DrawCar(in IconPen p)
    {
        p.Round(0.08f, 0.44f, 0.84f, 0.26f, 0.08f, p.Main);
        p.Round(0.24f, 0.26f, 0.5f, 0.24f, 0.08f, p.Main);
        p.Round(0.3f, 0.31f, 0.17f, 0.14f, 0.03f, p.Dark);
        p.Round(0.51f, 0.31f, 0.17f, 0.14f, 0.03f, p.Dark);
        // Wheels follow the body and hubs follow the wheels, since later shapes cover earlier
        // ones.
        p.Circle(0.28f, 0.72f, 0.1f, p.Steel);
        p.Circle(0.72f, 0.72f, 0.1f, p.Steel);
        p.Circle(0.28f, 0.72f, 0.04f, p.Light);
        p.Circle(0.72f, 0.72f, 0.04f, p.Light);
    }
}
