using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Navigation;
using Overcity.Engine.Physics;
using Overcity.Game.Hero;
using Overcity.Game.City.Layout;
using Overcity.Game.City;

namespace Overcity.Game.City.People;

/// <summary>
/// Peoples the city level: the walk graph for guided walkers; passers-by round the camera from the
/// city's pedestrian markers, shared out among catalogue spawners of 7 (one per 160 m square of the map)
/// and one simple spawner of 5; a brawl of two gangs, a gun fight with police standing by, and a boss
/// with his bodyguards, each out of sight of the hero's start.
/// </summary>
public static class CityPeople
{
    public const float CellSize = 160f;

    /// <summary>Adds the people to a city level that stands.</summary>
    public static void Populate(CityLevel level)
    {
        var world = level.World;
        var city = level.Layout;
        NavigationSystem.Of(world).Graph = CityWalkGraph.Build(city);
        var spawners = MarkerSpawners(city);
        var simple = SimpleSpawner(city);
        Fights(world, city);
        new GameObject("People Census").AddComponent<PeopleCensus>();
        CityCensus.Report("people", () =>
        {
            int n = simple.chars.Count;
            foreach (var s in spawners) n += s.spawnedObjects.Count;
            return n;
        });
    }

    private static List<FootPassangersGenerator> MarkerSpawners(CityLayout city)
    {
        var cells = new SortedDictionary<(int, int), GameObject>();
        var list = new List<FootPassangersGenerator>();
        for (int i = 0; i < city.PedestrianMarkers.Count; i++)
        {
            var spot = city.PedestrianMarkers[i];
            var key = ((int)MathF.Floor(spot.Position.X / CellSize), (int)MathF.Floor(spot.Position.Z / CellSize));
            if (!cells.TryGetValue(key, out var spawner))
            {
                spawner = new GameObject($"Passers-by {key.Item1},{key.Item2}");
                cells[key] = spawner;
            }
            var mark = new GameObject("Marker");
            mark.Transform.SetParent(spawner.Transform, worldPositionStays: false);
            mark.Transform.SetPositionAndRotation(spot.Position, Rotation.Euler(0f, spot.Yaw, 0f));
        }
        foreach (var spawner in cells.Values) list.Add(spawner.AddComponent(new FootPassangersGenerator { enableOnStart = true }));
        return list;
    }

    private static Peshehodes SimpleSpawner(CityLayout city)
    {
        var go = new GameObject("Passers-by Round The Plazas");
        for (int i = 0; i < city.PedestrianMarkers.Count; i += 5)
        {
            var spot = city.PedestrianMarkers[i];
            var mark = new GameObject("Mark");
            mark.Transform.SetParent(go.Transform, worldPositionStays: false);
            mark.Transform.SetPositionAndRotation(spot.Position, Rotation.Euler(0f, spot.Yaw, 0f));
            mark.AddComponent<Peshehod_mark>();
        }
        return go.AddComponent(new Peshehodes
        {
            chars_prefs = [.. Enumerable.Range(1, 5).Select(i => NpcTemplates.Find($"Pedestrian {i}")!)],
        });
    }

    /// <summary>
    /// Two pairs of brawlers, two gunmen a side with police standing by, and a boss with his guards, each
    /// on a site of its own far from the hero's start and out of his sight (<see cref="FightSites"/>):
    /// he walks into the fighting, it does not start round him.
    /// </summary>
    private static void Fights(World world, CityLayout city)
    {
        var physics = PhysicsSystem.Of(world);
        var taken = new List<Vector3>();
        GameObject Put(string template, Vector3 at, Quaternion turn) =>
            world.Instantiate(NpcTemplates.Find(template)!, StandingSpot.Near(physics, at), turn);

        var c = FightSites.Pick(city, taken);
        taken.Add(c);
        for (int i = 0; i < 2; i++)
        {
            var at = c + new Vector3(i * 4f, 0f, i * 2.5f);
            var red = Put("Red Brawler", at + new Vector3(-0.7f, 0f, 0f), Rotation.Euler(0, 90, 0));
            var green = Put("Green Brawler", at + new Vector3(0.7f, 0f, 0f), Rotation.Euler(0, -90, 0));
            red.GetComponent<AIChar>()!.SetAttakedTarged(green.Transform);
            green.GetComponent<AIChar>()!.SetAttakedTarged(red.Transform);
        }

        c = FightSites.Pick(city, taken);
        taken.Add(c);
        var reds = new List<GameObject>();
        var greens = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            reds.Add(Put("Red Gunman", c + new Vector3(-6f, 0f, i * 3f), Rotation.Euler(0, 90, 0)));
            greens.Add(Put("Green Gunman", c + new Vector3(6f, 0f, 1.5f + i * 3f), Rotation.Euler(0, -90, 0)));
        }
        for (int i = 0; i < 2; i++)
        {
            reds[i].GetComponent<AIChar>()!.SetAttakedTarged(greens[i].Transform);
            greens[i].GetComponent<AIChar>()!.SetAttakedTarged(reds[i].Transform);
        }
        for (int i = 0; i < 2; i++)
            Put("Police Officer", c + new Vector3(i * 3f - 1.5f, 0f, -10f), Quaternion.Identity);

        c = FightSites.Pick(city, taken);
        Put("Boss", c + new Vector3(3f, 0f, 0f), Quaternion.Identity);
    }
}
