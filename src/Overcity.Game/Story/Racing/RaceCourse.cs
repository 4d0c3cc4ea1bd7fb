using Overcity.Game.Theme;
using System.Numerics;
using Overcity.Engine.Audio;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Layout;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;
using Overcity.Game.Ui;

namespace Overcity.Game.Story.Racing;

/// <summary>
/// Lays a course along the city's race loop: the road points from the loop's start up to the course's
/// length, the rivals' chain of way points over them, checkpoints spread evenly with the finish last, and
/// the start line at the first point. The same seed lays the same course.
/// </summary>
public sealed class RaceCourse
{
    public const float CheckpointRadius = 9f;
    public const float StartLineHalfLength = 6f;
    /// <summary>Metres on from the loop's point nearest the hero to the start line.</summary>
    public const float LeadIn = 25f;
    /// <summary>Race triggers live where no ray looks for ground or targets.</summary>
    public const int IgnoreRaycastLayer = 2;

    public static readonly Material CheckpointGlow = new("Checkpoint Glow", Color.Hex("#FFB020")) { Unlit = true, Alpha = 0.55f, Emissive = new Color(0.9f, 0.55f, 0.1f) };
    public static readonly Material FinishGlow = new("Finish Glow", Color.Hex("#3DE07A")) { Unlit = true, Alpha = 0.55f, Emissive = new Color(0.2f, 0.8f, 0.4f) };
    public static readonly Material StartGlow = new("Start Glow", Color.Hex("#F2F2F2")) { Unlit = true, Alpha = 0.6f };

    /// <summary>The course's road points in driving order and their distance from the start.</summary>
    public IReadOnlyList<(Vector3 Position, Vector3 Direction, float Distance)> Points { get; }

    public float Length => Points.Count == 0 ? 0f : Points[^1].Distance;

    private RaceCourse(List<(Vector3, Vector3, float)> points) => Points = points;

    /// <summary>
    /// The course of <paramref name="length"/> metres along the loop (the whole loop at most), starting at
    /// the loop's point nearest <paramref name="near"/> (the loop's first point when null), or null when
    /// the city has no loop.
    /// </summary>
    public static RaceCourse? Lay(CityLayout city, float length, Vector3? near = null)
    {
        var loop = city.Places.RaceLoop;
        if (loop.PointIds.Count < 4) return null;
        int first = 0;
        if (near is { } n)
        {
            float best = float.MaxValue;
            for (int i = 0; i < loop.PointIds.Count; i++)
            {
                float d = Vector3.DistanceSquared(city.RoadPoints[loop.PointIds[i]].Position, n);
                if (d < best) { best = d; first = i; }
            }
            // A little way on from there, so the line lies ahead of a hero who drives the loop's way.
            float ahead = 0f;
            for (int k = 0; k < loop.PointIds.Count && ahead < LeadIn; k++)
            {
                int next = (first + 1) % loop.PointIds.Count;
                ahead += Vector3.Distance(city.RoadPoints[loop.PointIds[first]].Position, city.RoadPoints[loop.PointIds[next]].Position);
                first = next;
            }
        }
        var points = new List<(Vector3, Vector3, float)>();
        float run = 0f;
        Vector3? last = null;
        for (int k = 0; k < loop.PointIds.Count; k++)
        {
            var p = city.RoadPoints[loop.PointIds[(first + k) % loop.PointIds.Count]];
            if (last is { } l) run += Vector3.Distance(l, p.Position);
            // The last few metres of a whole lap stay clear of the start line.
            if (run > length || run > loop.Length - 25f) break;
            points.Add((p.Position, p.Direction, run));
            last = p.Position;
        }
        return points.Count >= 4 ? new RaceCourse(points) : null;
    }

