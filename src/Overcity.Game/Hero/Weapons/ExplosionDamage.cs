using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// A blast, dealt once as it goes off: every character and destructible thing within
/// <see cref="explosionRange"/> is hurt by <see cref="explosionDamage"/> / d (four times that for cars),
/// d its nearest collider's distance but never under 1 m, so nothing takes more than the blast's damage
/// and a ragdoll's many bones do not multiply it: each is hurt once. Characters are knocked down and
/// what lies loose is thrown.
/// </summary>
public sealed class ExplosionDamage : Behaviour
{
    public const float MinDistance = 1f;
    public const int MaxColliders = 256;
    /// <summary>Speed given to a loose body at the centre of the blast, falling off to nothing at its edge.</summary>
    public const float ThrowSpeed = 12f;

    public float explosionRange = 6f;
    public float explosionDamage = 150f;

    private static readonly Collider[] Found = ScratchBuffers.Of(new Collider[MaxColliders]);
    private readonly List<(DestroyableObject life, float distance)> victims = new(32);

    /// <summary>What the last blast dealt, per victim, in the order they were hurt (tests and the range's board).</summary>
    public IReadOnlyList<(DestroyableObject life, float distance)> LastVictims => victims;

    protected override void OnEnable() => Explode();

    public void Explode()
    {
        victims.Clear();
        var centre = Transform.Position;
        int n = Physics.Current.OverlapSphereNonAlloc(centre, explosionRange, Found, Layers.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var life = Found[i].Transform.Root.GameObject.GetComponent<DestroyableObject>();
            if (life is null || life.IsDead) continue;
            float d = MathF.Max(MinDistance, Vector3.Distance(Found[i].Transform.Position, centre));
            int at = IndexOf(life);
            if (at < 0) victims.Add((life, d));
            else if (d < victims[at].distance) victims[at] = (life, d);
        }
        Array.Clear(Found, 0, n);
        foreach (var (life, d) in victims)
        {
            float damage = explosionDamage * life.ExplosionDamageFactor / d;
            if (life is CharLife character) character.TakeDamage(damage, GameObject, 1f);
            else life.TakeDamage(damage, GameObject);
        }
        Throw(centre);
    }

    private int IndexOf(DestroyableObject life)
    {
        for (int i = 0; i < victims.Count; i++) if (ReferenceEquals(victims[i].life, life)) return i;
        return -1;
    }

    /// <summary>Everything loose in range (the knocked-down bodies' limbs included) flies outwards and up.</summary>
    private void Throw(Vector3 centre)
    {
        int n = Physics.Current.OverlapSphereNonAlloc(centre, explosionRange, Found, Layers.AllLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var body = Found[i].AttachedRigidbody;
            if (body is null || body.IsKinematic) continue;
            body.AddExplosionForce(ThrowSpeed, centre, explosionRange, 1.5f, ForceMode.VelocityChange);
        }
        Array.Clear(Found, 0, n);
    }
}
