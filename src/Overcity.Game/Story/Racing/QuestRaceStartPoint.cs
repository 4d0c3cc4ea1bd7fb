using Overcity.Engine.Core;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;

namespace Overcity.Game.Story.Racing;

/// <summary>
/// A duel's start: when the hero drives in, one rival leaves from here for the finish, and whoever
/// gets there first decides the quest. The rival drives the course's road to the finish.
/// </summary>
public sealed class QuestRaceStartPoint : Behaviour, ITriggerHandler
{
    public Template? enemieCarPref;
    public Transform? finish_point;
    public static GameObject? carEnemInst;
    public bool isStarted;
    /// <summary>The road to the finish for the rival's driver (it would cut through the blocks straight at the finish).</summary>
    public RaceWayPoint? course;

    static QuestRaceStartPoint() => RunReset.Register<QuestRaceStartPoint>(() => carEnemInst = null);

    protected override void Start() => isStarted = false;

    public void OnTriggerEnter(Collider other)
    {
        if (isStarted || !other.IsAlive() || enemieCarPref is null) return;
        var followed = CarCamera.Instance is { Enabled: true } camera ? camera.playerCar : null;
        if (followed is null || !ReferenceEquals(followed.Root.GameObject, other.GameObject.Transform.Root.GameObject)) return;
        isStarted = true;
        if (GetComponent<IndicateObjOnMap>() is { } mark) mark.Enabled = false;
        if (finish_point?.GameObject.GetComponent<GetCheckPoint>() is { } finish) finish.Reveal(true);
        var car = World.Instantiate(enemieCarPref, Transform.Position, Transform.Rotation);
        car.Name = "Duel Rival";
        TrafficCars.RaiseToRideHeight(car);
        car.AddComponent<RaceCar>();
        car.AddComponent<Quests.IsQuestCompleteThenDestroyGO>();
        var driver = car.GetComponent<CarAIDriver>() ?? car.AddComponent<CarAIDriver>();
        City.Cars.CarTemplates.SetObstacleMask(driver);
        driver.limitSpeed = true;
        driver.maxSpeed = 100f;
        driver.passRadius = 3f;
        driver.sideRayLength = 3f;
        driver.wideRayLength = 5f;
        driver.tightRayLength = 5f;
        driver.target = course is not null ? course.Transform : finish_point;
        if (car.GetComponent<CarController>() is { } controller)
        {
            controller.canControl = true;
            controller.drivenByAI = true;
            if (!controller.engineRunning) StartRoutine(controller.StartEngine());
        }
        if (car.GetComponent<Rigidbody>() is { } body) body.Velocity = car.Transform.Forward * 3f;
        carEnemInst = car;
        // The start point goes a moment later (its routine keeps the rival's engine starting meanwhile).
        SceneEntity.Destroy(this, 3f);
    }
}