    /// <summary>The point and heading <paramref name="distance"/> metres along the course.</summary>
    public (Vector3 Position, Vector3 Direction) At(float distance)
    {
        distance = Math.Clamp(distance, 0f, Length);
        for (int i = 1; i < Points.Count; i++)
        {
            if (Points[i].Distance < distance) continue;
            var (a, da, sa) = Points[i - 1];
            var (b, _, sb) = Points[i];
            float t = sb > sa ? (distance - sa) / (sb - sa) : 0f;
            var dir = b - a;
            return (Vector3.Lerp(a, b, t), dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir with { Y = 0f }) : da);
        }
        return (Points[^1].Position, Points[^1].Direction);
    }

    /// <summary>
    /// The step from a lane's point to the lane beside it that goes the same way (the nearest such lane
    /// point one lane width aside), or zero where the road has one lane that way.
    /// </summary>
    public static Vector3 NeighbourLane(CityLayout city, Vector3 at, Vector3 direction)
    {
        Vector3 best = Vector3.Zero;
        float bestGap = float.MaxValue;
        foreach (var p in city.RoadPoints)
        {
            var d = (p.Position - at) with { Y = 0f };
            float along = Vector3.Dot(d, direction);
            var aside = d - direction * along;
            float side = aside.Length();
            if (side < 2.5f || side > 4.5f || MathF.Abs(along) > 12f || Vector3.Dot(p.Direction, direction) < 0.9f) continue;
            float gap = MathF.Abs(along);
            if (gap < bestGap) { bestGap = gap; best = aside; }
        }
        return best;
    }

    /// <summary>The rivals' chain of way points under <paramref name="parent"/>; returns the first point at or after <paramref name="from"/> metres.</summary>
    public RaceWayPoint WayPoints(Transform parent, float from = 0f)
    {
        RaceWayPoint? previous = null, first = null;
        foreach (var (position, _, distance) in Points)
        {
            var go = new GameObject(parent.World, "Course Point");
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.Position = position;
            var point = go.AddComponent<RaceWayPoint>();
            if (previous is not null) previous.next = point;
            previous = point;
            if (first is null && distance >= from) first = point;
        }
        return first ?? previous!;
    }

    /// <summary>Checkpoints under <paramref name="parent"/>, evenly spread, the last at the course's end (the finish); hidden and unarmed.</summary>
    public List<GetCheckPoint> Checkpoints(Transform parent, int count)
    {
        count = Math.Max(1, count);
        var made = new List<GetCheckPoint>(count);
        for (int i = 1; i <= count; i++)
        {
            var (position, direction) = At(Length * i / count);
            made.Add(Checkpoint(parent, position, direction, finish: i == count));
        }
        return made;
    }

    public static GetCheckPoint Checkpoint(Transform parent, Vector3 position, Vector3 direction, bool finish)
    {
        var go = new GameObject(parent.World, finish ? "Finish" : "Checkpoint") { Layer = IgnoreRaycastLayer };
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(position, Rotation.LookRotation(direction));
        var trigger = go.AddComponent(new SphereCollider { Radius = CheckpointRadius, IsTrigger = true });
        trigger.Enabled = false;
        // A low glowing disc on the road and a beam that reads from far away.
        var glow = finish ? FinishGlow : CheckpointGlow;
        Glow(go.Transform, "Ring", new Vector3(0f, 0.15f, 0f), new Vector3(CheckpointRadius * 2f, 0.2f, CheckpointRadius * 2f), glow);
        Glow(go.Transform, "Beam", new Vector3(0f, 6f, 0f), new Vector3(1.2f, 12f, 1.2f), glow);
        var check = go.AddComponent<GetCheckPoint>();
        var mark = go.AddComponent<IndicateObjOnMap>();
        check.Reveal(false);
        mark.Enabled = false;
        return check;
    }

    /// <summary>The start line across the road at the course's first point: a white bar, a box trigger and a minimap mark.</summary>
    public GameObject StartLine(Transform parent)
    {
        var (position, direction) = At(0f);
        var go = new GameObject(parent.World, "Start Line") { Layer = IgnoreRaycastLayer };
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.SetPositionAndRotation(position, Rotation.LookRotation(direction));
        go.AddComponent(new BoxCollider { Size = new Vector3(StartLineHalfLength * 2f, 4f, 6f), Center = new Vector3(0f, 2f, 0f), IsTrigger = true });
        Glow(go.Transform, "Line", new Vector3(0f, 0.12f, 0f), new Vector3(StartLineHalfLength * 2f, 0.15f, 1.2f), StartGlow);
        Glow(go.Transform, "Post Left", new Vector3(-StartLineHalfLength, 2.5f, 0f), new Vector3(0.4f, 5f, 0.4f), StartGlow);
        Glow(go.Transform, "Post Right", new Vector3(StartLineHalfLength, 2.5f, 0f), new Vector3(0.4f, 5f, 0.4f), StartGlow);
        go.AddComponent<IndicateObjOnMap>();
        return go;
    }

    private static void Glow(Transform parent, string name, Vector3 local, Vector3 scale, Material material)
    {
        var go = new GameObject(parent.World, name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer(name == "Ring" ? Meshes.Cylinder : Meshes.Box, material));
    }

    /// <summary>
    /// A rival on the course <paramref name="distance"/> metres from the start, facing the way the race goes,
    /// held still (kinematic, its driver off) until the race starts. It carries the race-car marker, so the
    /// hero can never take it.
    /// </summary>
    public static GameObject Rival(World world, Template template, Vector3 position, Vector3 direction, RaceWayPoint target, float maxSpeedKmh)
    {
        var car = world.Instantiate(template, position, Rotation.LookRotation(direction));
        car.Name = "Rival " + car.Name;
        TrafficCars.RaiseToRideHeight(car);
        car.AddComponent<RaceCar>();
        var controller = car.GetComponent<CarController>();
        if (controller is not null)
        {
            controller.drivenByAI = true;
            controller.canControl = false;
        }
        var driver = car.GetComponent<CarAIDriver>() ?? car.AddComponent<CarAIDriver>();
        City.Cars.CarTemplates.SetObstacleMask(driver);
        driver.limitSpeed = true;
        driver.maxSpeed = maxSpeedKmh;
        driver.passRadius = 6f;
        driver.sideRayLength = TrafficCars.SideRays;
        driver.wideRayLength = TrafficCars.WideRays;
        driver.tightRayLength = TrafficCars.TightRays;
        driver.target = target.Transform;
        driver.Enabled = false;
        if (car.GetComponent<Rigidbody>() is { } body) body.IsKinematic = true;
        return car;
    }

    /// <summary>A screen-wide overlay under the quest for the race's countdown and clock.</summary>
    public static (Text Countdown, Text Clock) Overlay(Transform parent)
    {
        var root = new GameObject(parent.World, "Race Overlay");
        root.Transform.SetParent(parent, worldPositionStays: false);
        UiBuilder.Canvas(root, 40);
        var rt = root.GetComponent<RectTransform>()!;
        // The count in big gold digits over a dark disc, readable over any street.
        var disc = UiBuilder.Panel(rt, "Countdown", UiTheme.PanelSolid.WithAlpha(0.7f));
        disc.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(190f, 190f));
        var countdown = UiBuilder.Label(disc, "", 150f, GameTheme.Gold, HorizontalAlign.Center, "Countdown Digits");
        countdown.RectTransform.Stretch();
        countdown.Wrap = false;
        disc.GameObject.SetActive(false);
        var chip = UiBuilder.Panel(rt, "Race Clock", UiTheme.Panel);
        chip.GetComponent<Image>()!.OutlineColor = GameTheme.Gold;
        // Top right under the level, money and rating, where the eye goes for figures.
        chip.Place(new Vector2(1f, 1f), new Vector2(-UiTheme.SafeMargin, -UiTheme.SafeMargin - 128f), new Vector2(170f, 56f));
        var clock = UiBuilder.Label(chip, "", UiTheme.FontHeading, UiTheme.TextPrimary, HorizontalAlign.Center, "Race Time");
        clock.RectTransform.Stretch();
        clock.Wrap = false;
        foreach (var g in root.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        return (countdown, clock);
    }

    /// <summary>A sound source on <paramref name="go"/> for a clip made from the sound presets, heard flat (not placed).</summary>
    public static AudioSource Sound(GameObject go, string preset)
    {
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.SpatialBlend = 0f;
        source.Clip = SoundPresets.Exists(preset) ? SoundPresets.Create(preset) : null;
        return source;
    }
}
