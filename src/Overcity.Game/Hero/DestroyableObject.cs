using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Hero;

/// <summary>
/// A health pool: current and maximum health, restoring and damage, and a death that may remove the
/// object after a delay. Dying happens once per life: damage to a dead object is ignored until its
/// health is restored.
/// </summary>
public class DestroyableObject : Behaviour, IStateHashed
{
    public delegate void HealthChangedHandler(float current, float max);

    public float currentHealth;
    public float maxHealth;
    [NotHashed("a template value")]
    public bool destroyGOAfterDeath;
    [NotHashed("a template value")]
    public float destroyTime;

    public event HealthChangedHandler? OnHealthChanged;

    /// <summary>True from the moment health reaches zero until it is restored.</summary>
    public bool IsDead { get; private set; }

    public float CurrentHealth => currentHealth;

    /// <summary>How many times a blast's damage this takes (cars take more than people and crates).</summary>
    public virtual float ExplosionDamageFactor => 1f;
    public float MaxHealth { get => maxHealth; set => maxHealth = value; }

    /// <summary>Its part of the world's state hash: whether it counts, its health and its death.</summary>
    public virtual void HashState(StateHasher hash) => hash.Add(Enabled).Add(currentHealth).Add(maxHealth).Add(IsDead);

    protected override void Start() => RestoreHealth();

    public virtual void RestoreHealth()
    {
        currentHealth = maxHealth;
        Revive();
        RaiseHealthChanged();
    }

    public virtual void RestoreHealth(float count)
    {
        currentHealth = Math.Clamp(currentHealth + count, 0f, Math.Max(0f, maxHealth));
        Revive();
        RaiseHealthChanged();
    }

    public virtual void RestoreHealthPercentage(float p) => RestoreHealth(maxHealth * p);

    public virtual void TakeDamage(float damage)
    {
        // A body that already died does not die again (no second announcement, drop or collapse).
        if (IsDead || float.IsNaN(damage)) return;
        currentHealth -= damage;
        if (currentHealth <= 0f)
        {
            currentHealth = 0f;
            IsDead = true;
            DestroyObject();
        }
        RaiseHealthChanged();
    }

    public virtual void TakeDamage(float damage, GameObject? damageSource) => TakeDamage(damage);

    public virtual void DestroyObject()
    {
        if (destroyGOAfterDeath) Destroy(GameObject, destroyTime);
    }

    protected void RaiseHealthChanged() => OnHealthChanged?.Invoke(currentHealth, maxHealth);

    private void Revive()
    {
        if (currentHealth > 0f) IsDead = false;
    }
}
