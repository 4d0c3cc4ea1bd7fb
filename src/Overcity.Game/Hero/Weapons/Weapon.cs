using System.Collections;
using Overcity.Engine.Core;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// The base of every weapon a character holds. The owner pulls and releases the trigger and calls
/// <see cref="ManualUpdate"/> once per physics step; the weapon fires at its own rate while the trigger is
/// held and tells its owner when it needs a reload and when a shot costs stamina.
/// </summary>
public class Weapon : Behaviour
{
    public enum WeaponID
    {
        noWeapon = 0,
        knife = 1,
        pistol = 2,
        automatic = 3,
        shotgun = 4,
        rocketgun = 5,
        molotov = 6,
    }

    /// <summary>
    /// The designer's values of this kind of weapon (its record in the catalogue), read where each is used.
    /// The named values below read it; setting one gives this weapon a record of its own (labs, tests).
    /// </summary>
    public WeaponRecord Record { get; set; } = new();

    public bool shooting;
    public bool reloading;
    public int weaponAmmo;

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    public WeaponID weaponID { get => Record.id; set => Record = Record with { id = value }; }
    /// <summary>Seconds between shots or blows.</summary>
    public float shootingFrequency { get => Record.shootingFrequency; set => Record = Record with { shootingFrequency = value }; }
    public int maxWeaponAmmo { get => Record.maxWeaponAmmo; set => Record = Record with { maxWeaponAmmo = value }; }
    public int bulletsConsumedPerShot { get => Record.bulletsConsumedPerShot; set => Record = Record with { bulletsConsumedPerShot = value }; }
    /// <summary>Rays per shot (the shotgun's pellets).</summary>
    public int bulletsFiredPerShot { get => Record.bulletsFiredPerShot; set => Record = Record with { bulletsFiredPerShot = value }; }
    public float reloadingTime { get => Record.reloadingTime; set => Record = Record with { reloadingTime = value }; }
    /// <summary>Metres a shot or blow reaches.</summary>
    public float range { get => Record.range; set => Record = Record with { range = value }; }
    /// <summary>Health a hit takes (per ray, times the holder's strength for blows).</summary>
    public float damage { get => Record.damage; set => Record = Record with { damage = value }; }
    /// <summary>Stamina each shot or blow costs the holder.</summary>
    public float staminaConsuming { get => Record.staminaConsuming; set => Record = Record with { staminaConsuming = value }; }
    /// <summary>The holder twists its spine to shoulder this weapon.</summary>
    public bool rotateSpine { get => Record.rotateSpine; set => Record = Record with { rotateSpine = value }; }
    #pragma warning restore IDE1006
    /// <summary>Room for a running shooting routine; no weapon sets it.</summary>
    public Routine? shootingRoutine;
    public float nextTimeShoot;
    public float strangth1;

    public event Action? OnReloading;
    public event Action? OnStaminaConsuming;

    public int WeaponAmmo { get => weaponAmmo; set => weaponAmmo = value; }

    /// <summary>A press not yet served by the firing loop: a click released within the frame still fires once.</summary>
    private bool pressed;

    public virtual void StartAttack(float strength)
    {
        strangth1 = strength;
        shooting = true;
        pressed = true;
    }

    public virtual void StopAttack() => shooting = false;

    /// <summary>One shot or blow; the base only charges the owner's stamina, the kinds add the attack.</summary>
    public virtual void SingleAttack(float strength) => OnStaminaConsumingMethod();

    /// <summary>A shooting loop a kind may run as a routine instead of the per-step firing.</summary>
    public virtual IEnumerator Shooting(float strength)
    {
        while (shooting)
        {
            if (weaponAmmo != 0 || bulletsConsumedPerShot == 0)
            {
                SingleAttack(strength);
                yield return new WaitForSeconds(shootingFrequency);
            }
            else if (!reloading)
            {
                OnReloadMethod();
                yield return new WaitForSeconds(reloadingTime);
                yield return new WaitForSeconds(shootingFrequency);
            }
            else
            {
                yield break;
            }
        }
    }

    /// <summary>The firing loop's shot is due; a kind whose attack takes a moment (a throw) starts it here.</summary>
    protected virtual void AttackDue(float strength) => SingleAttack(strength);

    /// <summary>Runs at the start of every firing step, trigger held or not.</summary>
    protected virtual void BeforeFiring() { }

    public virtual void OnReloadMethod() => OnReloading?.Invoke();

    public virtual void OnStaminaConsumingMethod() => OnStaminaConsuming?.Invoke();

    /// <summary>Fires while the trigger is held, at most once per <see cref="shootingFrequency"/>; asks for a reload when empty.</summary>
    public void ManualUpdate(float timeDelta)
    {
        BeforeFiring();
        if (!shooting && !pressed) return;
        pressed = false;
        if (weaponAmmo != 0 || bulletsConsumedPerShot == 0)
        {
            float now = Time.GameTime;
            if (now > nextTimeShoot)
            {
                nextTimeShoot = now + shootingFrequency;
                AttackDue(strangth1);
            }
        }
        else if (!reloading)
        {
            OnReloadMethod();
        }
    }
}
