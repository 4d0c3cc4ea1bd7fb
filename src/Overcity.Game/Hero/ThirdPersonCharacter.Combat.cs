using System.Collections;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.Hero.Weapons;
using Overcity.Game.Humanoid;

namespace Overcity.Game.Hero;

// Blows, the weapon in hand, switching and reloading.
public sealed partial class ThirdPersonCharacter
{
    /// <summary>Raised at the impact frame of a blow, after its stamina is paid (hit detection listens here).</summary>
    public event Action<ThirdPersonCharacter, bool>? OnBlowLanded;

    private bool HoldsRealWeapon => currentWeapon.IsAlive() && currentWeapon.weaponID != Weapon.WeaponID.noWeapon;

    /// <summary>
    /// A weapon destroyed by something else (a blast, a scene clean-up) is let go as if put away: its rounds
    /// go back to the stock and a ghost weapon never fires or charges stamina again.
    /// </summary>
    private void LetGoOfDestroyedWeapon()
    {
        if (currentWeapon is not null && !currentWeapon.IsAlive()) DestroyCurrentWeapon();
    }

    /// <summary>A bare-handed blow: 1 starts one (a punch or one of two kicks), 0 ends the punch pose.</summary>
    public void Attake(int type)
    {
        var a = m_AnimController;
        if (type == 0)
        {
            a?.SetBool(HumanoidParams.Attack, false);
            return;
        }
        if (type != 1 || a is null) return;
        if (staminaParam - Tuning.BlowStaminaCost < 0f) return;
        // A blow in progress on the top layer is not interrupted.
        if (a.LayerCount == 0 || a.IsPlayingAnyClip(a.LayerCount - 1)) return;
        switch (World.Random.Simulation.Range(0, 3))
        {
            case 0: a.SetTrigger(HumanoidParams.KikFootType1); break;
            case 1: a.SetTrigger(HumanoidParams.KikFootType2); break;
            default: a.SetBool(HumanoidParams.Attack, true); break;
        }
    }

    /// <summary>The strong blow: 1 starts it when stamina allows, 0 ends it.</summary>
    public void SuperAttake(int type)
    {
        var a = m_AnimController;
        if (type == 1)
        {
            if (staminaParam - Tuning.StrongBlowStaminaCost < 0f) return;
            a?.SetBool(HumanoidParams.Attack, true);
            a?.SetBool(HumanoidParams.SuperAttack, true);
            isSuperAttake = true;
        }
        else if (type == 0)
        {
            a?.SetBool(HumanoidParams.Attack, false);
            a?.SetBool(HumanoidParams.SuperAttack, false);
            isSuperAttake = false;
        }
    }

    /// <summary>The attack button went down: the weapon in hand pulls its trigger, bare hands throw a blow.</summary>
    public void Attake()
    {
        if (HoldsRealWeapon)
        {
            currentWeapon!.StartAttack(strangthParam);
            m_AnimController?.SetBool(HumanoidParams.Attack, true);
        }
        else
        {
            Attake(1);
        }
    }

    /// <summary>The attack button went up.</summary>
    public void StopAttake()
    {
        if (HoldsRealWeapon)
        {
            currentWeapon!.StopAttack();
            m_AnimController?.SetBool(HumanoidParams.Attack, false);
        }
        else
        {
            Attake(0);
        }
    }

    /// <summary>
    /// Called by the attack clips at their impact frame. With the knife in hand the knife strikes (with the
    /// strength cut to a whole number); otherwise the bare-handed blow costs its stamina and lands on the
    /// nearest other character in reach.
    /// </summary>
    public void MakeUdar()
    {
        if (currentWeapon.IsAlive() && currentWeapon!.weaponID == Weapon.WeaponID.knife)
        {
            currentWeapon.SingleAttack(MathF.Truncate(strangthParam));
            return;
        }
        bool strong = isSuperAttake;
        float cost = strong ? Tuning.StrongBlowStaminaCost : Tuning.BlowStaminaCost;
        if (staminaParam - cost < 0f) return;
        staminaParam -= cost;
        MeleeBlow.Strike(this, strong ? 3f : 1f);
        OnBlowLanded?.Invoke(this, strong);
    }

    /// <summary>The animator has the throw on the upper body, so throws can wait for its release frame.</summary>
    private bool CanPlayThrow() =>
        m_AnimController is { Controller: { } controller } && controller.Layers.Count > HumanoidParams.UpperBodyLayer
        && controller.Layers[HumanoidParams.UpperBodyLayer].FindState(HumanoidParams.ThrowState) is not null;

