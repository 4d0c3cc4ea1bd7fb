using System.Globalization;
using System.Numerics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.City.People;
using Overcity.Game.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Hero;
using Overcity.Game.Ui;

namespace Overcity.Game.Assets.City;

/// <summary>
/// The game's level: the city generated from the world's seed, built over several frames so a loading
/// bar moves — chunk meshes, the walkways under "Terrain", the carriageways under "Roads", the buildings,
/// the street furniture, the spawner objects with their way points, bays and markers, the trees, and the
/// hero on the plaza with the wind that keeps him over the city.
/// </summary>
public static class Level1Scene
{
    public const string Name = "Level1";

    public static readonly SceneDefinition Definition = SceneDefinition.FromSteps(Name, Build);

    /// <summary>Objects made per build step; small enough that no step takes long.</summary>
    private const int ObjectsPerStep = 2500;

    /// <summary>The seed the level in play builds its city from, given the game's seed; null builds the game's own city.</summary>
    public static Func<ulong, ulong>? CitySeed;

    private static IEnumerable<float> Build(Scene scene)
    {
        var world = World.Current;
        var city = CityGenerator.Generate(CitySeed?.Invoke(world.Random.Seed) ?? world.Random.Seed);
        var start = city.Places.HeroStart.Position;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[City] Seed {city.Seed} (layout {city.Hash}): {city.Blocks.Count} blocks, {city.Buildings.Count} buildings, {city.RoadPoints.Count} way points, {city.ParkedSpots.Count} bays, {city.PedestrianMarkers.Count} markers; the hero starts at ({start.X:0.0}, {start.Y:0.0}, {start.Z:0.0})."));
        yield return 0.1f;

        CityScenery.Light(world);
        var ui = new GameObject("Interface");
        UiBuilder.Canvas(ui, -100);
        ui.AddComponent<UIManager>();
        var menu = Ui.Menus.GameMenuScreens.Create(world);
        new GameObject("NPC Event Master").AddComponent<NPCEventMaster>();
        var level = new GameObject("City").AddComponent<CityLevel>();
        level.Layout = city;

        foreach (float part in CityScenery.Drawing(city)) yield return 0.1f + 0.4f * part;
        var land = city.Land;

        int made = 0;
        foreach (var _ in Colliders(city)) if (++made % ObjectsPerStep == 0) yield return 0.5f + 0.15f * made / 6000f;
        yield return 0.65f;
        foreach (var _ in Spawners(city, level)) if (++made % ObjectsPerStep == 0) yield return 0.65f + 0.2f * made / 16000f;
        yield return 0.85f;
        // Trees and the furniture's colliders come in the first frames of play, a few hundred a frame,
        // so the frame the level goes live has fewer objects to wake.
        new GameObject("City Details").AddComponent(new DeferredBuild(Furniture(city).Concat(CityScenery.Trees(city)), perFrame: 700));
        yield return 0.95f;

        var edge = new GameObject("Edge Wind").AddComponent<CityEdgeWind>();
        edge.landMin = new Vector2(land.MinX, land.MinZ);
        edge.landMax = new Vector2(land.MaxX, land.MaxZ);
        edge.margin = CityMetrics.EdgeRadiusMargin;
        edge.ceiling = CityMetrics.Ceiling;
        PlaceHero(world, city.Places.HeroStart);
        yield return 0.97f;
        // The minimap sits in the HUD's corner.
        var slot = Ui.Hud.HudScreen.MinimapSlot(menu);
        if (slot is not null) MiniMapHud.Build(slot, MathF.Max(land.Width, land.Depth) + 60f, land.Center).ImageRect.Stretch();
        else MiniMapHud.CreateCanvas(world, MathF.Max(land.Width, land.Depth) + 60f, land.Center);
        // What lives in the level, counted for the summary line; traffic and people report their own numbers.
        CityCensus.Clear();
        CityCensus.Report("people", () => 0);
        CityCensus.Report("cars driving", () => 0);
        CityCensus.Report("parked", () => 0);
        // Once the city stands, before the level goes live: the traffic, the people and every feature add their part.
        Features.FeatureRegistry.PopulateLevel(scene, level.GameObject);
        yield return 1f;
    }

    // --- colliders -------------------------------------------------------------------------------------

