using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Game.Sounds;

namespace Overcity.Game.Effects;

/// <summary>How a blast looks and sounds where it goes off: the pooled flash, fireball, smoke, debris and scorch, and the bang.</summary>
public sealed class ExplosionLook : Behaviour
{
    public float radius = 6f;
    public float volume = 1f;

    protected override void OnEnable()
    {
        WeaponEffects.For(World).Blast(Transform.Position, radius);
        AudioSource.PlayClipAtPoint(WeaponSounds.Explosion, Transform.Position, volume);
    }
}
