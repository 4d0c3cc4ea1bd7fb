using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Game.Weapons;

/// <summary>
/// Which weapons the hero owns and how many rounds are in stock, read from the hero's counters
/// (<see cref="CharParameters.inst"/>) whoever holds the inventory; armed people never run short.
/// </summary>
public sealed class Inventory : Behaviour
{
    /// <summary>Set on armed people: their magazines always load full.</summary>
    public bool neverRunsShort;

    public WeaponTemplate? GiveWeapon(Weapon.WeaponID id) => WeaponAsset.Instance.GetWeapon(id);

    /// <summary>The next owned weapon after <paramref name="currentWeaponID"/>, cycling back to bare hands.</summary>
    public WeaponTemplate? NextWeapon(Weapon.WeaponID currentWeaponID)
    {
        var list = WeaponAsset.Instance.weapons;
        if (list.Count == 0) return null;
        var id = currentWeaponID;
        // Bare hands always count as owned, so the search ends within one round of the catalogue;
        // the bound only guards a catalogue that lacks them.
        for (int guard = 0; guard <= list.Count; guard++)
        {
            id = list[(((int)id + 1) % list.Count + list.Count) % list.Count].weaponID;
            if (Switcher(id)) return GetWeapon(id);
        }
        return null;
    }

    private static WeaponTemplate? GetWeapon(Weapon.WeaponID id) => WeaponAsset.Instance.GetWeapon(id);

    public static bool Switcher(Weapon.WeaponID weaponID)
    {
        var p = CharParameters.inst;
        return weaponID switch
        {
            Weapon.WeaponID.noWeapon => true,
            Weapon.WeaponID.knife => p is not null && p.inventarKnife == 1,
            Weapon.WeaponID.pistol => p is not null && p.inventarDEgal == 1,
            Weapon.WeaponID.automatic => p is not null && p.inventarAk47 == 1,
            Weapon.WeaponID.shotgun => p is not null && p.inventarShotgun == 1,
            Weapon.WeaponID.rocketgun => p is not null && p.inventarRPG == 1,
            Weapon.WeaponID.molotov => p is not null && p.inventarMolotov > 0,
            _ => false,
        };
    }

    public int TakeBullets(Weapon.WeaponID weaponID, int amountNeeded)
    {
        if (neverRunsShort) return amountNeeded;
        var p = CharParameters.inst;
        int? stock = weaponID switch
        {
            Weapon.WeaponID.pistol => p?.inventarPatronsPistol ?? 0,
            Weapon.WeaponID.automatic => p?.inventarPatronsVintovka ?? 0,
            Weapon.WeaponID.shotgun => p?.inventarPatronsShotgun ?? 0,
            Weapon.WeaponID.rocketgun => p?.inventarPatronsRockets ?? 0,
            Weapon.WeaponID.molotov => p?.inventarMolotov ?? 0,
            _ => null,
        };
        return stock is { } s ? Math.Min(s, amountNeeded) : amountNeeded;
    }

    public void AddBullets(Weapon.WeaponID weaponID, int amount)
    {
        var p = CharParameters.inst;
        if (p is null) return;
        switch (weaponID)
        {
            case Weapon.WeaponID.pistol: p.inventarPatronsPistol += amount; break;
            case Weapon.WeaponID.automatic: p.inventarPatronsVintovka += amount; break;
            case Weapon.WeaponID.shotgun: p.inventarPatronsShotgun += amount; break;
            case Weapon.WeaponID.rocketgun: p.inventarPatronsRockets += amount; break;
            case Weapon.WeaponID.molotov: p.inventarMolotov += amount; break;
        }
    }
}