    private static IEnumerable<GameObject> Colliders(CityLayout city)
    {
        // Four roots sort the colliders by the kind of ground or building they stand for, under
        // names that CityLevel defines. Each walkway is a slab 0.3 thick whose upper face lies at
        // the area's Top.
        var terrain = new GameObject(CityLevel.TerrainRootName).Transform;
        foreach (var w in city.WalkAreas)
            yield return Slab(terrain, w.Kind.ToString(), w.Rect, w.Top - 0.3f, w.Top);
        var roads = new GameObject(CityLevel.RoadsRootName).Transform;
        // The carriageways are one slab under the whole island; blocks, sidewalks and lots stand on it.
        yield return Slab(roads, "Carriageway", city.Land, -1f, 0f);
        var grounds = new GameObject(CityLevel.GroundsRootName).Transform;
        foreach (var b in city.Blocks)
        {
            if (b.Kind is DistrictKind.Plaza or DistrictKind.Square) continue; // paved over: walkways
            // A car park's lot goes under the roads root, so it is grouped with the carriageways,
            // while other lots go under the grounds root. Either way the upper face is level with
            // the sidewalk.
            yield return Slab(b.Kind == DistrictKind.CarPark ? roads : grounds, b.Kind == DistrictKind.CarPark ? "Car Park" : "Lot", b.Lot, CityMetrics.SidewalkTop - 0.3f, CityMetrics.SidewalkTop);
        }
        // Reaches 1500 beyond the land on each side, so there is still a floor below the water for
        // whatever leaves the island.
        yield return Slab(grounds, "Seabed", land: city.Land, inflate: 1500f);
        var buildings = new GameObject(CityLevel.BuildingsRootName).Transform;
        foreach (var b in city.Buildings)
        {
            // The object itself is never moved from the origin, so the box centres below are given
            // straight in city coordinates. Moving it would shift the whole building's collider
            // away from its drawn mesh.
            var go = new GameObject($"Building {b.Id}");
            go.Transform.SetParent(buildings, worldPositionStays: false);
            var compound = new CompoundCollider();
            foreach (var part in b.Parts)
            {
                var f = part.Footprint;
                // Parts store a bottom and a top, while a box wants a centre and a full size. A
                // part from 4 to 12 gives a centre height of 8 and a height of 8.
                compound.AddBox(new Vector3(f.Center.X, (part.Bottom + part.Top) * 0.5f, f.Center.Z), new Vector3(f.Width, part.Top - part.Bottom, f.Depth));
            }
            go.AddComponent(compound);
            yield return go;
        }
    }

    /// <summary>Lamps, lights, benches and the rest as colliders: built in the level's first frames, after it goes live.</summary>
    private static IEnumerable<GameObject> Furniture(CityLayout city)
    {
        // Runs only when DeferredBuild pulls on it, ahead of Trees in the joined sequence. Even
        // this root object does not exist until then.
        var furniture = new GameObject("Street Furniture").Transform;
        foreach (var p in city.Props)
        {
            // Full box sizes in the prop's own axes, before its yaw is applied. Hedges and
            // containers use their generated size, a fountain gets 90% of its width and depth, and
            // a crane only a 2 by 2 column of its full height.
            var size = p.Kind switch
            {
                PropKind.Lamp => new Vector3(0.25f, 5.2f, 0.25f),
                PropKind.TrafficLight => new Vector3(0.3f, 3.6f, 0.3f),
                PropKind.Bench => new Vector3(1.8f, 0.8f, 0.5f),
                PropKind.Bin => new Vector3(0.6f, 0.9f, 0.6f),
                PropKind.Hydrant => new Vector3(0.3f, 0.7f, 0.3f),
                PropKind.BusStop => new Vector3(4f, 2.6f, 1.6f),
                PropKind.Billboard => new Vector3(4.6f, 4.4f, 0.3f),
                PropKind.Hedge or PropKind.Container => p.Size,
                PropKind.Fountain => new Vector3(p.Size.X * 0.9f, 0.6f, p.Size.Z * 0.9f),
                PropKind.Crane => new Vector3(2f, p.Size.Y, 2f),
                _ => Vector3.Zero,
            };
            // Zero marks a kind without a collider, so a new PropKind stays without one until it
            // gets its own case above.
            if (size == Vector3.Zero) continue;
            var go = new GameObject(p.Kind.ToString());
            go.Transform.SetParent(furniture, worldPositionStays: false);
            go.Transform.SetPositionAndRotation(p.Position, Rotation.Euler(0f, p.Yaw, 0f));
            // The object sits at the prop's foot, so the box is raised by half its height. A lamp
            // of 5.2 has its centre at 2.6 and its lower face at the foot.
            go.AddComponent(new BoxCollider { Center = new Vector3(0f, size.Y * 0.5f, 0f), Size = size });
            yield return go;
        }
    }

