using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Navigation;
using Overcity.Game.Hero;
using Overcity.Game.Assets.City;
using Overcity.Game.City;
using Overcity.Game.City.Layout;

namespace Overcity.Game.City.People;

/// <summary>
/// Peoples the city level: the walk graph for guided walkers; passers-by round the camera from the
/// city's pedestrian markers, shared out among catalogue spawners of 7 (one per 160 m square of the map)
/// and one simple spawner of 5; a brawl of two gangs on a plaza, a gun fight with police standing by on
/// another, and a boss with his bodyguards at the shop front.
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

    /// <summary>Two pairs of brawlers on the plaza farthest from the hero's start, two gunmen a side with police on the next, a boss at the shop.</summary>
    private static void Fights(World world, CityLayout city)
    {
        var start = city.Places.HeroStart.Position;
        // Away from where the hero starts: he walks into the fighting, it does not start round him.
        var plazas = city.Places.Plazas.OrderByDescending(p => Vector3.Distance(p.Position, start)).ToList();
        if (plazas.Count > 0)
        {
            var c = plazas[0].Position + new Vector3(6f, 0f, 10f);
            for (int i = 0; i < 2; i++)
            {
                var at = c + new Vector3(i * 4f, 0f, i * 2.5f);
                var red = world.Instantiate(NpcTemplates.Find("Red Brawler")!, at + new Vector3(-0.7f, 0f, 0f), Rotation.Euler(0, 90, 0));
                var green = world.Instantiate(NpcTemplates.Find("Green Brawler")!, at + new Vector3(0.7f, 0f, 0f), Rotation.Euler(0, -90, 0));
                red.GetComponent<AIChar>()!.SetAttakedTarged(green.Transform);
                green.GetComponent<AIChar>()!.SetAttakedTarged(red.Transform);
            }
        }
        if (plazas.Count > 1)
        {
            var c = plazas[1].Position;
            var reds = new List<GameObject>();
            var greens = new List<GameObject>();
            for (int i = 0; i < 2; i++)
            {
                reds.Add(world.Instantiate(NpcTemplates.Find("Red Gunman")!, c + new Vector3(-6f, 0f, i * 3f), Rotation.Euler(0, 90, 0)));
                greens.Add(world.Instantiate(NpcTemplates.Find("Green Gunman")!, c + new Vector3(6f, 0f, 1.5f + i * 3f), Rotation.Euler(0, -90, 0)));
            }
            for (int i = 0; i < 2; i++)
            {
                reds[i].GetComponent<AIChar>()!.SetAttakedTarged(greens[i].Transform);
                greens[i].GetComponent<AIChar>()!.SetAttakedTarged(reds[i].Transform);
            }
            for (int i = 0; i < 2; i++)
                world.Instantiate(NpcTemplates.Find("Police Officer")!, c + new Vector3(i * 3f - 1.5f, 0f, -10f), Quaternion.Identity);
        }
        var shop = city.Places.ShopFront.Position;
        world.Instantiate(NpcTemplates.Find("Boss")!, shop + new Vector3(3f, 0f, 0f), Quaternion.Identity);
    }
}
