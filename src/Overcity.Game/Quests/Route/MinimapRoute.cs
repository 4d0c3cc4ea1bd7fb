using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Navigation;
using Overcity.Engine.Rendering;
using Overcity.Engine.UI;
using Overcity.Game.City;

namespace Overcity.Game.Quests.Route;

/// <summary>
/// The way to the current goal on the minimap: a line of dots along the roads while the hero drives
/// (the road graph) and along the walkways on foot (the people's walk graph), found again twice a second
/// and whenever the goal moves or he goes from foot to car. The dots are made once; finding and drawing
/// the way reuses its lists, so it allocates nothing per frame.
/// </summary>
public sealed class MinimapRoute : Behaviour
{
    public const int DotCount = 48;
    public const float DotSpacing = 7f;
    public const float Refresh = 0.5f;
    public static readonly Color DotColour = new(1f, 0.86f, 0.3f, 1f);

    public RectTransform? slot;

    private RectTransform? frame;
    private readonly RectTransform[] dots = new RectTransform[DotCount];
    private readonly Image?[] images = new Image?[DotCount];
    private readonly List<Vector3> path = new(256);
    private readonly Vector3[] samples = new Vector3[DotCount];
    private int sampleCount;
    private float nextSearch;
    private Vector3 lastGoal;
    private bool lastDriving;
    private WalkGraph? roads;
    private CityLevel? roadsOf;

    /// <summary>The points of the way found last (the hero's end first), and how many dots it gives.</summary>
    public IReadOnlyList<Vector3> Path => path;
    public int DotsShown { get; private set; }
    public bool HasRoute => sampleCount > 0;

    public static MinimapRoute Build(RectTransform minimapSlot)
    {
        var go = new GameObject(minimapSlot.World, "Minimap Route");
        go.Transform.SetParent(minimapSlot.Transform, worldPositionStays: false);
        return go.AddComponent(new MinimapRoute { slot = minimapSlot });
    }

    protected override void Update()
    {
        if (frame is null && !FindFrame()) return;
        var world = World;
        if (!HeroWhereabouts.TryPosition(world, out var hero) || !RouteGoal.TryFind(world, hero, out var goal))
        {
            sampleCount = 0;
            Draw(hero);
            return;
        }
        bool driving = HeroWhereabouts.DrivenCar(world) is not null;
        float now = (float)world.Clock.UnscaledTime;
        if (now >= nextSearch || driving != lastDriving || Vector3.DistanceSquared(goal, lastGoal) > 4f)
        {
            nextSearch = now + Refresh;
            lastGoal = goal;
            lastDriving = driving;
            Search(hero, goal, driving);
        }
        Draw(hero);
    }

    /// <summary>Finds the way and lays the dots along it, every <see cref="DotSpacing"/> metres from the hero.</summary>
    public void Search(Vector3 from, Vector3 goal, bool driving)
    {
        var graph = driving ? Roads() : NavigationSystem.Of(World).Graph;
        bool found = false;
        if (graph is not null)
        {
            int a = graph.Nearest(from, 80f), b = graph.Nearest(goal, 120f);
            found = a >= 0 && b >= 0 && graph.FindPath(a, b, path);
        }
        if (!found) path.Clear();
        if (path.Count == 0 || Vector3.DistanceSquared(path[0], from) > 1f) path.Insert(0, from);
        path.Add(goal);
        sampleCount = 0;
        float carry = DotSpacing;
        for (int i = 1; i < path.Count && sampleCount < DotCount; i++)
        {
            var p = path[i - 1];
            var q = path[i];
            float len = Vector3.Distance(p, q);
            float at = carry;
            while (at <= len && sampleCount < DotCount)
            {
                samples[sampleCount++] = Vector3.Lerp(p, q, at / len);
                at += DotSpacing;
            }
            carry = at - len;
        }
    }

    private void Draw(Vector3 hero)
    {
        var map = MiniMapSpriteController.inst;
        var camera = Camera.Main;
        int shown = 0;
        if (map is not null && camera is not null && frame is not null && sampleCount > 0)
        {
            float scale = map.pictureScale;
            float radius = frame.Size.X * 0.5f - 6f;
            var f = camera.Transform.Forward;
            float yaw = MathF.Atan2(f.X, f.Z);
            float cos = MathF.Cos(-yaw), sin = MathF.Sin(-yaw);
            var eye = camera.Transform.Position;
            for (int i = 0; i < sampleCount; i++)
            {
                var offset = (samples[i] - eye) * scale;
                var turned = new Vector2(offset.X * cos + offset.Z * sin, -offset.X * sin + offset.Z * cos);
                if (turned.Length() > radius) break;
                dots[shown].AnchoredPosition = turned;
                shown++;
            }
        }
        for (int i = 0; i < DotCount; i++)
        {
            var img = images[i];
            if (img is not null && img.Enabled != i < shown) img.Enabled = i < shown;
        }
        DotsShown = shown;
    }

    /// <summary>The minimap frame the city put in the slot (it may come after the HUD); the dots go under its marks.</summary>
    private bool FindFrame()
    {
        if (slot is null) return false;
        var found = slot.Transform.Find(MiniMapHud.FrameName)?.GameObject.GetComponent<RectTransform>();
        if (found is null) return false;
        frame = found;
        var layer = UiBuilder.Element("Route", frame);
        layer.Stretch();
        // Above the map picture and its ring, below the player's dot and the marks.
        int player = frame.Transform.Find("Player")?.SiblingIndex ?? 0;
        layer.Transform.SiblingIndex = player;
        for (int i = 0; i < DotCount; i++)
        {
            var d = UiBuilder.Element($"Dot {i}", layer);
            d.SizeDelta = new Vector2(5f, 5f);
            var img = d.GameObject.AddComponent(new Image { Shape = ImageShape.Circle, Color = DotColour, RaycastTarget = false });
            img.Enabled = false;
            dots[i] = d;
            images[i] = img;
        }
        return true;
    }

    /// <summary>The road graph as a walkable graph (both ways along every lane), built once per city.</summary>
    private WalkGraph? Roads()
    {
        var city = CityLevel.Current;
        if (city is null) return null;
        if (roads is not null && roadsOf == city) return roads;
        roadsOf = city;
        roads = BuildRoadGraph(city.Layout.RoadPoints);
        return roads;
    }

    public static WalkGraph BuildRoadGraph(IReadOnlyList<City.Layout.RoadPoint> points)
    {
        var g = new WalkGraph();
        var index = new Dictionary<int, int>(points.Count);
        foreach (var p in points) index[p.Id] = g.AddPoint(p.Position);
        foreach (var p in points)
            foreach (int n in p.Next)
                if (index.TryGetValue(n, out int to)) g.Connect(index[p.Id], to);
        return g;
    }
}
