using System.Collections;
using System.Numerics;
using Overcity.Engine.Mathematics;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero.Weapons;

/// <summary>A weapon that strikes along its owner's facing: a short ray that hurts the first body it meets.</summary>
public class MeeleeWeapon : Weapon
{
    public const float PushForce = 15000f;

    /// <summary>Strikes landed (hurt someone) since the weapon was made.</summary>
    public int HitCount { get; private set; }

    /// <summary>The swish of the blade, found on the weapon at start.</summary>
    public Overcity.Engine.Audio.AudioSource? audioSource;

    protected override void Start() => audioSource ??= GetComponent<Overcity.Engine.Audio.AudioSource>();

    public override void SingleAttack(float strength)
    {
        base.SingleAttack(strength);
        if (audioSource is not null) { audioSource.Stop(); audioSource.Play(); }
        var ownerRoot = Transform.Root;
        var forward = ownerRoot.Forward;
        // The ray runs through the blade's point along the owner's facing, from level with his own body:
        // a blade already pushed into someone (the ray would start inside them) still finds them.
        var blade = Transform.Position;
        float ahead = MathF.Max(0f, Vector3.Dot(blade - ownerRoot.Position, forward));
        if (!WeaponRays.First(blade - forward * ahead, forward, range + ahead, ownerRoot, out var hit)) return;
        // Only a body whose own object lives: the limbs of a fallen figure are not hurt by the blade.
        if (hit.Rigidbody is not { } body || body.GameObject.GetComponent<CharLife>() is not { } life) return;
        life.TakeDamage(damage * strength, GameObject, 0.2f);
        body.AddForce(MathX.SafeNormalize(Transform.Forward + Vector3.UnitY) * PushForce * (strength * 0.5f));
        HitCount++;
    }
}

/// <summary>The bare-hands entry: blows come from the controller's attack animations, not from here.</summary>
public sealed class Fist : MeeleeWeapon
{
    public override void StartAttack(float strength) { }
    public override void StopAttack() { }
    public override void SingleAttack(float strength) { }
    public override IEnumerator Shooting(float strength) { yield break; }
}

public sealed class Knife : MeeleeWeapon;

/// <summary>Marks the knife model; it has no behaviour.</summary>
public sealed class KnifeController : Overcity.Engine.Core.Behaviour;
