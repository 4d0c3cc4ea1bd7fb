using Overcity.Engine.Core;

namespace Overcity.Game.City.Traffic;

/// <summary>The parked-car spawner: cars at its bays with the engine off and nobody at the wheel, for the hero to take.</summary>
public sealed class EmptyCarsGenerator : CarGenerator
{
    public int Parked
    {
        get
        {
            int n = 0;
            foreach (var o in spawnedObjects)
                if (o.IsAlive()) n++;
            return n;
        }
    }

    public override GameObject? SpawnNewObject(Transform point)
    {
        var car = base.SpawnNewObject(point);
        if (car is null) return null;
        TrafficCars.SetUpParked(car);
        TrafficCars.Announce(car);
        return car;
    }
}
