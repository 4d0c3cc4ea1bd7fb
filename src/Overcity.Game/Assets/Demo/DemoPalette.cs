/*
 * Holds the materials of the demo block as one set, created together with the instance. DemoScene
 * makes a single palette at the start of its build and passes it to each helper, so parts with the
 * same look refer to the same Material object. A second instance would create a second set, and
 * parts drawn from the two would no longer share materials.
 */
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Assets;

/// <summary>The demo's shared materials: one per look, so repeated parts draw in one batch.</summary>
internal sealed class DemoPalette
{
    public readonly Material Asphalt = Material.Lit("Asphalt", Color.Hex("#3A3D42"));
    public readonly Material Sidewalk = Material.Lit("Sidewalk", Color.Hex("#B9B6AE"));
    public readonly Material Kerb = Material.Lit("Kerb", Color.Hex("#8F8C86"));
    public readonly Material Grass = Material.Lit("Grass", Color.Hex("#6FA34A"));
    public readonly Material Stone = Material.Lit("Stone", Color.Hex("#C9C2B4"));
    public readonly Material Water = Material.Lit("Water", Color.Hex("#4FA3D1"));
    public readonly Material Bark = Material.Lit("Bark", Color.Hex("#6B4A33"));
    public readonly Material Leaves = Material.Lit("Leaves", Color.Hex("#4E8F3A"));
    public readonly Material Roof = Material.Lit("Roof", Color.Hex("#5A5F66"));
    public readonly Material Windows = Material.Lit("Windows", Color.Hex("#2E3E52"));
    public readonly Material LaneWhite = Material.Lit("Lane White", Color.Hex("#E8E6DF"));
    public readonly Material CarPaint = Material.Lit("Car Paint", Color.Hex("#E8392B"));
    public readonly Material Accent = Material.Lit("Accent", Color.Hex("#F4F1EA"));
    public readonly Material Glass = Material.Lit("Glass", Color.Hex("#A9D6F0"));
    public readonly Material Tyre = Material.Lit("Tyre", Color.Hex("#1E1F22"));
    /// <summary>
    /// Lights use Glow instead of Lit, so that lamps and car lights stand out in the low evening
    /// sun.
    /// </summary>
    public readonly Material HeadLight = Material.Glow("Head Light", Color.Hex("#FFF4D0"));
    public readonly Material TailLight = Material.Glow("Tail Light", Color.Hex("#FF3B30"));
    public readonly Material LampPost = Material.Lit("Lamp Post", Color.Hex("#2F343B"));
    public readonly Material LampHead = Material.Glow("Lamp Head", Color.Hex("#FFE7A8"));
    /// <summary>
    /// Built by constructor to add a faint warm emission of its own, which keeps the coin golden on
    /// its shaded side.
    /// </summary>
    public readonly Material Coin = new("Coin", Color.Hex("#FFC83D")) { Emissive = new Color(0.25f, 0.18f, 0.02f) };

    /// <summary>
    /// DemoScene picks one per building with a random index below Length, so entries can be added
    /// here without touching the scene, though the picks will change.
    /// </summary>
    public readonly Material[] Facades =
    [
        Material.Lit("Facade Sand", Color.Hex("#D9C29A")),
        Material.Lit("Facade Brick", Color.Hex("#B5654A")),
        Material.Lit("Facade Cream", Color.Hex("#EFE6D2")),
        Material.Lit("Facade Teal", Color.Hex("#5F9EA0")),
        Material.Lit("Facade Slate", Color.Hex("#7D8A99")),
        Material.Lit("Facade Terracotta", Color.Hex("#C98B5E")),
    ];
}
