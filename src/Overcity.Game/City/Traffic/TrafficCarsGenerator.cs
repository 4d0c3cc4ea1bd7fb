using Overcity.Engine.Core;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Cars;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// The traffic spawner: its spawn points are the road graph's way points; each car it makes gets the
/// automatic driver with a top speed in [<see cref="maxSpeed"/> / 2, <see cref="maxSpeed"/>] km/h, faces
/// the next way point, starts its engine and rolls off towards it.
/// </summary>
public sealed class TrafficCarsGenerator : CarGenerator
{
    /// <summary>The city's traffic top speed, km/h, unless a scene sets its spawner's own.</summary>
    public const float DefaultMaxSpeedKmh = 50f;

    /// <summary>Kilometres per hour: the fastest a traffic car may be set to drive.</summary>
    public float maxSpeed = DefaultMaxSpeedKmh;

    public int Driving
    {
        get
        {
            int n = 0;
            foreach (var o in spawnedObjects)
                if (o.IsAlive() && o.GetComponent<CarAIDriver>() is not null) n++;
            return n;
        }
    }

    public override GameObject? SpawnNewObject(Transform point)
    {
        var car = base.SpawnNewObject(point);
        if (car is null) return null;
        var driver = TrafficCars.SetUpTraffic(car, point, maxSpeed, World.Random.Simulation, this);
        CarTemplates.SetObstacleMask(driver);
        TrafficCars.Announce(car);
        return car;
    }

    private CarPool? pool;

    /// <summary>
    /// Whether cars left behind wait in <see cref="Pool"/> for the next spawns instead of being destroyed. Off for
    /// now: the story's recorded drive to the race (tests/scripts/level1-race.txt) was recorded with traffic built
    /// anew and no longer reaches the start line once reused cars change the traffic; on again once it is recorded anew.
    /// </summary>
    public bool poolCars;

    /// <summary>
    /// The traffic's pool of cars left behind (the parked cars are not pooled: quests and the car button hold on
    /// to a parked car by reference, and it must be gone when its spawner takes it away).
    /// </summary>
    public CarPool Pool => pool ??= new CarPool(World, withDriver: true);

    /// <summary>Cars come out of the pool when one of the kind waits there.</summary>
    protected override GameObject Make(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) =>
        poolCars ? Pool.Take(template, position, rotation) : base.Make(template, position, rotation);

    /// <summary>A car left behind goes back to the pool (a wreck, a car without its driver or the hero's car is destroyed as before).</summary>
    protected override void SendAway(GameObject left)
    {
        if (poolCars) Pool.Release(left);
        else base.SendAway(left);
    }
}
