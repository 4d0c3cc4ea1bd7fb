using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Game.Effects;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// A gun: each shot takes its rounds from the magazine, flashes at the muzzle, sounds, and fires its rays
/// from the muzzle point along the barrel (the muzzle's −x), as far as <see cref="Weapon.range"/>. A hit
/// on a person hurts and bleeds, any other hit sparks, and a hit body is pushed.
/// </summary>
public class RangedWeapon : Weapon
{
    public const float PushForce = 10000f;
    public const float FlashSeconds = 0.1f;
    public const float KnockDownChance = 0.2f;

    public GameObject? fire;
    public ImpactEffect? sparks;
    public ImpactEffect? blood;
    public Transform? fireSpot;
    public AudioSource? audioSource;

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>How far apart along the gun's forward the rays of one shot fan out (r, r ± s f, r ± 2 s f, ...).</summary>
    public float pelletSpread { get => Record.pelletSpread; set => Record = Record with { pelletSpread = value }; }
    /// <summary>Every this many shots a tracer shows the round's path (0: never).</summary>
    public int tracerEvery { get => Record.tracerEvery; set => Record = Record with { tracerEvery = value }; }
    #pragma warning restore IDE1006
    /// <summary>
    /// Where the holder aims; while set, the muzzle is turned to it before each shot, so the round goes
    /// from the muzzle to the point under the crosshair. Unset, the muzzle points where the model points.
    /// </summary>
    public Vector3? aimPoint;

    /// <summary>Shots fired since the weapon was made, and the game time of the last one (recoil, camera kick).</summary>
    public int ShotCount { get; private set; }
    public float LastShotTime { get; private set; } = float.NegativeInfinity;
    /// <summary>Where the last shot's first ray ended (its hit, or the end of its range).</summary>
    public Vector3 LastShotEnd { get; protected set; }

    private string? shotLog;

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        FireOff();
    }

    public override void SingleAttack(float strength)
    {
        base.SingleAttack(strength);
        if (!TakeShot()) return;
        if (audioSource is not null)
        {
            audioSource.Stop();
            audioSource.Play();
        }
        var (origin, r, f) = Barrel();
        int rays = Math.Max(1, bulletsFiredPerShot);
        for (int i = 0; i < rays; i++)
        {
            var direction = MathX.SafeNormalize(r + f * (pelletSpread * FanStep(i)));
            var end = Ray(origin, direction);
            if (i == 0) LastShotEnd = end;
        }
        if (tracerEvery > 0 && ShotCount % tracerEvery == 0) WeaponEffects.For(World).Tracer(origin, LastShotEnd);
    }

    /// <summary>Rounds, flash and bookkeeping of a shot; false (and nothing spent) when the magazine is empty.</summary>
    protected bool TakeShot()
    {
        if (weaponAmmo == 0) return false;
        // Never below empty: a magazine run negative would read as loaded and fire for ever.
        weaponAmmo = Math.Max(0, weaponAmmo - bulletsConsumedPerShot);
        ShotCount++;
        LastShotTime = Time.GameTime;
        if (fire is not null)
        {
            fire.SetActive(true);
            flashOffAt = Time.GameTime + FlashSeconds;
        }
        return true;
    }

    /// <summary>Game time at which the muzzle flash goes out (a timer, not a delayed call: nothing allocated per shot).</summary>
    private float flashOffAt = float.PositiveInfinity;

    protected override void Update()
    {
        if (Time.GameTime < flashOffAt) return;
        flashOffAt = float.PositiveInfinity;
        FireOff();
    }

    /// <summary>The muzzle point, the barrel's direction (−x of the muzzle) and the gun's forward, turned to the aim point when there is one.</summary>
    protected (Vector3 origin, Vector3 right, Vector3 forward) Barrel()
    {
        var spot = fireSpot ?? Transform;
        var origin = spot.Position;
        if (aimPoint is { } target && Vector3.DistanceSquared(target, origin) > 1e-4f)
            spot.Rotation = Rotation.FromTo(-Vector3.UnitX, MathX.SafeNormalize(target - origin));
        return (origin, MathX.SafeNormalize(-spot.Right), spot.Forward);
    }

    /// <summary>0, 1, 2, −1, −2, 3, −3 ...: the pellet fan of a shotgun (0 alone for a single ray).</summary>
    public static float FanStep(int i) => i == 0 ? 0f : i <= 2 ? i : i <= 4 ? -(i - 2) : (i % 2 == 1 ? (i + 1) / 2 : -(i / 2));

    /// <summary>One ray and what it does; returns where it ended.</summary>
    protected Vector3 Ray(Vector3 origin, Vector3 direction)
    {
        if (!WeaponRays.First(origin, direction, range, Transform.Root, out var hit)) return origin + direction * range;
        bool bled = false;
        if (hit.Rigidbody is { } body)
        {
            if (WeaponRays.CharacterOf(hit.Collider) is { } life)
            {
                life.TakeDamage(damage, GameObject, KnockDownChance);
                blood?.Spawn(World, hit.Point, hit.Normal);
                bled = blood is not null;
            }
            body.AddForce(MathX.SafeNormalize(direction) * PushForce);
            Log.Info(shotLog ??= "single attack " + Name);
        }
        if (!bled) sparks?.Spawn(World, hit.Point, hit.Normal);
        return hit.Point;
    }

    /// <summary>Hides the muzzle flash.</summary>
    public void FireOff()
    {
        if (fire is not null && fire.IsAlive()) fire.SetActive(false);
    }
}

public sealed class Pistol : RangedWeapon;
public sealed class ShotGun : RangedWeapon;
public sealed class Automatic : RangedWeapon;

/// <summary>The rocket launcher: where its shot lands a blast goes off instead of a bullet's damage.</summary>
public sealed class RocketGun : RangedWeapon
{
    public Template? explosion;

    public override void SingleAttack(float strength)
    {
        OnStaminaConsumingMethod();
        if (!TakeShot()) return;
        if (audioSource is not null)
        {
            audioSource.Stop();
            audioSource.Play();
        }
        var (origin, r, _) = Barrel();
        if (WeaponRays.First(origin, r, range, Transform.Root, out var hit))
        {
            LastShotEnd = hit.Point;
            if (explosion is not null) ObjectPool.For(World).Spawn(explosion, hit.Point);
        }
        else
        {
            LastShotEnd = origin + r * range;
        }
        WeaponEffects.For(World).Tracer(origin, LastShotEnd);
    }
}
