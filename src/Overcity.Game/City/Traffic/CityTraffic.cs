using Overcity.Engine.Core;
using Overcity.Engine.Rendering;
using Overcity.Engine.Vehicles;
using Overcity.Game.Assets.Cars;
using Overcity.Game.Controls;
using Overcity.Game.Hero;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// Puts the cars into a generated city: the traffic hub, the car camera beside the hero's on the main
/// camera, the driving interface, and the two spawners over the road graph and the parking bays
/// (7 cars each within 80 m of the camera by default).
/// </summary>
public static class CityTraffic
{
    public const int TrafficLimit = 7, ParkedLimit = 7;
    public const float SpawnDistance = 80f;
    /// <summary>Top speed of city traffic, km/h (each car drives at between half and all of it).</summary>
    public const float TrafficMaxSpeed = 50f;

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
            maxSpeed = TrafficMaxSpeed,
            enableOnStart = true,
        });
        var parked = level.ParkedSpawner.AddComponent(new EmptyCarsGenerator
        {
            templates = CarTemplates.Civilian,
            limit = ParkedLimit,
            spawnDistance = SpawnDistance,
            enableOnStart = true,
        });
        CityCensus.Report("cars driving", () => traffic.IsAlive() ? traffic.Driving : 0);
        CityCensus.Report("parked", () => parked.IsAlive() ? parked.Parked : 0);
    }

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
