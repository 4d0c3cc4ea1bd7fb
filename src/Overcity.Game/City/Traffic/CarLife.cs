using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.Hero;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// A car's health. Every contact that starts costs health from the speeds before the bodies were pushed
/// apart: against another body its closing speed times its mass over 1000, against scenery the car's own
/// speed times 0.5. A hard knock (over 5) throws sparks. At zero the car is a wreck: the engine dies, it
/// burns, and the base removes it after its delay; a hero driving it is thrown out first.
/// </summary>
public sealed class CarLife : DestroyableObject, ICollisionHandler
{
    public const float SparkDamage = 5f;
    public const float SparksLifetime = 0.5f;

    /// <summary>The spark effect (set on the car template).</summary>
    public Template? sparks;
    /// <summary>The fire a wreck burns with until it is removed (set on the car template).</summary>
    public Template? wreckFire;

    /// <summary>A blast hurts a car four times as hard as a person.</summary>
    public override float ExplosionDamageFactor => 4f;

    /// <summary>The damage the last contact dealt (for the dashboard and tests).</summary>
    [field: NotHashed("the last blow's size, for the dashboard and tests")]
    public float LastContactDamage { get; private set; }

    /// <summary>Raised when the car becomes a wreck, before anything else happens to it.</summary>
    public event Action<CarLife>? Wrecked;

    /// <summary>The damage a contact deals: the other body's closing speed × its mass / 1000, or own speed × 0.5 against scenery.</summary>
    public static float ContactDamage(Vector3 relativeVelocity, Rigidbody? other) =>
        other is not null ? relativeVelocity.Length() * other.Mass / 1000f : relativeVelocity.Length() * 0.5f;

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var point = collision.GetContact(0).Point;
        float damage = ContactDamage(collision.RelativeVelocity, collision.Rigidbody);
        LastContactDamage = damage;
        TakeDamage(damage);
        if (damage > SparkDamage && sparks is not null)
        {
            var effect = World.Instantiate(sparks, point, Quaternion.Identity);
            Destroy(effect, SparksLifetime);
        }
    }

    public override void DestroyObject()
    {
        Wrecked?.Invoke(this);
        // Nobody stays inside a wreck: the hero is put out beside it and knocked down.
        if (CarEnterBtn.inst is { inCar: true } button && button.target is { } driven && ReferenceEquals(driven.Root, Transform.Root))
            button.GetOut(knockDown: true);
        if (GetComponent<CarController>() is { } car)
        {
            if (car.engineRunning || car.IsStartingEngine) car.ToggleEngine();
            car.canControl = false;
        }
        if (GetComponent<CarAIDriver>() is { } driver) Destroy(driver);
        if (wreckFire is not null)
        {
            var fire = World.Instantiate(wreckFire, Transform.Position, Transform.Rotation);
            fire.Transform.SetParent(Transform, worldPositionStays: true);
        }
        base.DestroyObject();
    }
}
