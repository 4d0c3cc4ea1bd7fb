using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Storage;
using Overcity.Game.Controls;
using Overcity.Game.Progression;
using Overcity.Game.Hero.Weapons;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Hero;

/// <summary>
/// The hero's four upgradeable stats, unspent upgrade points and inventory counters: loaded from the
/// preference store when the hero is made, pushed into his controller and life, saved every 3 s, at
/// each level-up, and when the hero (with his scene) or the game goes away. Experience, level and gold
/// belong to <see cref="AchievementsManager"/>; this only forwards to it.
/// </summary>
public sealed class CharParameters : Behaviour, IStateHashed
{
    static CharParameters() => RunReset.Register<CharParameters>(static () => inst = null);

    public const float FirstSaveDelay = 10f;
    public const float SavePeriod = 3f;
    public const int PointsPerLevel = 5;

    /// <summary>The level-up panel a hero template may hand over; no template does, and no code reads it.</summary>
    public object? PanelNewLevel;
    public ThirdPersonCharacter? tpc;
    public CharLife? clf;
    /// <summary>Unspent upgrade points (not experience, which <see cref="AchievementsManager"/> keeps).</summary>
    public int expirencePoints;
    /// <summary>Stored with the rest of the record and counted in the state hash; no screen shows or spends it yet.</summary>
    public int moneyPremium;
    /// <summary>The speed stat; it becomes the controller's <see cref="ThirdPersonCharacter.m_AnimSpeedMultiplier"/>.</summary>
    public float max_speed = 1f;
    public float max_strangth = 1f;
    public float max_stamina = 1f;
    public float max_health = 1f;
    public int inventarKnife;
    public int inventarDEgal;
    public int inventarShotgun;
    public int inventarAk47;
    public int inventarRPG;
    public int inventarPatronsPistol;
    public int inventarPatronsShotgun;
    public int inventarPatronsVintovka;
    public int inventarPatronsRockets;
    public int inventarArmor;
    public int inventarAids;
    public int inventarEnergetics;
    public int inventarGrenades;
    public int inventarMolotov;
    public string charName = "WhiteMan";

    public static CharParameters? inst;

    /// <summary>Its part of the state hash: every stored stat and counter, in the order they are stored.</summary>
    public void HashState(StateHasher hash) =>
        hash.Add(charName).Add(expirencePoints).Add(moneyPremium)
            .Add(max_speed).Add(max_strangth).Add(max_stamina).Add(max_health)
            .Add(inventarKnife).Add(inventarDEgal).Add(inventarShotgun).Add(inventarAk47).Add(inventarRPG)
            .Add(inventarPatronsPistol).Add(inventarPatronsShotgun).Add(inventarPatronsVintovka).Add(inventarPatronsRockets)
            .Add(inventarArmor).Add(inventarAids).Add(inventarEnergetics).Add(inventarGrenades).Add(inventarMolotov);

    /// <summary>The name of the hero the player chose (his stored keys end with it); null plays <see cref="charName"/>'s default.</summary>
    public static Func<string?>? SelectedName;

    /// <summary>False until the stored values were read: nothing is written over them before that.</summary>
    [NotHashed("only decides whether saving may start")]
    private bool loaded;

    public int Expirence => AchievementsManager.CurrentXP;
    public int ExpirencePoints { get => expirencePoints; set => expirencePoints = value; }
    public int Level => AchievementsManager.CurrentLvl;

    public int Money
    {
        get => AchievementsManager.CurrentGold;
        set => AchievementsManager.AddGold(value - AchievementsManager.CurrentGold);
    }

    public float Max_speed
    {
        get => max_speed;
        set { max_speed = value; if (tpc is not null) tpc.m_AnimSpeedMultiplier = value; }
    }

    public float Max_strangth
    {
        get => max_strangth;
        set { max_strangth = value; if (tpc is not null) tpc.strangthParam = value; }
    }

    public float Max_stamina
    {
        get => max_stamina;
        set
        {
            max_stamina = value;
            if (tpc is null) return;
            tpc.staminaParam = value;
            tpc.staminaMaxParam = value;
        }
    }

    public float Max_health
    {
        get => max_health;
        set
        {
            max_health = value;
            if (clf is null) return;
            clf.maxHealth = value * 100f;
            clf.RestoreHealth();
        }
    }

    public int InventarKnife { get => inventarKnife; set => inventarKnife = value; }
    public int InventarDEgal { get => inventarDEgal; set => inventarDEgal = value; }
    public int InventarShotgun { get => inventarShotgun; set => inventarShotgun = value; }
    public int InventarAk47 { get => inventarAk47; set => inventarAk47 = value; }
    public int InventarRPG { get => inventarRPG; set => inventarRPG = value; }
    public int InventarPatronsPistol { get => inventarPatronsPistol; set => inventarPatronsPistol = value; }
    public int InventarPatronsShotgun { get => inventarPatronsShotgun; set => inventarPatronsShotgun = value; }
    public int InventarPatronsVintovka { get => inventarPatronsVintovka; set => inventarPatronsVintovka = value; }
    public int InventarPatronsRockets { get => inventarPatronsRockets; set => inventarPatronsRockets = value; }
    public int InventarArmor { get => inventarArmor; set => inventarArmor = value; }
    public int InventarAids { get => inventarAids; set => inventarAids = value; }
    public int InventarEnergetics { get => inventarEnergetics; set => inventarEnergetics = value; }
    public int InventarGrenades { get => inventarGrenades; set => inventarGrenades = value; }
    public int InventarMolotov { get => inventarMolotov; set => inventarMolotov = value; }

