using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// A fire: it burns for <see cref="lifeTime"/> seconds and every physics step deals <see cref="damage"/> to
/// whatever can burn inside it (fire resistance first, then health). When a target's resistance stands at
/// exactly nothing after the damage, the fire spreads: a copy, with the time already burnt, goes on burning
/// on the target. A person whose resistance was never renewed catches fire at once; one driven below
/// nothing does not.
/// </summary>
public sealed class Fire : Behaviour, ITriggerHandler
{
    public float damage = 0.5f;
    public float lifeTime = 10f;
    public float currentLifeTime;
    /// <summary>The template a copy is made from when the fire spreads (its own, set by the template).</summary>
    public Template? spreadTemplate;

    /// <summary>Copies this fire has set on others.</summary>
    public int SpreadCount { get; private set; }

    protected override void Update()
    {
        currentLifeTime += Time.DeltaTime;
        if (lifeTime < currentLifeTime) Destroy(GameObject);
    }

    public void OnTriggerStay(Collider other)
    {
        var target = other.GameObject;
        if (target.GetComponent<IFire>() is not { } burning) return;
        burning.DealFireDamage(damage);
        // The copy it leaves on the target keeps it from catching fire twice.
        if (burning.FireResistance == 0f && target.GetComponentInChildren<Fire>() is null) SpreadTo(target);
    }

    private void SpreadTo(GameObject target)
    {
        if (spreadTemplate is null) return;
        var copy = World.Instantiate(spreadTemplate, Transform.Position, Transform.Rotation);
        copy.Transform.SetParent(target.Transform, worldPositionStays: true);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        if (copy.GetComponent<Fire>() is { } fire)
        {
            fire.damage = damage;
            fire.lifeTime = lifeTime;
            fire.currentLifeTime = currentLifeTime;
            fire.spreadTemplate = spreadTemplate;
        }
        SpreadCount++;
    }
}

/// <summary>A volume that hurts the characters standing in it, <see cref="damage"/> per second.</summary>
public sealed class DamageArea : Behaviour, ITriggerHandler
{
    public float damage;

    public void OnTriggerStay(Collider other) =>
        other.GameObject.GetComponent<CharLife>()?.TakeDamage(damage * Time.FixedDeltaTime);
}
