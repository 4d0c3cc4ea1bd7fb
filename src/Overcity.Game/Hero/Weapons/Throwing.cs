using System.Collections;
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.Effects;
using Overcity.Game.Sounds;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// A weapon that throws what it holds: each attack launches a missile from the hand, in the thrower's frame
/// along <see cref="missileDirection"/> (x forward, y up, z right) at <see cref="missileVelocityMagnitude"/>.
/// The bottle in the hand is hidden while the arm recovers. When the firing loop says a throw is due the arm
/// swings first: an animated thrower (one listening to <see cref="OnThrowStarted"/>) lets go at the release
/// frame of its clip, which calls <see cref="Release"/>; one nobody animates lets go after
/// <see cref="throwingTimeOffset"/>.
/// </summary>
public class ThrowingWeapon : Weapon
{
    public Template? itemTemplate;
    public GameObject? itemMesh;
    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>Seconds from the start of a throw nobody animates to the release.</summary>
    public float throwingTimeOffset { get => Record.throwingTimeOffset; set => Record = Record with { throwingTimeOffset = value }; }
    public Vector3 missileDirection { get => Record.missileDirection; set => Record = Record with { missileDirection = value }; }
    /// <summary>Metres per second the missile leaves the hand at.</summary>
    public float missileVelocityMagnitude { get => Record.missileVelocityMagnitude; set => Record = Record with { missileVelocityMagnitude = value }; }
    #pragma warning restore IDE1006
    public AudioSource? audioSource;

    /// <summary>The last missile launched (tests, the camera).</summary>
    public GameObject? LastMissile { get; private set; }

    /// <summary>
    /// How long past <see cref="throwingTimeOffset"/> an animated throw waits for its release frame. A swing
    /// cut short (the thrower knocked down, the clip replaced) throws nothing, and costs nothing.
    /// </summary>
    public const float ReleaseFrameTimeout = 1f;

    /// <summary>Raised when a throw is due: the thrower starts its throwing clip, whose release frame calls <see cref="Release"/>.</summary>
    public event Action? OnThrowStarted;

    /// <summary>A throw has started and the missile is still in the hand.</summary>
    public bool WindingUp { get; private set; }

    private bool waitsForReleaseFrame;
    private float releaseBy;
    private float windUpStrength;

    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    public override void SingleAttack(float strength)
    {
        base.SingleAttack(strength);
        if (weaponAmmo == 0) return;
        weaponAmmo = Math.Max(0, weaponAmmo - bulletsConsumedPerShot);
        if (audioSource is not null)
        {
            audioSource.Stop();
            audioSource.Play();
        }
        var root = Transform.Root;
        if (itemTemplate is not null)
        {
            var missile = World.Instantiate(itemTemplate, Transform.Position + root.Forward * 0.3f, Quaternion.Identity);
            var v = (missileDirection.X * root.Forward + missileDirection.Y * root.Up + missileDirection.Z * root.Right) * missileVelocityMagnitude;
            if (missile.GetComponent<Rigidbody>() is { } body) body.Velocity = v;
            if (missile.GetComponent<MolotovBottle>() is { } bottle) bottle.IgnoreThrower(root);
            LastMissile = missile;
        }
        // The hand is empty until the arm has come back.
        HideWeapon();
        CancelInvoke(ShowWeapon);
        Invoke(ShowWeapon, shootingFrequency);
    }

    protected override void AttackDue(float strength)
    {
        if (WindingUp) return;
        WindingUp = true;
        windUpStrength = strength;
        waitsForReleaseFrame = OnThrowStarted is not null;
        releaseBy = Time.GameTime + throwingTimeOffset + (waitsForReleaseFrame ? ReleaseFrameTimeout : 0f);
        OnThrowStarted?.Invoke();
    }

    protected override void BeforeFiring()
    {
        if (!WindingUp || Time.GameTime < releaseBy) return;
        if (waitsForReleaseFrame) CancelThrow();
        else Release();
    }

    /// <summary>The hand lets go: the throw under way launches its missile (nothing when no throw is under way).</summary>
    public void Release()
    {
        if (!WindingUp) return;
        WindingUp = false;
        SingleAttack(windUpStrength);
    }

    /// <summary>The throw under way ends without a missile; the bottle stays in the hand and in the count.</summary>
    public void CancelThrow() => WindingUp = false;

    public override void StopAttack()
    {
        base.StopAttack();
        ShowWeapon();
    }

    public void ShowWeapon()
    {
        if (itemMesh is not null && itemMesh.IsAlive()) itemMesh.SetActive(true);
    }

    public void HideWeapon()
    {
        if (itemMesh is not null && itemMesh.IsAlive()) itemMesh.SetActive(false);
    }

    /// <summary>The throwing routine: release after the offset, hide the bottle, wait the rate, show it again.</summary>
    public override IEnumerator Shooting(float strength)
    {
        while (shooting)
        {
            if (weaponAmmo != 0 || bulletsConsumedPerShot == 0)
            {
                yield return new WaitForSeconds(throwingTimeOffset);
                SingleAttack(strength);
            }
            else
            {
                OnReloadMethod();
            }
            HideWeapon();
            yield return new WaitForSeconds(shootingFrequency);
            ShowWeapon();
        }
    }
}

public sealed class MolotovCocktail : ThrowingWeapon;

/// <summary>
/// The flying bottle: at its first touch of anything but its thrower it bursts into a fire where it is,
/// with the sound of breaking glass at that point, and is gone.
/// </summary>
public sealed class MolotovBottle : Behaviour, ICollisionHandler
{
    public Template? fireTemplate;
    public AudioSource? audioSource;

    private Transform? thrower;
    private bool burst;

    /// <summary>The fire this bottle left, once it burst.</summary>
    public GameObject? FireLeft { get; private set; }

    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    /// <summary>The bottle passes through its thrower's own body.</summary>
    public void IgnoreThrower(Transform throwerRoot)
    {
        thrower = throwerRoot;
        var own = GetComponent<Collider>();
        if (own is null) return;
        foreach (var c in throwerRoot.GameObject.GetComponentsInChildren<Collider>()) Physics.IgnoreCollision(own, c);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (burst) return;
        if (thrower is not null && collision.Collider.Transform.Root == thrower) return;
        Burst();
    }

    public void Burst()
    {
        if (burst) return;
        burst = true;
        var at = Transform.Position;
        if (fireTemplate is not null) FireLeft = World.Instantiate(fireTemplate, at, Quaternion.Identity);
        // The bottle is gone with this call: its sound plays where it broke, not on it.
        AudioSource.PlayClipAtPoint(audioSource?.Clip ?? WeaponSounds.BottleBreak, at);
        Destroy(GameObject);
    }
}
