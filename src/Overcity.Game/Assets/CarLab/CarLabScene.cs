using Overcity.Game.Controls;
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.UI;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Cars;
using Overcity.Game.City.People;
using Overcity.Game.Assets.HeroLab;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;
using Overcity.Game.Hero;
using Overcity.Game.Hero.Controls;
using Overcity.Game.Ui;

namespace Overcity.Game.Assets.CarLab;

/// <summary>
/// The cars' test ground, on the hero lab's streets: traffic on two loops round the yard block (one each
/// way, with a junction from the inner onto the outer one), a row of parked cars at the kerb beside the hero, and the driving
/// interface. The hero starts on the sidewalk next to a parked sedan: F gets him in.
/// </summary>
public static class CarLabScene
{
    public const string Name = "CarLab";

    public static readonly SceneDefinition Definition = SceneDefinition.FromAction(Name, Build);

    /// <summary>The hero's start on the yard block's west sidewalk, facing north; the nearest parked car is at the kerb on his left.</summary>
    public static readonly Vector3 HeroStart = new(8.4f, LabScenery.SidewalkTop, -6f);
    /// <summary>Kerb-side parking: two along the west street behind the hero's sedan, facing north, one across the street facing south.</summary>
    public static readonly Vector3[] ParkedSpots = [new(5.4f, 0f, -4f), new(5.4f, 0f, -11.5f), new(-5.4f, 0f, 2f)];
    public static readonly float[] ParkedYaws = [0f, 0f, 180f];

    /// <summary>The lanes round the yard block: clockwise in the right lanes (inner) and back the other way (outer).</summary>
    public static readonly Vector3[] InnerLoop =
    [
        new(2.2f, 0f, -21.8f), new(2.2f, 0f, 0f), new(2.2f, 0f, 21.8f), new(25f, 0f, 21.8f),
        new(47.8f, 0f, 21.8f), new(47.8f, 0f, 0f), new(47.8f, 0f, -21.8f), new(25f, 0f, -21.8f),
    ];
    public static readonly Vector3[] OuterLoop =
    [
        new(-2.2f, 0f, 28.2f), new(-2.2f, 0f, 0f), new(-2.2f, 0f, -28.2f), new(25f, 0f, -28.2f),
        new(52.2f, 0f, -28.2f), new(52.2f, 0f, 0f), new(52.2f, 0f, 28.2f), new(25f, 0f, 28.2f),
    ];

    public static readonly List<LabWayPoint> WayPoints = [];

    private static void Build(Scene scene)
    {
        var world = World.Current;
        LateAfternoonLight.Apply(RenderSystem.Of(world).Settings, fogStart: 80f, fogEnd: 320f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(40f, 58f, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.86f, 0.68f), Intensity = 1.05f });
        LabScenery.Build(new DemoPalette(), new Pcg32(20261223, 5));

        var ui = new GameObject("Interface");
        UiBuilder.Canvas(ui, -100);
        ui.AddComponent<UIManager>();
        Ui.Menus.GameMenuScreens.Create(world);
        new GameObject("NPC Event Master").AddComponent<NPCEventMaster>();
        new GameObject("Traffic Event Master").AddComponent<TrafficEventMaster>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = HeroStart + new Vector3(0f, 2.6f, -6.5f);
        cameraObject.AddComponent(new Camera { FieldOfView = 55f, FarClip = 420f });
        cameraObject.AddComponent<AudioListener>();
        world.Instantiate(CharacterTemplates.Hero, HeroStart, Rotation.Euler(0f, 0f, 0f));
        var follow = cameraObject.AddComponent(new CameraFollowChar { dist = 4.2f });
        cameraObject.Transform.LookAt(HeroStart + new Vector3(0f, 1.5f, 0f));
        CityTraffic.AddCarCamera(cameraObject);
        if (LabCameraOverride.Eye is { } eye)
        {
            follow.Enabled = false;
            cameraObject.Transform.Position = eye;
            cameraObject.Transform.LookAt(LabCameraOverride.Look ?? HeroStart);
        }

        BuildRoads();
        var touch = TouchControls.Create(world);
        DrivingControls.Create(world, touch.GameObject);
        new GameObject("Lab Traffic").AddComponent<CarLabTraffic>();
        new GameObject("Developer Keys").AddComponent<CarLabDeveloperKeys>();
    }

    private static void BuildRoads()
    {
        WayPoints.Clear();
        var inner = Loop("Inner", InnerLoop);
        var outer = Loop("Outer", OuterLoop);
        // A junction: at the south-east corner a car on the inner loop may cross over onto the outer one.
        inner[6].next.Add(outer[3]);
        _ = outer;
    }

    private static LabWayPoint[] Loop(string name, Vector3[] points)
    {
        var roads = new GameObject(name + " Road");
        var result = new LabWayPoint[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var go = new GameObject("Waypoint");
            go.Transform.SetParent(roads.Transform, worldPositionStays: false);
            go.Transform.Position = points[i];
            result[i] = go.AddComponent<LabWayPoint>();
            WayPoints.Add(result[i]);
        }
        for (int i = 0; i < points.Length; i++) result[i].next.Add(result[(i + 1) % points.Length]);
        return result;
    }
}

/// <summary>Fills the lab: the parked row at once, and traffic cars at way points spread round the loops.</summary>
public sealed class CarLabTraffic : Behaviour
{
    public int trafficCount = 5;
    public float maxSpeed = TrafficCarsGenerator.DefaultMaxSpeedKmh;

    protected override void Start()
    {
        var random = World.Random.Simulation;
        var parkedKinds = new[] { CarTemplates.Sedan, CarTemplates.Hatchback, CarTemplates.Van };
        for (int i = 0; i < CarLabScene.ParkedSpots.Length; i++)
        {
            var spot = CarLabScene.ParkedSpots[i];
            var car = World.Instantiate(parkedKinds[i % parkedKinds.Length], spot + Vector3.UnitY * RideOf(parkedKinds[i % parkedKinds.Length]),
                Rotation.Euler(0f, CarLabScene.ParkedYaws[i], 0f));
            TrafficCars.SetUpParked(car);
            TrafficCars.Announce(car);
        }
        var points = CarLabScene.WayPoints;
        for (int i = 0; i < trafficCount && points.Count > 0; i++)
        {
            // All start on the outer loop, which runs against the lap the hero drives.
            var point = points[CarLabScene.InnerLoop.Length + (i * 3 + 1) % CarLabScene.OuterLoop.Length];
            var template = CarTemplates.Civilian[random.Range(0, CarTemplates.Civilian.Length)];
            var car = World.Instantiate(template, point.Transform.Position + Vector3.UnitY * RideOf(template), point.Transform.Rotation);
            var driver = TrafficCars.SetUpTraffic(car, point.Transform, maxSpeed, random, this);
            CarTemplates.SetObstacleMask(driver);
            TrafficCars.Announce(car);
        }
    }

    private static float RideOf(Template template)
    {
        foreach (var kind in CarKinds.All)
            if (template.Name == "Car " + kind.Name) return CarBody.RideHeight(kind.Tuning);
        return 0.55f;
    }
}
