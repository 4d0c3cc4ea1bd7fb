using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.City.Traffic;

/// <summary>A spawner of cars: its points lie on the road, and a car is set down on its wheels.</summary>
public abstract class CarGenerator : Generator
{
    private CarPool? pool;

    /// <summary>Whether this spawner's cars drive themselves (their pool keeps only cars with a driver).</summary>
    protected virtual bool Driven => false;

    /// <summary>This spawner's pool of cars left behind.</summary>
    public CarPool Pool => pool ??= new CarPool(World, Driven);

    /// <summary>Cars come out of the pool when one of the kind waits there.</summary>
    protected override GameObject Make(Template template, Vector3 position, Quaternion rotation) => Pool.Take(template, position, rotation);

    /// <summary>A car left behind goes back to the pool (a wreck or the hero's car is destroyed as before).</summary>
    protected override void SendAway(GameObject left) => Pool.Release(left);

    /// <summary>On the road with its wheels: the centre of mass ride height above the ground found.</summary>
    protected override void Ground(GameObject made)
    {
        // The points lie on the road's surface, where a ray would start inside the road: look down from a metre up.
        made.Transform.Position += Vector3.UnitY;
        base.Ground(made);
        TrafficCars.RaiseToRideHeight(made);
    }
}