    private static GameObject Slab(Transform parent, string name, GroundRect r, float bottom, float top)
    {
        // Takes the two faces as heights and works out the box between them: -1 and 0 give a
        // centre at -0.5 and a thickness of 1. Top must be above bottom, or the box has no
        // positive height.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = new Vector3(r.Center.X, (bottom + top) * 0.5f, r.Center.Z);
        go.AddComponent(new BoxCollider { Size = new Vector3(r.Width, top - bottom, r.Depth) });
        return go;
    }

    /// <summary>
    /// A negative inset grows the rectangle. The slab is one metre thick, its upper face two metres
    /// below the water level.
    /// </summary>
    private static GameObject Slab(Transform parent, string name, GroundRect land, float inflate) =>
        Slab(parent, name, land.Inset(-inflate), CityMetrics.WaterLevel - 3f, CityMetrics.WaterLevel - 2f);

    // --- spawners --------------------------------------------------------------------------------------

    private static IEnumerable<GameObject> Spawners(CityLayout city, CityLevel level)
    {
        // Plain objects: no renderer, no collider. Their children are what the spawners collect.
        var traffic = new GameObject(CityLevel.TrafficSpawnerName);
        // Indexed by the road point's Id, not by its place in the list, so the Ids must be unique
        // and run from 0 to Count - 1. Another Id would fall outside the array or leave a gap.
        var points = new CarWayPoint[city.RoadPoints.Count];
        foreach (var rp in city.RoadPoints)
        {
            var go = new GameObject($"Waypoint {rp.Id}");
            go.Transform.SetParent(traffic.Transform, worldPositionStays: false);
            go.Transform.SetPositionAndRotation(rp.Position, Rotation.Euler(0f, rp.Yaw, 0f));
            points[rp.Id] = go.AddComponent(new CarWayPoint());
            yield return go;
        }
        // Links need a second pass, because a point may lead to one that comes later in the list
        // and has no component during the first.
        foreach (var rp in city.RoadPoints)
            foreach (int n in rp.Next) points[rp.Id].list_otm.Add(points[n]);
        level.SetWayPoints(points);
        level.TrafficSpawner = traffic;

        var parked = new GameObject(CityLevel.ParkedSpawnerName);
        // Bays and markers keep the order of the layout's lists, and the number in each name is
        // the index there.
        for (int i = 0; i < city.ParkedSpots.Count; i++)
            yield return Marker(parked.Transform, $"Parking Bay {i}", city.ParkedSpots[i]);
        level.ParkedSpawner = parked;

        var people = new GameObject(CityLevel.PedestrianSpawnerName);
        for (int i = 0; i < city.PedestrianMarkers.Count; i++)
            yield return Marker(people.Transform, $"Pedestrian Marker {i}", city.PedestrianMarkers[i]);
        level.PedestrianSpawner = people;
    }

    private static GameObject Marker(Transform parent, string name, Spot spot)
    {
        // A bare transform that holds only a place and a heading about the vertical axis.
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(spot.Position, Rotation.Euler(0f, spot.Yaw, 0f));
        return go;
    }

    // --- the hero ----------------------------------------------------------------------------------------

    private static void PlaceHero(World world, Place start)
    {
        var turn = Rotation.Euler(0f, start.Yaw, 0f);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The offset is turned with the hero's heading, which puts the camera 6.5 behind him and
        // 2.6 up whichever way he faces. At yaw 0 that is start Z minus 6.5.
        cameraObject.Transform.Position = start.Position + Vector3.Transform(new Vector3(0f, 2.6f, -6.5f), turn);
        cameraObject.AddComponent(new Camera { FieldOfView = 55f, FarClip = 1100f });
        cameraObject.AddComponent<AudioListener>();
        var hero = world.Instantiate(CharacterTemplates.Hero, start.Position, turn);
        hero.AddComponent(new BlobShadow { radius = 0.6f });
        var follow = cameraObject.AddComponent(new CameraFollowChar { dist = 4.2f });
        // Aims at a point 1.5 above the hero's foot, so the view is right before the follow
        // component first moves the camera.
        cameraObject.Transform.LookAt(start.Position + new Vector3(0f, 1.5f, 0f));
        // In developer mode OVERCITY_LAB_EYE and OVERCITY_LAB_LOOK ("x,y,z") hold the camera still for views of the city.
        if (LabCameraOverride.Eye is { } eye)
        {
            // The follow component would otherwise go on moving the camera. Without a look point,
            // the view turns to the hero's start.
            follow.Enabled = false;
            cameraObject.Transform.Position = eye;
            cameraObject.Transform.LookAt(LabCameraOverride.Look ?? start.Position);
        }
    }
}
