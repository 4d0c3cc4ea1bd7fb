using Overcity.Engine.Core;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// Which weapons the hero owns and how many rounds are in stock, read from the hero's counters
/// (<see cref="CharParameters.inst"/>) whoever holds the inventory; armed people never run short.
/// </summary>
public sealed class Inventory : Behaviour
{
    /// <summary>Set on armed people: their magazines always load full.</summary>
    public bool neverRunsShort;

    /// <summary>
    /// True for an inventory that is not the hero's: an armed person's, marked or simply on someone without
    /// the hero's parameters. Their magazines load full and their switches and drops leave the stock alone.
    /// </summary>
    public bool NeverRunsShort => neverRunsShort || GetComponent<CharParameters>() is not { } own || !ReferenceEquals(own, CharParameters.inst);

    public WeaponTemplate? GiveWeapon(Weapon.WeaponID id) => WeaponAsset.Instance.GetWeapon(id);

    /// <summary>The next owned weapon after <paramref name="currentWeaponID"/> in catalogue order, cycling back to bare hands.</summary>
    public WeaponTemplate? NextWeapon(Weapon.WeaponID currentWeaponID)
    {
        var list = WeaponAsset.Instance.weapons;
        if (list.Count == 0) return null;
        // Steps through the catalogue's positions (the same as ids in a complete catalogue, and still a
        // full cycle when a kind has no template); bare hands always count as owned.
        int at = list.FindIndex(w => w.weaponID == currentWeaponID);
        for (int i = 1; i <= list.Count; i++)
        {
            var candidate = list[((at < 0 ? (int)currentWeaponID : at) + i) % list.Count];
            if (Switcher(candidate.weaponID)) return candidate;
        }
        return null;
    }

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

    /// <summary>
    /// Rounds to load, at most <paramref name="amountNeeded"/>. What is loaded leaves the stock (and comes
    /// back with <see cref="AddBullets"/> when the weapon is put away), so switching weapons never makes rounds.
    /// </summary>
    public int TakeBullets(Weapon.WeaponID weaponID, int amountNeeded)
    {
        if (amountNeeded <= 0) return 0;
        // Armed people (and anyone while no hero is about) load full and never touch the hero's stock.
        var p = CharParameters.inst;
        if (NeverRunsShort || p is null) return amountNeeded;
        ref int stock = ref StockOf(p, weaponID, out bool counted);
        if (!counted) return amountNeeded;
        int taken = Math.Clamp(stock, 0, amountNeeded);
        stock -= taken;
        return taken;
    }

    private static int none;

    private static ref int StockOf(CharParameters p, Weapon.WeaponID id, out bool counted)
    {
        counted = true;
        switch (id)
        {
            case Weapon.WeaponID.pistol: return ref p.inventarPatronsPistol;
            case Weapon.WeaponID.automatic: return ref p.inventarPatronsVintovka;
            case Weapon.WeaponID.shotgun: return ref p.inventarPatronsShotgun;
            case Weapon.WeaponID.rocketgun: return ref p.inventarPatronsRockets;
            case Weapon.WeaponID.molotov: return ref p.inventarMolotov;
            default: counted = false; return ref none;
        }
    }

    public void AddBullets(Weapon.WeaponID weaponID, int amount)
    {
        // Rounds of an inventory that never runs short never left the hero's stock.
        var p = CharParameters.inst;
        if (NeverRunsShort || p is null || amount <= 0) return;
        ref int stock = ref StockOf(p, weaponID, out bool counted);
        if (counted) stock = (int)Math.Min((long)stock + amount, int.MaxValue);
    }
}
