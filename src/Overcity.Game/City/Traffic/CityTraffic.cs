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
/// each within 80 m of the camera by default), and one hatchback waiting for the hero near the plaza.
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
        PlaceWaitingCar(level);
        CityCensus.Report("cars driving", () => traffic.IsAlive() ? traffic.Driving : 0);
        CityCensus.Report("parked", () => parked.IsAlive() ? parked.Parked : 0);
    }

    /// <summary>Where the hero's first car waits: the bay nearest this spot, across the street south of the plaza.</summary>
    public static readonly System.Numerics.Vector3 WaitingCarNear = new(-13.5f, 0f, -199.7f);

    /// <summary>
    /// One hatchback stands at the bay nearest <see cref="WaitingCarNear"/> from the start, whatever the
    /// spawners draw, so the hero always finds a car a short walk from the plaza.
    /// </summary>
    private static void PlaceWaitingCar(CityLevel level)
    {
        var bays = level.Layout.ParkedSpots;
        if (bays.Count == 0) return;
        int best = 0;
        for (int i = 1; i < bays.Count; i++)
            if (System.Numerics.Vector3.DistanceSquared(bays[i].Position, WaitingCarNear) < System.Numerics.Vector3.DistanceSquared(bays[best].Position, WaitingCarNear)) best = i;
        var bay = bays[best];
        var car = level.World.Instantiate(CarTemplates.Hatchback, bay.Position, Engine.Mathematics.Rotation.Euler(0f, bay.Yaw, 0f));
        car.Name = WaitingCarName;
        TrafficCars.RaiseToRideHeight(car);
        TrafficCars.SetUpParked(car);
    }

    public const string WaitingCarName = "Waiting Hatchback";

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
