using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Game.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Quests.Jobs;
using Overcity.Game.Quests.Taxi;

namespace Overcity.Game.Quests;

/// <summary>
/// Puts the quests into a generated city: the quest system with the shipped story and random quests,
/// the job generator over the city's job spots and road graph, the taxi service over its stops and a
/// film offer at each cinema's door.
/// </summary>
public static class QuestCity
{
    public const string SystemName = "Quest System";
    public const string JobsName = "Jobs Generator";
    public const string TaxiName = "Taxi Service";

    public static UrbQuestSystem Populate(CityLevel level)
    {
        var world = level.World;
        var places = level.Layout.Places;
        var catalogue = QuestCatalogue.Load();
        var system = new GameObject(world, SystemName).AddComponent(new UrbQuestSystem
        {
            quests = [.. catalogue.Story],
            randomQuests = [.. catalogue.Random],
            questInterval = catalogue.QuestInterval,
        });

        // The generator takes its points from its children, as a designer lays them out.
        var jobs = new GameObject(world, JobsName);
        jobs.SetActive(false);
        foreach (var spot in places.JobSpots)
        {
            var point = new GameObject(world, spot.Name);
            point.Transform.SetParent(jobs.Transform, worldPositionStays: false);
            point.Transform.Position = spot.Position;
        }
        var generator = jobs.AddComponent(new JobsGenerator { prefs = [catalogue.Jobs[0], catalogue.Jobs[1]], wayPoints = level.WayPoints });
        jobs.SetActive(true);

        var taxi = new GameObject(world, TaxiName);
        taxi.SetActive(false);
        var service = taxi.AddComponent(new TaxiPermanently { positions = TaxiRides(world, taxi.Transform, places, WaitingCarBay(level)) });
        taxi.SetActive(true);

        foreach (var cinema in places.Cinemas)
        {
            var door = new GameObject(world, cinema.Name + " Door");
            door.Transform.Position = cinema.Position;
            door.AddComponent(new CinimaTrigger { restoreHealth = true, restoreStamina = true, radius = cinema.Radius });
        }
        return system;
    }

    /// <summary>
    /// The service's rides: a first short one from beside the car waiting for the hero, then from each taxi
    /// stop to the stop farthest from it, in the stops' order, round and round.
    /// </summary>
    public static TaxiService.DataPositions[] TaxiRides(World world, Transform parent, CityPlaces places, (Vector3 At, float Yaw)? waitingCar)
    {
        var rides = new List<TaxiService.DataPositions>();
        var stops = places.TaxiStops;
        int n = 1;
        foreach (var (from, to) in FirstRide(waitingCar).Concat(StopRides(stops)))
            rides.Add(QuestObjectiveKinds.Ride(world, parent, from, to, $"Taxi ride {n++}", QuestMapMark.TaxiPriority));
        return [.. rides];
    }

    /// <summary>
    /// A short first ride a new player finds at once: the passenger waits on the kerb beside the car left
    /// for the hero and gets out 16 m up the street, the way the car faces.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3)> FirstRide((Vector3 At, float Yaw)? waitingCar)
    {
        if (waitingCar is not { } car) yield break;
        var turn = Engine.Mathematics.Rotation.Euler(0f, car.Yaw, 0f);
        var right = Vector3.Transform(Vector3.UnitX, turn);
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        yield return (car.At + right * FirstPickUpSide, car.At + forward * FirstDropAhead);
    }

    /// <summary>The bay where the traffic leaves the hero's first car (the one nearest its spot), with the way it faces.</summary>
    public static (Vector3 At, float Yaw)? WaitingCarBay(CityLevel level)
    {
        var bays = level.Layout.ParkedSpots;
        if (bays.Count == 0) return null;
        var near = level.Layout.Places.HeroStart.Position + City.Traffic.CityTraffic.HatchbackFromStart;
        var best = bays[0];
        foreach (var b in bays)
            if (Vector3.DistanceSquared(b.Position, near) < Vector3.DistanceSquared(best.Position, near)) best = b;
        return (best.Position, best.Yaw);
    }

    public const float FirstPickUpSide = 3.5f, FirstDropAhead = 16f;

    private static IEnumerable<(Vector3, Vector3)> StopRides(IReadOnlyList<Place> stops)
    {
        foreach (var s in stops)
        {
            Place? far = null;
            foreach (var t in stops)
                if (t != s && (far is null || Vector3.DistanceSquared(t.Position, s.Position) > Vector3.DistanceSquared(far.Position, s.Position))) far = t;
            if (far is not null) yield return (s.Position, far.Position);
        }
    }
}
