/*
 * Draws two lines of text in a box at the bottom of the screen, from numbers read each frame
 * through the static CharParameters.inst. AfterAnimation packs them into a tuple and compares it
 * with the last one shown; only a difference rebuilds the cached line, while the box and texts are
 * drawn again on each call. Without parameters or a living hero it returns before drawing.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Platform;
using Overcity.Engine.Rendering;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Weapons;

namespace Overcity.Game.Assets.HeroLab;

/// <summary>
/// The lab's corner readout of the arsenal until the game screen has its own: the weapon in hand, the
/// rounds loaded and in stock, the supplies, and the keys. The text is remade only when a number changes.
/// </summary>
internal sealed class ArsenalReadout : Behaviour
{
    private static readonly Color Back = new(0.04f, 0.05f, 0.07f, 0.55f);
    private static readonly Color Ink = new(1f, 1f, 1f, 0.92f);
    private static readonly Color Dim = new(0.85f, 0.88f, 0.92f, 0.75f);
    private const string Help = "RMB aim   LMB fire   Q / 1-7 weapons   8 aid kit   9 drink";

    private string line = "";
    /// <summary>
    /// The -1 entries differ from real counts, so the first comparison fails and the line gets
    /// built.
    /// </summary>
    private (Weapon.WeaponID, int, int, int, int, bool) shown = ((Weapon.WeaponID)(-1), -1, -1, -1, -1, false);

    protected override void AfterAnimation()
    {
        var p = CharParameters.inst;
        var hero = p?.tpc;
        if (p is null || hero is null || !hero.IsAlive()) return;
        var w = hero.currentWeapon;
        var id = w?.weaponID ?? Weapon.WeaponID.noWeapon;
        int loaded = w?.weaponAmmo ?? 0;
        int stock = id switch
        {
            Weapon.WeaponID.pistol => p.inventarPatronsPistol,
            Weapon.WeaponID.automatic => p.inventarPatronsVintovka,
            Weapon.WeaponID.shotgun => p.inventarPatronsShotgun,
            Weapon.WeaponID.rocketgun => p.inventarPatronsRockets,
            Weapon.WeaponID.molotov => p.inventarMolotov,
            _ => 0,
        };
        // Anything printed in the line must be in this tuple, or the text goes stale. Reloading is
        // included because it changes the text while the counts may stand still.
        var now = (id, loaded, stock, p.inventarAids, p.inventarEnergetics, hero.reloading);
        if (now != shown)
        {
            shown = now;
            // A weapon with no magazine size, like bare hands, shows no rounds. A pistol with 7
            // loaded and 24 in stock gives "Pistol   7 / 24".
            string ammo = w is null || w.maxWeaponAmmo == 0 ? "" : hero.reloading ? "   reloading..." : $"   {loaded} / {stock}";
            line = $"{WeaponName(id)}{ammo}     aid kits {p.inventarAids}   drinks {p.inventarEnergetics}";
        }
        var canvas = RenderSystem.Of(World).Canvas;
        // Everything below scales with this: 27 at a height of 1080, and never under 14, which is
        // reached at 560.
        float size = MathF.Max(14f, Screen.Height / 40f);
        // Bottom centre: the HUD has the corners (the weapon and its rounds bottom right).
        var box = new RectF((Screen.Width - size * 25.4f) * 0.5f, Screen.Height - size * 3.4f, size * 25.4f, size * 2.9f);
        canvas.FillRoundedRect(box, 6f, Back);
        canvas.Text(line, new Vector2(box.X + size * 0.6f, box.Y + size * 0.35f), size, Ink);
        canvas.Text(Help, new Vector2(box.X + size * 0.6f, box.Y + size * 1.6f), size * 0.72f, Dim);
    }

    /// <summary>
    /// The default arm names molotov and any ID not listed, so a new weapon needs its own arm.
    /// </summary>
    private static string WeaponName(Weapon.WeaponID id) => id switch
    {
        Weapon.WeaponID.noWeapon => "Bare hands",
        Weapon.WeaponID.knife => "Knife",
        Weapon.WeaponID.pistol => "Pistol",
        Weapon.WeaponID.automatic => "Automatic",
        Weapon.WeaponID.shotgun => "Shotgun",
        Weapon.WeaponID.rocketgun => "Rocket launcher",
        _ => "Fire bottles",
    };
}
