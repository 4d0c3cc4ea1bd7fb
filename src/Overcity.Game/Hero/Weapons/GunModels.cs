using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Humanoid;
using Overcity.Game.Effects;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero.Weapons;

/// <summary>The ammunition count the gun models last showed (the ammunition display reads it).</summary>
public static class GunAmmo
{
    public static int patronsCount = 100;
}

/// <summary>
/// A gun model in a character's hands that fires by itself while the character's animation holds
/// "KickHand": on its own timer, 100 m rays from just ahead of the model along its −x, one round a shot
/// from the hero's stock. Only for characters whose guns are not weapon components (one firing mechanism
/// per gun).
/// </summary>
public abstract class GunModelController : Behaviour
{
    public const float GunRange = 100f;
    public const float PushForce = 10000f;

    public GameObject? fire;
    public ImpactEffect? sparks;
    public ImpactEffect? blood;
    public float t1;
    public float intr;
    public AudioSource? aud;
    public Animator? antr;
    public bool is_on;

    public int ShotCount { get; private set; }

    protected abstract ref int Stock(CharParameters p);
    protected virtual int Rays => 1;
    protected virtual float DamagePerRay => 50f;
    protected virtual float KnockDown => 0.2f;
    protected virtual bool TimerRunsOnlyWhileOn => false;
    protected virtual bool LogsHits => false;

    private static int noStock;

    protected ref int StockCounter()
    {
        var p = CharParameters.inst;
        if (p is null) { noStock = 0; return ref noStock; }
        return ref Stock(p);
    }

    protected override void Start()
    {
        aud ??= GetComponent<AudioSource>();
        antr ??= Transform.Root.GameObject.GetComponent<Animator>();
        FireOff();
    }

    public void Switch(bool bv) => is_on = bv;
    public virtual void On() => is_on = true;
    public virtual void Off() => is_on = false;

    private float flashOffAt = float.PositiveInfinity;

    protected override void Update()
    {
        Tick(Time.DeltaTime);
        if (Time.GameTime < flashOffAt) return;
        flashOffAt = float.PositiveInfinity;
        FireOff();
    }

    /// <summary>One frame of the gun: the display, the trigger from the animation, the timer and maybe a shot.</summary>
    public void Tick(float dt)
    {
        ref int stock = ref StockCounter();
        GunAmmo.patronsCount = stock;
        is_on = antr is not null && antr.GetBool(HumanoidParams.KickHand);
        if (!TimerRunsOnlyWhileOn || is_on) t1 += dt;
        if (!is_on || !(t1 > intr)) return;
        t1 = 0f;
        if (stock <= 0) return;
        stock--;
        Shoot();
    }

    private void Shoot()
    {
        ShotCount++;
        if (aud is not null) { aud.Stop(); aud.Play(); }
        if (fire is not null)
        {
            fire.SetActive(true);
            flashOffAt = Time.GameTime + RangedWeapon.FlashSeconds;
        }
        var right = Transform.Right;
        var start = Transform.Position;
        if (Transform.Root.GameObject.GetComponent<Rigidbody>() is { } rootBody)
            start -= right + right * rootBody.Velocity.Length() / 5f;
        var r = -right;
        var f = Transform.Forward;
        for (int i = 0; i < Rays; i++) Hit(start, MathX.SafeNormalize(r + f * (0.05f * RangedWeapon.FanStep(i))));
    }

    /// <summary>What one ray does; the rocket launcher's blast replaces it.</summary>
    protected virtual void Hit(Vector3 start, Vector3 direction)
    {
        if (!WeaponRays.First(start, direction, GunRange, Transform.Root, out var hit)) return;
        bool bled = false;
        if (hit.Rigidbody is { } body)
        {
            if (LogsHits) Log.Info("Udar");
            if (WeaponRays.CharacterOf(hit.Collider) is { } life)
            {
                life.TakeDamage(DamagePerRay, GameObject, KnockDown);
                blood?.Spawn(World, hit.Point, hit.Normal);
                bled = blood is not null;
            }
            body.AddForce(direction * PushForce);
        }
        if (!bled) sparks?.Spawn(World, hit.Point, hit.Normal);
    }

    public void FireOff()
    {
        if (fire is not null && fire.IsAlive()) fire.SetActive(false);
    }
}

public sealed class PistolGunController : GunModelController
{
    public PistolGunController() => intr = 0.5f;
    protected override ref int Stock(CharParameters p) => ref p.inventarPatronsPistol;
    protected override bool LogsHits => true;
}

public sealed class ShotGunController : GunModelController
{
    public ShotGunController() => intr = 0.5f;
    protected override ref int Stock(CharParameters p) => ref p.inventarPatronsShotgun;
    protected override int Rays => 5;
    protected override float DamagePerRay => 30f;
}

/// <summary>The machine gun: its timer runs only while it fires, every hit knocks down, and it bends the spine while on.</summary>
public sealed class MachineGunController : GunModelController
{
    public MachineGunController() => intr = 0.1f;
    protected override ref int Stock(CharParameters p) => ref p.inventarPatronsVintovka;
    protected override float KnockDown => 1f;
    protected override bool TimerRunsOnlyWhileOn => true;
    protected override bool LogsHits => true;

    public override void On()
    {
        base.On();
        if (Transform.Root.GameObject.GetComponentInChildren<SpineRotate>(includeInactive: true) is { } spine) spine.Enabled = true;
    }

    public override void Off()
    {
        base.Off();
        if (Transform.Root.GameObject.GetComponentInChildren<SpineRotate>(includeInactive: true) is { } spine) spine.Enabled = false;
    }
}

public sealed class RocketGunController : GunModelController
{
    public Template? vzriv;

    public RocketGunController() => intr = 2f;
    protected override ref int Stock(CharParameters p) => ref p.inventarPatronsRockets;

    protected override void Hit(Vector3 start, Vector3 direction)
    {
        if (!WeaponRays.First(start, direction, GunRange, Transform.Root, out var hit)) return;
        if (vzriv is not null) ObjectPool.For(World).Spawn(vzriv, hit.Point);
    }
}

/// <summary>Marks the machine gun model; it has no behaviour.</summary>
public sealed class MachineGunMulazh : Behaviour;

/// <summary>
/// Bends a spine bone while its character holds the machine gun ("MachineGunMode"), alive and on its
/// feet: −70 degrees about the bone's own axis, easing off by half each frame once the mode ends.
/// </summary>
public sealed class SpineRotate : Behaviour
{
    public Animator? antr;
    public CharLife? cl;
    public Vector3 axis = new(1f, 0f, 0f);
    public float ang_kof = -70f;
    public float ang_cur;
    public RagdollHelper? rdhlper;

    protected override void Start()
    {
        var root = Transform.Root.GameObject;
        antr ??= root.GetComponent<Animator>();
        cl ??= root.GetComponent<CharLife>();
        rdhlper ??= GetComponentInParent<RagdollHelper>();
    }

    protected override void AfterAnimation() => Bend();

    public void Bend()
    {
        ang_cur *= 0.5f;
        bool mode = antr is not null && antr.GetBool(HumanoidParams.MachineGunMode);
        bool alive = cl is not null && cl.currentHealth > 0f;
        bool standing = rdhlper is null || rdhlper.state == RagdollHelper.RagdollState.animated;
        if (mode && alive && standing) ang_cur = ang_kof;
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Rotation.AngleAxis(ang_cur, MathX.SafeNormalize(axis)));
    }
}
