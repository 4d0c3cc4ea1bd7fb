using Overcity.Engine.Core;
using Overcity.Engine.Storage;
using Overcity.Game.Economy.Upgrades;
using Overcity.Game.Hero;

namespace Overcity.Game.Economy;

/// <summary>
/// The selected hero's counters as the shop and the profile change them: through the hero in the city when
/// there is one (so he sees the change at once), or straight in the store under his name in the menus.
/// Either way the stored value is written before this returns, so a purchase's batch holds it.
/// </summary>
public static class HeroStock
{
    /// <summary>The hero's stored value named <paramref name="prefix"/> ("inventarAids", "expirencePoints").</summary>
    public static StoredValue? Value(string prefix)
    {
        // An index loop: the points display asks every frame, and a foreach over the list's interface makes an enumerator.
        var record = CharParameters.StoredRecord;
        for (int i = 0; i < record.Count; i++)
            if (record[i].Prefix == prefix) return record[i];
        return null;
    }

    /// <summary>The counter's value now.</summary>
    public static int Get(string prefix)
    {
        var v = Value(prefix);
        if (v is null) return 0;
        var hero = CharParameters.inst;
        if (hero is not null && hero.IsAlive()) return Field(hero, prefix);
        return PrefStore.GetInt(v.Key(StaticParams.SelectedCharName));
    }

    /// <summary>Sets the counter (and writes it); false for a name that is not a whole-number counter.</summary>
    public static bool Set(string prefix, int value)
    {
        var v = Value(prefix);
        if (v is null || v.Kind != StoredValue.ValueKind.Int) return false;
        var hero = CharParameters.inst;
        if (hero is not null && hero.IsAlive())
        {
            Write(hero, prefix, value);
            hero.SaveParams();
            return true;
        }
        PrefStore.SetInt(v.Key(StaticParams.SelectedCharName), value);
        return true;
    }

    public static bool Add(string prefix, int amount) => Set(prefix, (int)Math.Clamp((long)Get(prefix) + amount, 0, int.MaxValue));

    /// <summary>The live field of a counter by its stored name.</summary>
    public static int Field(CharParameters p, string prefix) => prefix switch
    {
        "expirencePoints" => p.expirencePoints,
        "inventarKnife" => p.inventarKnife,
        "inventarDEgal" => p.inventarDEgal,
        "inventarShotgun" => p.inventarShotgun,
        "inventarAk47" => p.inventarAk47,
        "inventarRPG" => p.inventarRPG,
        "inventarPatronsPistol" => p.inventarPatronsPistol,
        "inventarPatronsShotgun" => p.inventarPatronsShotgun,
        "inventarPatronsVintovka" => p.inventarPatronsVintovka,
        "inventarPatronsRockets" => p.inventarPatronsRockets,
        "inventarArmor" => p.inventarArmor,
        "inventarAids" => p.inventarAids,
        "inventarEnergetics" => p.inventarEnergetics,
        "inventarGrenades" => p.inventarGrenades,
        "inventarMolotov" => p.inventarMolotov,
        _ => 0,
    };

    private static void Write(CharParameters p, string prefix, int value)
    {
        switch (prefix)
        {
            case "expirencePoints": p.expirencePoints = value; break;
            case "inventarKnife": p.inventarKnife = value; break;
            case "inventarDEgal": p.inventarDEgal = value; break;
            case "inventarShotgun": p.inventarShotgun = value; break;
            case "inventarAk47": p.inventarAk47 = value; break;
            case "inventarRPG": p.inventarRPG = value; break;
            case "inventarPatronsPistol": p.inventarPatronsPistol = value; break;
            case "inventarPatronsShotgun": p.inventarPatronsShotgun = value; break;
            case "inventarPatronsVintovka": p.inventarPatronsVintovka = value; break;
            case "inventarPatronsRockets": p.inventarPatronsRockets = value; break;
            case "inventarArmor": p.inventarArmor = value; break;
            case "inventarAids": p.inventarAids = value; break;
            case "inventarEnergetics": p.inventarEnergetics = value; break;
            case "inventarGrenades": p.inventarGrenades = value; break;
            case "inventarMolotov": p.inventarMolotov = value; break;
        }
    }
}
