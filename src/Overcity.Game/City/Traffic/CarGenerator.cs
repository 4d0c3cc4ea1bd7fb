using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Game.City.Traffic;

/// <summary>A spawner of cars: its points lie on the road, and a car is set down on its wheels.</summary>
public abstract class CarGenerator : Generator
{
    /// <summary>On the road with its wheels: the centre of mass ride height above the ground found.</summary>
    protected override void Ground(GameObject made)
    {
        // The points lie on the road's surface, where a ray would start inside the road: look down from a metre up.
        made.Transform.Position += Vector3.UnitY;
        base.Ground(made);
        TrafficCars.RaiseToRideHeight(made);
    }
}
