using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City.Traffic;

/// <summary>
/// How the car spawners set up what they create: a traffic car gets the automatic driver heading for the
/// next way point with its engine started and a push to get going; a parked car stands with its engine
/// off and nobody at the wheel.
/// </summary>
public static class TrafficCars
{
    /// <summary>The driver settings traffic uses: side rays 3 m, wide and tight forward rays 5 m.</summary>
    public const float SideRays = 3f, WideRays = 5f, TightRays = 5f;
    public const float StartSpeed = 10f;

    /// <summary>
    /// Gives <paramref name="car"/> the automatic driver with a top speed drawn from [max / 2, max]. At a way
    /// point the car turns to face the next one, starts its engine (a routine of <paramref name="host"/>),
    /// takes that point as its target and rolls off at 10 m/s; elsewhere it starts without a target, its
    /// engine as it was and standing still.
    /// </summary>
    public static CarAIDriver SetUpTraffic(GameObject car, Transform spawnPoint, float maxSpeed, Pcg32 random, Behaviour host)
    {
        var controller = car.GetComponent<CarController>();
        var driver = car.GetComponent<CarAIDriver>() ?? car.AddComponent<CarAIDriver>();
        if (controller is not null)
        {
            controller.canControl = true;
            controller.drivenByAI = true;
        }
        driver.limitSpeed = true;
        driver.maxSpeed = random.Range(maxSpeed * 0.5f, maxSpeed);
        driver.sideRayLength = SideRays;
        driver.wideRayLength = WideRays;
        driver.tightRayLength = TightRays;

        if (spawnPoint.GameObject.GetComponent<IWayPoint>() is { } point)
        {
            var next = point.NextWayPoint().Transform;
            var position = car.Transform.Position;
            var look = next.Position with { Y = position.Y } - position;
            if (look.LengthSquared() > 1e-6f) car.Transform.Rotation = Rotation.LookRotation(look);
            if (controller is not null && !controller.engineRunning && host.IsActiveAndEnabled)
                host.StartRoutine(controller.StartEngine());
            driver.target = next;
            if (controller?.Body is { } body) body.Velocity = car.Transform.Forward * StartSpeed;
        }
        return driver;
    }

    /// <summary>A parked car: engine off, and it does not drive.</summary>
    public static void SetUpParked(GameObject car)
    {
        if (car.GetComponent<CarController>() is not { } controller) return;
        if (controller.engineRunning) controller.ToggleEngine();
        controller.canControl = false;
    }

    /// <summary>Lifts a car set down on the road so its centre of mass rides at its springs' height and the wheels touch.</summary>
    public static void RaiseToRideHeight(GameObject car)
    {
        if (car.GetComponent<CarController>() is not { } controller) return;
        car.Transform.Position += Vector3.UnitY * CarBody.RideHeight(controller.tuning);
    }

    /// <summary>Tells the scene's traffic hub about a new car (a car without a life component is not announced).</summary>
    public static void Announce(GameObject car)
    {
        if (car.GetComponent<CarLife>() is { } life) TrafficEventMaster.Instance?.CarSpawned(life);
    }
}
