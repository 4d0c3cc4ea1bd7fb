using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using Overcity.Game.City.Cars;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.City.Traffic;
using Overcity.Game.Quests.Cars;
using Overcity.Game.Quests.Jobs;
using Overcity.Game.Quests.Taxi;

namespace Overcity.Game.Quests;

/// <summary>
/// The objective kinds quest files name and how each is put together from its values and the city's
/// places: "kill", "stopCar", "leaveArea", "find", "cinema", "taxi" and "deliverCar".
/// </summary>
public static class QuestObjectiveKinds
{
    private static int registered;

    public static void RegisterAll()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        QuestObjectives.Register("kill", Kill);
        QuestObjectives.Register("stopCar", StopCar);
        QuestObjectives.Register("leaveArea", LeaveArea);
        QuestObjectives.Register("find", Find);
        QuestObjectives.Register("cinema", Cinema);
        QuestObjectives.Register("taxi", Taxi);
        QuestObjectives.Register("deliverCar", DeliverCar);
    }

    /// <summary>{"place": "job spot", "spawn": [{"type": "criminals", "count": 3}, {"template": "Red Gunman", "count": 1}]}.</summary>
    private static void Kill(ObjectiveSpec spec, QuestBuildContext ctx)
    {
        // A job's root stands at its point already; a quest's stands at the origin and names its place.
        var at = spec.Has("place") ? ctx.Place(spec.Text("place", "job spot")) : ctx.Root.Transform.Position;
        var go = ctx.Child("Kill Enemies", at);
        var job = go.AddComponent(new KillEnemiesJob { ifKillAllFinish = spec.Flag("finish", true) });
        if (spec.Element("spawn") is { ValueKind: System.Text.Json.JsonValueKind.Array } list)
        {
            foreach (var e in list.EnumerateArray())
            {
                var line = new ObjectiveSpec("kill.spawn", e);
                var item = new EnemyItem { count = Math.Max(0, line.Int("count", 1)) };
                if (line.Has("template")) item.keyName = line.Text("template", "");
                else
                {
                    item.isRandom = true;
                    string type = line.Text("type", nameof(NpcTypes.NpcType.criminals));
                    if (!Enum.TryParse(type, ignoreCase: false, out item.npcType) || int.TryParse(type, out _))
                    {
                        Log.Warning($"[Quests] No kind of person \"{LogText.Value(type)}\"; criminals come instead.");
                        item.npcType = NpcTypes.NpcType.criminals;
                    }
                }
                job.enemies.Add(item);
            }
        }
        bool isJob = ctx.Root.GetComponent<JobQuest>() is not null;
        QuestMarker.Create(ctx.World, "Goal", at, isJob ? JobColour : QuestMarker.QuestGold, 2.4f, parent: go.Transform,
            priority: isJob ? QuestMapMark.JobPriority : QuestMapMark.QuestPriority);
    }

    /// <summary>{"car": "SportsCar"}: the runaway starts at a way point of the road graph.</summary>
    private static void StopCar(ObjectiveSpec spec, QuestBuildContext ctx)
    {
        bool isJob = ctx.Root.GetComponent<JobQuest>() is not null;
        var job = ctx.Root.AddComponent(new StopTheCarJob { car = CarTemplate(spec.Text("car", "SportsCar")) });
        job.wayPoints = CityLevel.Current?.WayPoints;
        job.markColour = isJob ? JobColour : QuestMarker.QuestGold;
        job.markPriority = isJob ? QuestMapMark.JobPriority : QuestMapMark.QuestPriority;
    }

    /// <summary>{"radius": 80, "fromHero": true} or {"place": "hold area", "radius": 40}.</summary>
    private static void LeaveArea(ObjectiveSpec spec, QuestBuildContext ctx)
    {
        bool fromHero = spec.Flag("fromHero", !spec.Has("place"));
        var at = fromHero ? ctx.Place(QuestPlaces.Hero) : ctx.Place(spec.Text("place", QuestPlaces.Hero));
        var go = ctx.Child("Leave Area", at);
        go.AddComponent(new LiveAreaJob { startCenterInPlayerPos = fromHero, radius = Math.Max(5f, spec.Float("radius", 80f)) });
    }

    /// <summary>{"points": ["shop front", "plaza 1", "hold area"], "item": "MOLOTOV", "count": 3}: a chain, the last ends the quest.</summary>
    private static void Find(ObjectiveSpec spec, QuestBuildContext ctx)
    {
        var names = spec.Texts("points");
        if (names.Count == 0) names.Add("plaza 1");
        var type = FindItemJob.TYPE_ITEM.NONE;
        string item = spec.Text("item", "NONE");
        if (!Enum.TryParse(item, ignoreCase: true, out type) || int.TryParse(item, out _))
        {
            Log.Warning($"[Quests] No pick-up item \"{LogText.Value(item)}\"; the points give nothing.");
            type = FindItemJob.TYPE_ITEM.NONE;
        }
        int count = Math.Max(0, spec.Int("count", 10));
        GameObject? next = null;
        for (int i = names.Count - 1; i >= 0; i--)
        {
            var at = ctx.Place(names[i]);
            var point = QuestMarker.Create(ctx.World, $"Pick-up {i + 1}", at, QuestMarker.QuestGold, 1.4f, parent: ctx.Root.Transform);
            // Only the last point of the chain hands out the item; the points before lead there.
            point.AddComponent(new FindItemJob { typeItem = i == names.Count - 1 ? type : FindItemJob.TYPE_ITEM.NONE, itemCount = count, next_obj = next });
            if (i > 0) point.SetActive(false);
            next = point;
        }
    }

    /// <summary>{"place": "cinema"}: watch a film at any cinema; the place only marks the nearest one.</summary>
    private static void Cinema(ObjectiveSpec spec, QuestBuildContext ctx)
    {
        ctx.Root.AddComponent<CinimaJob>();
        if (spec.Has("place")) QuestMarker.Create(ctx.World, "Cinema", ctx.Place(spec.Text("place", "cinema")), QuestMarker.QuestGold, 1.8f, parent: ctx.Root.Transform);
    }

    /// <summary>{"rides": [["taxi stop 1", "plaza 1"], ["plaza 1", "shop front"]]}: pick-up and drop-off of each ride.</summary>
    private static void Taxi(ObjectiveSpec spec, QuestBuildContext ctx)
    {
        var go = ctx.Child("Taxi Rides", ctx.Root.Transform.Position);
        var job = go.AddComponent<TaxiJob>();
        var rides = new List<TaxiService.DataPositions>();
        if (spec.Element("rides") is { ValueKind: System.Text.Json.JsonValueKind.Array } list)
        {
            int i = 0;
            foreach (var pair in list.EnumerateArray())
            {
                i++;
                if (pair.ValueKind != System.Text.Json.JsonValueKind.Array || pair.GetArrayLength() != 2
                    || pair[0].ValueKind != System.Text.Json.JsonValueKind.String || pair[1].ValueKind != System.Text.Json.JsonValueKind.String)
                {
                    Log.Warning("[Quests] A taxi ride is not a pair of places; it is skipped.");
                    continue;
                }
                rides.Add(Ride(ctx.World, go.Transform, ctx.Place(pair[0].GetString()!), ctx.Place(pair[1].GetString()!), $"Ride {i}"));
            }
        }
        // The template holds the objective's waking back until the quest is built, so the rides are known by then.
        job.positions = [.. rides];
    }

    /// <summary>A ride's two markers (hidden until the ride shows them).</summary>
    public static TaxiService.DataPositions Ride(World world, Transform parent, Vector3 from, Vector3 to, string name, int priority = QuestMapMark.QuestPriority)
    {
        var start = QuestMarker.Create(world, name + " Pick-up", from, QuestMarker.PickUpGreen, 1.4f, onMinimap: false, parent: parent);
        var end = QuestMarker.Create(world, name + " Drop-off", to, QuestMarker.DropOffCyan, 1.8f, parent: parent, priority: priority);
        start.SetActive(false);
        end.SetActive(false);
        return new TaxiService.DataPositions { startPosition = start, endPosition = end };
    }

    /// <summary>{"car": "SportsCar", "from": "car park", "to": "hold area"}: drive that car to the place.</summary>
    private static void DeliverCar(ObjectiveSpec spec, QuestBuildContext ctx)
    {
        var from = ctx.Place(spec.Text("from", "car park"));
        var to = ctx.Place(spec.Text("to", "hold area"));
        var destination = QuestMarker.Create(ctx.World, "Destination", to, QuestMarker.QuestGold, 2.4f, onMinimap: false, parent: ctx.Root.Transform);
        var (position, yaw) = Bay(from);
        var car = ctx.World.Instantiate(CarTemplate(spec.Text("car", "SportsCar")), position, Rotation.Euler(0f, yaw, 0f), ctx.Root.Transform);
        car.Name = "Quest Car";
        TrafficCars.RaiseToRideHeight(car);
        TrafficCars.SetUpParked(car);
        car.AddComponent(new QuestMapMark { colour = QuestMarker.QuestGold });
        car.AddComponent<IsDieThenQuestFail>();
        car.AddComponent<IsQuestCompleteThenDestroyGO>();
        car.AddComponent(new SitInCar { nextPoint = destination.Transform });
    }

    /// <summary>The parking bay nearest a point (the point itself when the city has none).</summary>
    private static (Vector3, float) Bay(Vector3 near)
    {
        var bays = CityLevel.Current?.Layout.ParkedSpots;
        if (bays is not { Count: > 0 }) return (near, 0f);
        var best = bays[0];
        foreach (var b in bays)
            if (Vector3.DistanceSquared(b.Position, near) < Vector3.DistanceSquared(best.Position, near)) best = b;
        return (best.Position, best.Yaw);
    }

    /// <summary>The generated jobs' colour (the banner's orange), apart from the quests' gold.</summary>
    public static readonly Engine.Mathematics.Color JobColour = new(1f, 0.54f, 0f, 1f);

    private static Template CarTemplate(string name) => name switch
    {
        "Hatchback" => CarTemplates.Hatchback,
        "Sedan" => CarTemplates.Sedan,
        "Taxi" => CarTemplates.Taxi,
        "Van" => CarTemplates.Van,
        "Police" => CarTemplates.Police,
        _ => CarTemplates.SportsCar,
    };
}
