using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.Effects;

/// <summary>What a hit leaves where it lands, and for how long; drawn from the scene's pooled effects.</summary>
public sealed class ImpactEffect
{
    public static readonly ImpactEffect Sparks = new("Sparks", 0.3f);
    public static readonly ImpactEffect Blood = new("Blood", 0.5f);

    private ImpactEffect(string name, float lifetime)
    {
        Name = name;
        Lifetime = lifetime;
    }

    public string Name { get; }
    /// <summary>Seconds before the effect is gone.</summary>
    public float Lifetime { get; }

    public void Spawn(World world, Vector3 point, Vector3 normal)
    {
        var effects = WeaponEffects.For(world);
        if (ReferenceEquals(this, Blood)) effects.Blood(point, normal);
        else effects.Sparks(point, normal);
    }

    public override string ToString() => Name;
}
