using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Audio;
using Overcity.Game.Effects;
using Overcity.Game.Hero;
using Overcity.Game.Sounds;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// A bare-handed blow at its impact frame: a 1 m ray at chest height along the character's facing. The
/// nearest other character is hurt (20 × strength, × 3 for the strong blow, × 3 again with a knife model
/// out) and its body is pushed away and up; a wall or a car only stops the blow. One victim per blow.
/// </summary>
public static class MeleeBlow
{
    static MeleeBlow() => RunReset.Register(nameof(MeleeBlow), static () => LastVictim = null);

    public const float RayHeight = 1f;
    public const float Reach = 1f;
    public const float DamagePerStrength = 20f;
    public const float PushForce = 15000f;
    public const float KnockDownChance = 0.2f;

    /// <summary>The life that the last blow hurt (for tests and effects); null when it hurt no one.</summary>
    public static CharLife? LastVictim { get; private set; }

    public static void Strike(ThirdPersonCharacter striker, float multiplier)
    {
        LastVictim = null;
        var own = striker.Transform.Root;
        var origin = striker.Transform.Position + Vector3.UnitY * RayHeight;
        var forward = striker.Transform.Forward;
        Transform? victimRoot = null;
        foreach (var hit in WeaponRays.All(origin, forward, Reach))
        {
            var root = hit.Collider.Transform.Root;
            if (root == own) continue;
            victimRoot = root;
            break;
        }
        if (victimRoot is null || victimRoot.GameObject.GetComponent<Rigidbody>() is null) return;
        if (victimRoot.GameObject.GetComponent<CharLife>() is not { } life) return;

        float knife = striker.knife is { } model && model.IsAlive() && model.ActiveInHierarchy ? 3f : 1f;
        life.TakeDamage(multiplier * knife * striker.strangthParam * DamagePerStrength, striker.GameObject, KnockDownChance);
        LastVictim = life;
        // The blow lands audibly where it lands: a heavy one like a kick.
        AudioSource.PlayClipAtPoint(WeaponSounds.Named(multiplier > 1f ? GameSounds.Kick : GameSounds.Punch), origin + forward * 0.6f);

        // The push goes to the body the blow meets now: a limb when the victim was knocked limp, else its root.
        foreach (var hit in WeaponRays.All(origin, forward, Reach))
        {
            if (hit.Collider.Transform.Root != victimRoot) continue;
            if (hit.Collider.GameObject.GetComponent<Rigidbody>() is not { } body) continue;
            body.AddForce(MathX.SafeNormalize(forward + Vector3.UnitY) * PushForce * (striker.strangthParam * 0.5f) * multiplier);
            return;
        }
    }
}
