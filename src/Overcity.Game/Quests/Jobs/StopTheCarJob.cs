using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Cars;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;

namespace Overcity.Game.Quests.Jobs;

/// <summary>
/// Stop a runaway car: one starts at a way point of the road graph (never the last) and drives off fast
/// along it, marked on the minimap; when it is almost still within 30 m of the camera the quest succeeds
/// and the car goes 3 s later.
/// </summary>
public sealed class StopTheCarJob : Behaviour
{
    public const float StillSpeed = 0.5f;
    public const float SeenWithin = 30f;

    public Template? car;
    public GameObject? curJob;
    public Engine.Physics.Rigidbody? rbCar;
    /// <summary>Where the car may start (the city's way points); found in the scene when empty.</summary>
    public IReadOnlyList<CarWayPoint>? wayPoints;
    /// <summary>The colour and route priority of the car's minimap mark.</summary>
    public Engine.Mathematics.Color markColour = QuestMarker.QuestGold;
    public int markPriority = QuestMapMark.QuestPriority;

    private bool stopped;

    protected override void Start()
    {
        if (car is null) return;
        var all = wayPoints is { Count: > 0 } ? wayPoints : (IReadOnlyList<CarWayPoint>?)CityLevel.Current?.WayPoints ?? World.FindObjectsOfType<CarWayPoint>();
        if (all.Count == 0) return;
        var point = all[JobsGenerator.LastExcluded(World.Random.Simulation, all.Count)];
        var made = World.Instantiate(car, point.Transform.Position, Quaternion.Identity);
        TrafficCars.RaiseToRideHeight(made);
        curJob = made;
        if (point.list_otm is { Count: > 0 } next && next[0] is { } first)
        {
            var look = first.Transform.Position - point.Transform.Position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-6f) made.Transform.Rotation = Rotation.LookRotation(look);
        }
        var driver = made.GetComponent<CarAIDriver>() ?? made.AddComponent<CarAIDriver>();
        driver.limitSpeed = true;
        driver.maxSpeed = 100f;
        driver.passRadius = 3f;
        driver.sideRayLength = 3f;
        driver.wideRayLength = 5f;
        driver.tightRayLength = 5f;
        driver.target = point.Transform;
        CarTemplates.SetObstacleMask(driver);
        if (made.GetComponent<CarController>() is { } controller)
        {
            controller.canControl = true;
            controller.drivenByAI = true;
            controller.IsSleeping = false;
            if (!controller.engineRunning) StartRoutine(controller.StartEngine());
            rbCar = controller.Body;
        }
        rbCar ??= made.GetComponent<Engine.Physics.Rigidbody>();
        if (rbCar is not null) rbCar.Velocity = made.Transform.Forward * 10f;
        made.AddComponent(new QuestMapMark { colour = markColour, priority = markPriority });
        TrafficCars.Announce(made);
    }

    protected override void Update()
    {
        if (stopped || !curJob.IsAlive() || rbCar is null) return;
        var camera = Camera.Main;
        if (camera is null) return;
        if (rbCar.Velocity.Length() >= StillSpeed) return;
        if (Vector3.Distance(curJob.Transform.Position, camera.Transform.Position) >= SeenWithin) return;
        stopped = true;
        GetComponent<IQuestGoal>()?.Completed(true);
        if (curJob.GetComponent<CarAIDriver>() is { } driver) driver.Enabled = false;
        Destroy(curJob, 3f);
    }

    protected override void OnDestroy()
    {
        if (!curJob.IsAlive()) return;
        if (curJob.GetComponent<QuestMapMark>() is { } qm) { qm.Enabled = false; Destroy(qm); }
        if (curJob.GetComponent<IndicateObjOnMap>() is { } mark) { mark.Enabled = false; Destroy(mark); }
    }
}
