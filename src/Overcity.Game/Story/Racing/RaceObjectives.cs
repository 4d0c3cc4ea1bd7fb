using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Physics;
using Overcity.Game.City.Cars;
using Overcity.Game.City;
using Overcity.Game.Quests;

namespace Overcity.Game.Story.Racing;

/// <summary>
/// The quest file's race objectives. "race": a checkpoint race along the city's race loop ("length"
/// metres, "checkpoints", "rivals", "time" seconds allowed, "rivalSpeed" km/h). "duel": one rival from
/// the start point to the finish point ("length" metres).
/// </summary>
public static class RaceObjectives
{
    public const string Race = "race";
    public const string Duel = "duel";

    public const string CheckpointSound = "RaceCheckpoint";
    public const string CountdownSound = "RaceCountdown";

    /// <summary>The rivals line up ahead of the start line, this far apart.</summary>
    public const float GridFirst = 16f, GridSpacing = 11f;

    public static void Register()
    {
        QuestObjectives.Register(Race, BuildRace);
        QuestObjectives.Register(Duel, BuildDuel);
    }

    private static RaceCourse? Course(ObjectiveSpec spec, float defaultLength)
    {
        var city = CityLevel.Current?.Layout;
        // The race comes to the hero: it starts where the loop passes nearest him, unless the file says "first".
        System.Numerics.Vector3? near = spec.Text("start", "nearest") == "first" ? null : Overcity.Game.Hero.CharParameters.inst?.Transform.Position;
        var course = city is null ? null : RaceCourse.Lay(city, Math.Max(200f, spec.Float("length", defaultLength)), near);
        if (course is null) Log.Warning("[Racing] This level has no race loop; the race is left out.");
        return course;
    }

    public static void BuildRace(ObjectiveSpec spec, QuestBuildContext context)
    {
        var course = Course(spec, 1200f);
        if (course is null) return;
        var root = context.Root;
        var world = context.World;
        var race = root.AddComponent<RaceGame>();
        race.audioSource = RaceCourse.Sound(root, CheckpointSound);

        var checkpoints = context.Child("Checkpoints", System.Numerics.Vector3.Zero);
        race.goCheckPoints = checkpoints;
        var points = course.Checkpoints(checkpoints.Transform, spec.Int("checkpoints", 6));
        var courseRoot = context.Child("Course", System.Numerics.Vector3.Zero);

        var (countdown, clock) = RaceCourse.Overlay(root.Transform);
        var timer = clock.GameObject.AddComponent(new RaceTimer { timeInSeconds = Math.Clamp(spec.Float("time", 100f), 1f, QuestCatalogue.LongestTimeLimit), raceGame = race });

        var line = course.StartLine(root.Transform);
        var start = line.AddComponent(new StartRacing { textTime = countdown, firstGetCheckPoint = points[0] });
        start.audioSource = RaceCourse.Sound(line, CountdownSound);
        start.Enabled = false;

        int rivals = Math.Clamp(spec.Int("rivals", 3), 0, 6);
        float speed = Math.Clamp(spec.Float("rivalSpeed", 85f), 20f, 200f);
        var cars = new GameObject[rivals];
        // The grid stands in the lane beside the course where the road has one going the same way, so the
        // city's traffic keeps flowing past it while it waits for the lights.
        var city = CityLevel.Current!.Layout;
        for (int i = 0; i < rivals; i++)
        {
            float at = GridFirst + GridSpacing * i;
            var (position, direction) = course.At(at);
            position += RaceCourse.NeighbourLane(city, position, direction);
            var first = course.WayPoints(courseRoot.Transform, at + 8f);
            var template = CarTemplates.Civilian[(i + 4) % CarTemplates.Civilian.Length];
            // A little spread of pace, so the field strings out instead of driving nose to tail.
            var car = RaceCourse.Rival(world, template, position, direction, first, speed * (1f - 0.04f * i));
            car.AddComponent(new CarRacing { raceGame = race });
            car.AddComponent<IsQuestCompleteThenDestroyGO>();
            cars[i] = car;
        }
        race.carsInRace = cars;
        _ = timer;
    }

    public static void BuildDuel(ObjectiveSpec spec, QuestBuildContext context)
    {
        var course = Course(spec, 900f);
        if (course is null) return;
        var root = context.Root;
        var courseRoot = context.Child("Course", System.Numerics.Vector3.Zero);
        var chain = course.WayPoints(courseRoot.Transform, 8f);
        var (finishAt, finishDir) = course.At(course.Length);
        var finish = RaceCourse.Checkpoint(root.Transform, finishAt, finishDir, finish: true);
        finish.Arm(true);
        finish.GameObject.AddComponent<QuestRaceFinishPoint>();
        var line = course.StartLine(root.Transform);
        line.AddComponent(new QuestRaceStartPoint
        {
            enemieCarPref = CarTemplates.SportsCar,
            finish_point = finish.Transform,
            course = chain,
        });
    }
}
