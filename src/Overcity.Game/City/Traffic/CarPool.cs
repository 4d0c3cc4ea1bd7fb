using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// Cars a spawner left behind wait here, hidden, for its next car of their kind, so the traffic round the
/// camera is not built and torn down whole all the time (the traffic spawner has one; a pool of cars
/// without a driver would serve parked ones). Only whole cars of the pool's kind are kept (not a wreck,
/// not the one the hero sits in); the rest are destroyed as before.
/// </summary>
public sealed class CarPool
{
    private readonly TemplatePool pool;
    private readonly bool withDriver;

    public CarPool(World world, bool withDriver)
    {
        this.withDriver = withDriver;
        pool = new TemplatePool(world, Reusable, Refresh, keepPerKind: 8);
    }

    /// <summary>Kept per kind at most; more are destroyed.</summary>
    public int KeepPerKind { get => pool.KeepPerKind; set => pool.KeepPerKind = value; }

    /// <summary>Cars built new, woken from the pool, and destroyed on release, since the world began.</summary>
    public int Made => pool.Made;
    public int Reused => pool.Reused;
    public int Destroyed => pool.Destroyed;
    public int Waiting => pool.Waiting;

    /// <summary>A car of the template at the place, woken from the pool when one waits.</summary>
    public GameObject Take(Template template, Vector3 position, Quaternion rotation) => pool.Take(template, position, rotation);

    /// <summary>Sends a car away: kept for later when whole and driven by its driver, destroyed otherwise.</summary>
    public void Release(GameObject go) => pool.Release(go);

    private bool Reusable(GameObject go)
    {
        if (go.GetComponent<CarLife>() is not { IsDead: false }) return false;
        // A traffic car whose driver is gone, or a parked car someone gave a driver, is not the kind any more.
        if (go.GetComponent<CarController>() is null || (go.GetComponent<CarAIDriver>() is not null) != withDriver) return false;
        // The hero's own car is never sent away under the hero.
        return CarEnterBtn.inst is not { inCar: true, target: { } driven } || !ReferenceEquals(driven.Root, go.Transform.Root);
    }

    /// <summary>A woken car starts as a new one would: whole, engine off, standing, its driver with no target yet.</summary>
    private static void Refresh(GameObject go)
    {
        go.GetComponent<CarLife>()?.RestoreHealth();
        go.GetComponent<CarController>()?.ResetForReuse();
        go.GetComponent<CarAIDriver>()?.ResetForReuse();
        if (go.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

}
