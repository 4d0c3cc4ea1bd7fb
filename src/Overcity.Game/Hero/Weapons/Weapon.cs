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

    public bool shooting;
    public bool reloading;
    /// <summary>A template flag; the controller twists the spine by weapon id instead, so nothing reads it.</summary>
    public bool rotateSpine;
    public WeaponID weaponID;
    public float shootingFrequency = 2f;
    public int weaponAmmo;
    public int maxWeaponAmmo;
    public int bulletsConsumedPerShot = 1;
    /// <summary>Rays per shot; kept for the firearms, nothing reads it yet.</summary>
    public int bulletsFiredPerShot = 1;
    public float reloadingTime;
    public float range;
    public float damage;
    public float staminaConsuming;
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