    /// <summary>A throw is due: the arm swings from the start (again, if it was still finishing the last one).</summary>
    private void PlayThrow()
    {
        var a = m_AnimController;
        if (a is null) return;
        if (a.GetCurrentStateInfo(HumanoidParams.UpperBodyLayer).IsName(HumanoidParams.ThrowState))
            a.Play(HumanoidParams.ThrowState, HumanoidParams.UpperBodyLayer);
        else
            a.CrossFade(HumanoidParams.ThrowState, 0.1f, HumanoidParams.UpperBodyLayer);
    }

    /// <summary>Called by the throw clip at its release frame: the missile leaves the hand, unless the thrower is down.</summary>
    public void ThrowRelease()
    {
        if (currentWeapon is not ThrowingWeapon thrower || !thrower.IsAlive()) return;
        if (m_ragdolThis is { ragdolled: true }) thrower.CancelThrow();
        else thrower.Release();
    }

    public void NextWeapon()
    {
        if (m_Inventory is null) return;
        var current = currentWeapon?.weaponID ?? Weapon.WeaponID.noWeapon;
        var next = m_Inventory.NextWeapon(current);
        DestroyCurrentWeapon();
        SetCurrentWeapon(next);
    }

    public void TakeGun() => NextWeapon();

    /// <summary>Puts a new weapon from its template in the hand and loads it from the inventory.</summary>
    public void SetCurrentWeapon(WeaponTemplate? weapon)
    {
        if (weapon is null) return;
        // A hand holds one weapon: the one in it is put away first, its rounds back in the stock.
        DestroyCurrentWeapon();
        var go = GameObject.Instantiate(weapon.template);
        var w = go.GetComponent<Weapon>();
        if (w is null)
        {
            Overcity.Engine.Diagnostics.Log.Warning($"[ThirdPersonCharacter] Weapon template \"{weapon.template.Name}\" has no weapon on it.");
            Destroy(go);
            return;
        }
        currentWeapon = w;
        w.OnReloading += ReloadHandler;
        w.OnStaminaConsuming += ConsumeStamina;
        if (w is ThrowingWeapon thrower && CanPlayThrow()) thrower.OnThrowStarted += PlayThrow;
        var hand = boneForWeapons ?? Transform;
        go.Transform.SetParent(hand, worldPositionStays: false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        if (m_Inventory is not null) w.weaponAmmo = m_Inventory.TakeBullets(w.weaponID, w.maxWeaponAmmo);
        UpdateAnimator(Vector3.Zero);
    }

    /// <summary>Gives the loaded rounds back to the inventory and drops the weapon in hand.</summary>
    public void DestroyCurrentWeapon()
    {
        var w = currentWeapon;
        if (w is null) return;
        m_Inventory?.AddBullets(w.weaponID, w.weaponAmmo);
        w.weaponAmmo = 0;
        w.OnReloading -= ReloadHandler;
        w.OnStaminaConsuming -= ConsumeStamina;
        if (w is ThrowingWeapon thrower) thrower.OnThrowStarted -= PlayThrow;
        reloadingWeapon = null;
        reloading = false;
        Destroy(w.GameObject);
        currentWeapon = null;
    }

    public void ConsumeStamina()
    {
        if (currentWeapon is not null) staminaParam -= currentWeapon.staminaConsuming;
    }

    public void ReloadHandler()
    {
        if (currentWeapon is null || reloading) return;
        reloading = true;
        currentWeapon.reloading = true;
        reloadingWeapon = currentWeapon;
        reloadDoneAt = Time.GameTime + currentWeapon.reloadingTime;
    }

    // The reload is a timer rather than a routine: a fight reloads often and must not allocate for it.
    private Weapon? reloadingWeapon;
    private float reloadDoneAt;

    /// <summary>Ends a reload whose time is up: the weapon is loaded from the inventory.</summary>
    private void FinishReloadWhenDue()
    {
        var weapon = reloadingWeapon;
        if (weapon is null || Time.GameTime < reloadDoneAt) return;
        reloadingWeapon = null;
        if (m_Inventory is not null && weapon.IsAlive()) weapon.weaponAmmo = m_Inventory.TakeBullets(weapon.weaponID, weapon.maxWeaponAmmo);
        weapon.reloading = false;
        reloading = false;
    }
}
