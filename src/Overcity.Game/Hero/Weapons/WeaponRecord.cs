using System.Numerics;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// What a designer sets for one kind of weapon: the values its template gives the weapon component, the
/// look and sound of it by name, and for the rocket and the fire bottle what they leave behind. The
/// built-in table below is what the game ships; "content/Weapons/WeaponAsset.json" may change any value.
/// </summary>
public sealed record WeaponRecord
{
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public Weapon.WeaponID id { get; init; }
    public float shootingFrequency { get; init; } = 2f;
    public int maxWeaponAmmo { get; init; }
    public int bulletsConsumedPerShot { get; init; } = 1;
    public int bulletsFiredPerShot { get; init; } = 1;
    public float reloadingTime { get; init; } = 1f;
    public float range { get; init; }
    public float damage { get; init; }
    public float staminaConsuming { get; init; }
    public bool rotateSpine { get; init; }
    /// <summary>How far apart the pellets of one shot fan out, along the gun's forward per pellet.</summary>
    public float pelletSpread { get; init; } = 0.05f;
    /// <summary>The shot's sound preset (firearms) or the throw's (bottles); empty for none.</summary>
    public string sound { get; init; } = "";
    /// <summary>Tracers drawn for every this many shots (0: none).</summary>
    public int tracerEvery { get; init; }
    // The rocket's blast.
    public float explosionRange { get; init; }
    public float explosionDamage { get; init; }
    // The fire bottle's flight and fire.
    public Vector3 missileDirection { get; init; } = new(1f, 0.5f, 0f);
    public float missileVelocityMagnitude { get; init; } = 10f;
    public float throwingTimeOffset { get; init; } = 0.3f;
    public float fireDamage { get; init; } = 0.5f;
    public float fireLifeTime { get; init; } = 10f;
    public float fireRadius { get; init; } = 1.4f;
    #pragma warning restore IDE1006

    /// <summary>The arsenal as the game ships it, one record per id in id order.</summary>
    public static IReadOnlyList<WeaponRecord> BuiltIn { get; } =
    [
        new() { id = Weapon.WeaponID.noWeapon, shootingFrequency = 0.5f, bulletsConsumedPerShot = 0, range = 1f },
        new() { id = Weapon.WeaponID.knife, shootingFrequency = 0.6f, bulletsConsumedPerShot = 0, range = 1.4f, damage = 30f, staminaConsuming = 0.01f },
        new() { id = Weapon.WeaponID.pistol, shootingFrequency = 0.35f, maxWeaponAmmo = 7, reloadingTime = 1.2f, range = 30f, damage = 34f, sound = "Gunshot" },
        new() { id = Weapon.WeaponID.automatic, shootingFrequency = 0.1f, maxWeaponAmmo = 30, reloadingTime = 1.8f, range = 45f, damage = 20f, rotateSpine = true, sound = "RifleShot", tracerEvery = 2 },
        new() { id = Weapon.WeaponID.shotgun, shootingFrequency = 0.9f, maxWeaponAmmo = 6, bulletsFiredPerShot = 5, reloadingTime = 2f, range = 20f, damage = 30f, rotateSpine = true, sound = "ShotgunBlast" },
        new() { id = Weapon.WeaponID.rocketgun, shootingFrequency = 1.5f, maxWeaponAmmo = 1, reloadingTime = 2.2f, range = 120f, rotateSpine = true, sound = "RocketLaunch", explosionRange = 6f, explosionDamage = 150f },
        new() { id = Weapon.WeaponID.molotov, shootingFrequency = 1.2f, maxWeaponAmmo = 1, reloadingTime = 0.4f, staminaConsuming = 0.01f, missileVelocityMagnitude = 11f, throwingTimeOffset = 0.4f },
    ];

    public static WeaponRecord DefaultFor(Weapon.WeaponID id)
    {
        foreach (var r in BuiltIn) if (r.id == id) return r;
        return new WeaponRecord { id = id };
    }
}
