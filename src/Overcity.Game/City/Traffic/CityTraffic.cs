using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Cars;
using Overcity.Game.Controls;
using Overcity.Game.Hero;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// Puts the cars into a generated city: the traffic hub, the car camera beside the hero's on the main
/// camera, the driving interface, the two spawners over the road graph and the parking bays (7 cars
/// each within 80 m of the camera by default), and a few cars waiting at the bays nearest the hero's start.
/// </summary>
public static class CityTraffic
{
    public const int TrafficLimit = 7, ParkedLimit = 7;
    public const float SpawnDistance = 80f;

    public static void Populate(CityLevel level)
    {
        var world = level.World;
        new GameObject(world, "Traffic Event Master").AddComponent<TrafficEventMaster>();
        // The car camera joins the main camera when the enter button starts (the scene is live by then).
        var walking = world.FindByName("Touch Controls");
        DrivingControls.Create(world, walking);

        var traffic = level.TrafficSpawner.AddComponent(new TrafficCarsGenerator
        {
            templates = CarTemplates.Civilian,
            limit = TrafficLimit,
            spawnDistance = SpawnDistance,
            enableOnStart = true,
        });
        var parked = level.ParkedSpawner.AddComponent(new EmptyCarsGenerator
        {
            templates = CarTemplates.Civilian,
            limit = ParkedLimit,
            spawnDistance = SpawnDistance,
            enableOnStart = true,
        });
        PlaceWaitingCars(level);
        CityCensus.Report("cars driving", () => traffic.IsAlive() ? traffic.Driving : 0);
        CityCensus.Report("parked", () => parked.IsAlive() ? parked.Parked : 0);
    }

    /// <summary>Metres the waiting cars keep between each other, so they are not all in one row.</summary>
    public const float WaitingCarsApart = 10f;

    /// <summary>Where the hatchback waits from the hero's start: across the street south of the plaza.</summary>
    public static readonly System.Numerics.Vector3 HatchbackFromStart = new(-10.3f, 0f, -22.1f);

    /// <summary>
    /// A few cars stand near the hero's start, whatever the spawners draw, so on every seed he finds a car
    /// a short walk away: the hatchback across the street south of the plaza, then a sedan and a sports
    /// car at the bays nearest him.
    /// </summary>
    private static void PlaceWaitingCars(CityLevel level)
    {
        var bays = level.Layout.ParkedSpots;
        var start = level.Layout.Places.HeroStart.Position;
        Template[] kinds = [CarTemplates.Hatchback, CarTemplates.Sedan, CarTemplates.SportsCar];
        var taken = new List<System.Numerics.Vector3>();
        var hatchbackAt = start + HatchbackFromStart;
        if (bays.Count == 0) return;
        var first = bays.MinBy(b => System.Numerics.Vector3.DistanceSquared(b.Position, hatchbackAt));
        var order = bays.OrderBy(b => System.Numerics.Vector3.DistanceSquared(b.Position, start)).Prepend(first);
        foreach (var bay in order)
        {
            if (taken.Count == WaitingCars) break;
            if (taken.Any(t => System.Numerics.Vector3.Distance(t, bay.Position) < WaitingCarsApart)) continue;
            if (taken.Count > 0 && InTheWayOut(first, bay.Position)) continue;
            var car = level.World.Instantiate(kinds[taken.Count], bay.Position, Engine.Mathematics.Rotation.Euler(0f, bay.Yaw, 0f));
            car.Name = taken.Count == 0 ? WaitingCarName : $"{WaitingCarName} {taken.Count + 1}";
            TrafficCars.RaiseToRideHeight(car);
            TrafficCars.SetUpParked(car);
            taken.Add(bay.Position);
        }
    }

    /// <summary>True when <paramref name="at"/> stands in the strip ahead of the first car's bay, where it pulls out.</summary>
    private static bool InTheWayOut(Layout.Spot first, System.Numerics.Vector3 at)
    {
        var forward = first.Forward;
        var d = at - first.Position;
        float ahead = System.Numerics.Vector3.Dot(d, forward);
        float aside = (d - forward * ahead).Length();
        return ahead > 0f && ahead < 80f && aside < 3f;
    }

    public const string WaitingCarName = "Waiting Hatchback";
    public const int WaitingCars = 3;

    /// <summary>The chase camera of a driven car on the game camera, switched off until the hero gets in.</summary>
    public static CarCamera? AddCarCamera(GameObject? cameraObject)
    {
        if (cameraObject is null) return null;
        var carCamera = cameraObject.GetComponent<CarCamera>() ?? cameraObject.AddComponent(new CarCamera
        {
            orbitXAxis = InputNames.MouseX,
            orbitYAxis = InputNames.MouseY,
            obstacleMask = Layers.Mask(ThirdPersonCharacter.GroundLayerName),
        });
        carCamera.Enabled = false;
        return carCamera;
    }
}