    protected override void Awake()
    {
        tpc = GetComponent<ThirdPersonCharacter>();
        clf = GetComponent<CharLife>();
        inst = this;
        if (SelectedName?.Invoke() is { Length: > 0 } chosen) charName = chosen;
        LoadParams();
        if (tpc is not null)
        {
            tpc.staminaParam = max_stamina;
            tpc.staminaMaxParam = max_stamina;
            tpc.strangthParam = max_strangth;
            tpc.m_AnimSpeedMultiplier = max_speed;
        }
        if (clf is not null)
        {
            clf.maxHealth = max_health * 100f;
            clf.RestoreHealth();
        }
        AchievementsManager.OnLevelUp += AchievementsManager_OnLevelUp;
        InvokeRepeating(SaveParams, FirstSaveDelay, SavePeriod);
    }

    /// <summary>What the developer's experience key gives.</summary>
    public const int DeveloperExperience = 500;

    protected override void Update()
    {
        // Developer shortcut: 500 experience.
        if (Input.GetDevKeyDown(DeveloperKeys.AddExperience)) AddExp(DeveloperExperience);
    }

    protected override void OnDestroy()
    {
        AchievementsManager.OnLevelUp -= AchievementsManager_OnLevelUp;
        // What was bought or earned since the last periodic save is kept (a scene that unloads destroys its hero).
        SaveParams();
        if (ReferenceEquals(inst, this)) inst = null;
    }

    protected override void OnApplicationQuit() => SaveParams();

    public void AddExp(int count) => AchievementsManager.AddXP(count);

    public void AchievementsManager_OnLevelUp(int level)
    {
        AddExp(0);
        expirencePoints += PointsPerLevel;
        SaveParams();
    }

    /// <summary>
    /// Every stored value in the stored order. Keys are the prefix followed by <see cref="charName"/>;
    /// a missing key reads as 0, so a first start gives the weakest stats and nothing owned.
    /// </summary>
    public static readonly IReadOnlyList<StoredValue> StoredRecord =
    [
        StoredValue.Count("expirencePoints", p => ref p.expirencePoints),
        StoredValue.Count("moneyPremium", p => ref p.moneyPremium),
        StoredValue.Stat("max_speed", p => ref p.max_speed, 1f, 2f),
        StoredValue.Stat("max_strangth", p => ref p.max_strangth, 1f, 10f),
        StoredValue.Stat("max_stamina", p => ref p.max_stamina, 1f, 5f),
        StoredValue.Stat("max_health", p => ref p.max_health, 1f, 1000f),
        StoredValue.Count("inventarKnife", p => ref p.inventarKnife),
        StoredValue.Count("inventarDEgal", p => ref p.inventarDEgal),
        StoredValue.Count("inventarShotgun", p => ref p.inventarShotgun),
        StoredValue.Count("inventarAk47", p => ref p.inventarAk47),
        StoredValue.Count("inventarRPG", p => ref p.inventarRPG),
        StoredValue.Rounds("inventarPatronsPistol", p => ref p.inventarPatronsPistol, Weapon.WeaponID.pistol),
        StoredValue.Rounds("inventarPatronsShotgun", p => ref p.inventarPatronsShotgun, Weapon.WeaponID.shotgun),
        StoredValue.Rounds("inventarPatronsVintovka", p => ref p.inventarPatronsVintovka, Weapon.WeaponID.automatic),
        StoredValue.Rounds("inventarPatronsRockets", p => ref p.inventarPatronsRockets, Weapon.WeaponID.rocketgun),
        StoredValue.Count("inventarArmor", p => ref p.inventarArmor),
        StoredValue.Count("inventarAids", p => ref p.inventarAids),
        StoredValue.Count("inventarEnergetics", p => ref p.inventarEnergetics),
        StoredValue.Rounds("inventarMolotov", p => ref p.inventarMolotov, Weapon.WeaponID.molotov),
        StoredValue.Count("inventarGrenades", p => ref p.inventarGrenades),
    ];

    public void LoadParams()
    {
        foreach (var value in StoredRecord) value.Load(this);
        loaded = true;
    }

    public void SaveParams()
    {
        if (!loaded) return;
        // One batch: the values that changed reach the disk together. An index loop, as a foreach over
        // the list's interface would make an enumerator every few seconds.
        using var batch = PrefStore.Batch();
        for (int i = 0; i < StoredRecord.Count; i++) StoredRecord[i].Save(this);
    }

    /// <summary>
    /// The stored count of a kind of round includes those loaded in the weapon in hand: they left the stock
    /// only while the weapon is held, and the next start loads them again.
    /// </summary>
    internal int WithLoaded(Weapon.WeaponID id, int stock)
    {
        // Also while the hero and the weapon in his hand are being destroyed (a scene that unloads).
        var w = tpc?.currentWeapon;
        if (w is null || w.weaponID != id || w.weaponAmmo <= 0) return stock;
        if (tpc!.m_Inventory is null or { neverRunsShort: true }) return stock;
        return (int)Math.Min((long)stock + w.weaponAmmo, int.MaxValue);
    }
}
