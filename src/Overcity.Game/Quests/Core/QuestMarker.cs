using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Game.City;

namespace Overcity.Game.Quests;

/// <summary>
/// The mark of a goal in the world: a tall translucent beam of light with a ring on the ground, seen over
/// the roofs from streets away, and (optionally) a mark on the minimap while it is shown.
/// </summary>
public static class QuestMarker
{
    public static readonly Color QuestGold = new(1f, 0.78f, 0.18f, 1f);
    public static readonly Color PickUpGreen = new(0.25f, 0.95f, 0.45f, 1f);
    public static readonly Color DropOffCyan = new(0.2f, 0.8f, 1f, 1f);

    private static readonly Dictionary<Color, (Material Beam, Material Ring)> materials = [];

    public const float BeamHeight = 40f;

    /// <summary>A marker object at <paramref name="at"/> (its beam and ring as children), active.</summary>
    public static GameObject Create(World world, string name, Vector3 at, Color colour, float radius = 1.6f, bool onMinimap = true, Transform? parent = null, int priority = QuestMapMark.QuestPriority)
    {
        var go = new GameObject(world, name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = at;
        var (beamMat, ringMat) = Materials(colour);
        var beam = new GameObject(world, "Beam");
        beam.Transform.SetParent(go.Transform, worldPositionStays: false);
        beam.Transform.LocalPosition = new Vector3(0f, BeamHeight * 0.5f, 0f);
        beam.Transform.LocalScale = new Vector3(radius, BeamHeight, radius);
        beam.AddComponent(new MeshRenderer(Meshes.Cylinder, beamMat));
        var ring = new GameObject(world, "Ring");
        ring.Transform.SetParent(go.Transform, worldPositionStays: false);
        ring.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        ring.Transform.LocalScale = new Vector3(radius * 2.6f, 0.08f, radius * 2.6f);
        ring.AddComponent(new MeshRenderer(Meshes.Cylinder, ringMat));
        if (onMinimap) go.AddComponent(new QuestMapMark { colour = colour, priority = priority });
        return go;
    }

    private static (Material, Material) Materials(Color colour)
    {
        lock (materials)
        {
            if (materials.TryGetValue(colour, out var m)) return m;
            m = (new Material("Quest Beam", colour) { Unlit = true, Alpha = 0.42f },
                 new Material("Quest Ring", colour) { Unlit = true, Alpha = 0.55f });
            materials[colour] = m;
            return m;
        }
    }
}

/// <summary>Claims a minimap mark in its own colour while enabled (an <see cref="IndicateObjOnMap"/> that colours it).</summary>
public sealed class QuestMapMark : Behaviour
{
    /// <summary>Which goal the route leads to first: a quest's (2) before a job's (1) before the taxi service's (0).</summary>
    public const int QuestPriority = 2, JobPriority = 1, TaxiPriority = 0;

    public Color colour = QuestMarker.QuestGold;
    public int priority = QuestPriority;
    private IndicateObjOnMap? indicator;

    /// <summary>The marks shown now, in the order they were shown.</summary>
    public static readonly List<QuestMapMark> Shown = [];

    static QuestMapMark() => RunReset.Register<QuestMapMark>(Shown.Clear);

    /// <summary>Where the route should lead for this mark: what its minimap mark points at (a delivered car's destination), else itself.</summary>
    public Vector3 Goal => indicator?.Mark?.target is { } t && t.IsAlive() ? t.Position : Transform.Position;

    public MiniMapMark? Mark => indicator?.Mark;

    protected override void OnEnable()
    {
        indicator ??= GetComponent<IndicateObjOnMap>() ?? GameObject.AddComponent<IndicateObjOnMap>();
        indicator.Enabled = true;
        coloured = null;
        if (!Shown.Contains(this)) Shown.Add(this);
    }

    protected override void Update()
    {
        // The mark is claimed when the indicator wakes, which may come after this component's own waking.
        if (indicator?.Mark is not { } mark || ReferenceEquals(mark, coloured)) return;
        mark.SetColor(colour);
        mark.migaet = true;
        coloured = mark;
    }

    protected override void OnDestroy() => Shown.Remove(this);

    protected override void OnDisable()
    {
        Shown.Remove(this);
        if (coloured is not null) { coloured.migaet = false; coloured.SetColor(MiniMapDefault); coloured = null; }
        if (indicator.IsAlive()) indicator.Enabled = false;
    }

    private MiniMapMark? coloured;

    private static readonly Color MiniMapDefault = Color.Hex("#FF8A00");
}
