using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Traffic;
using Overcity.Game.Quests;
using Overcity.Game.Tests.City;

namespace Overcity.Game.Tests.Story;

/// <summary>Level1 with a story quest of the test's making running, and the hero's waiting car at hand.</summary>
internal sealed class StoryCity : IDisposable
{
    public Level1Session City { get; } = new();
    public World World => City.World;

    /// <summary>Offers and accepts <paramref name="quest"/> at once; returns the running quest.</summary>
    public BaseQuest Run(QuestTemplate quest)
    {
        var system = UrbQuestSystem.inst ?? throw new InvalidOperationException("the level has no quest system");
        system.offeredQuest = quest;
        UrbQuestSystem.questIsReady = true;
        UrbQuestSystem.AcceptQuest();
        City.Seconds(0.1f);
        return system.CurrentQuest ?? throw new InvalidOperationException("the quest did not start");
    }

    public static QuestTemplate Quest(string id, params ObjectiveSpec[] objectives) =>
        new() { Id = id, Name = id, Descr = id, EndingText = id, Gold = 300, Xp = 100, Objectives = objectives };

    /// <summary>Puts the hero at the wheel of the waiting hatchback and the car at <paramref name="at"/>, facing <paramref name="facing"/>.</summary>
    public GameObject Drive(Vector3 at, Vector3 facing)
    {
        var car = World.FindByName(CityTraffic.WaitingCarName) ?? throw new InvalidOperationException("no waiting car");
        MoveCar(car, at, facing);
        var button = CarEnterBtn.inst!;
        button.SetTarget(car.Transform);
        button.OnClick();
        City.Seconds(0.2f);
        return car;
    }

    public void MoveCar(GameObject car, Vector3 at, Vector3 facing)
    {
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(at + Vector3.UnitY * CarBody.RideHeight(car.GetComponent<CarController>()!.tuning), Rotation.LookRotation(facing));
    }

    public void Seconds(float s) => City.Seconds(s);

    public bool Until(Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            World.Tick(1.0 / 60.0);
        }
        return done();
    }

    public void Dispose() => City.Dispose();
}
