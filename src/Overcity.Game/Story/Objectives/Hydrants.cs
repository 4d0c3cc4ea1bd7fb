using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.City.Layout;
using Overcity.Game.City;

namespace Overcity.Game.Story.Objectives;

/// <summary>
/// The hydrants near the hero's start get a bonnet on a fixed joint: a car that hits one hard knocks
/// the bonnet off, and water bursts up from the hydrant for half a minute.
/// </summary>
public static class Hydrants
{
    /// <summary>How many of the hydrants nearest the hero's start get a breakable bonnet.</summary>
    public const int Count = 16;
    /// <summary>The bonnet's joint gives way to a knock like a car's at a walking pace or more, never to a person brushing past.</summary>
    public const float BreakForce = 2500f;

    public static readonly Material Bonnet = Material.Lit("Hydrant Bonnet", Color.Hex("#C8372D"));
    public static readonly Material Water = new("Hydrant Water", Color.Hex("#9FD8FF")) { Unlit = true, Alpha = 0.55f };

    public static readonly Template Fountain = new("Hydrant Fountain", go => go.AddComponent<HydrantFountain>());

    public static void Populate(CityLevel level)
    {
        var start = level.Layout.Places.HeroStart.Position;
        var near = level.Layout.Props.Where(p => p.Kind == PropKind.Hydrant)
            .OrderBy(p => Vector3.DistanceSquared(p.Position, start)).Take(Count);
        var parent = new GameObject(level.World, "Hydrants").Transform;
        foreach (var p in near)
        {
            var go = new GameObject(level.World, "Hydrant Bonnet");
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.SetPositionAndRotation(p.Position + new Vector3(0f, 0.8f, 0f), Rotation.Euler(0f, p.Yaw, 0f));
            go.Transform.LocalScale = new Vector3(0.36f, 0.16f, 0.36f);
            go.AddComponent(new MeshRenderer(Meshes.Cylinder, Bonnet));
            go.AddComponent(new BoxCollider { Size = Vector3.One });
            go.AddComponent(new Rigidbody { Mass = 15f });
            go.AddComponent(new FixedJoint { BreakForce = BreakForce });
            go.AddComponent(new Gidrant { fontan = Fountain });
        }
    }
}

/// <summary>Water bursting from a broken hydrant: a column and drops thrown up and falling back, for half a minute.</summary>
public sealed class HydrantFountain : Behaviour
{
    public const float Lifetime = 30f;
    private const int Drops = 10;

    private readonly Transform[] drops = new Transform[Drops];
    private Transform? column;
    private float age;

    protected override void Start()
    {
        column = Piece("Column", new Vector3(0.18f, 2.4f, 0.18f));
        for (int i = 0; i < Drops; i++) drops[i] = Piece("Drop", new Vector3(0.14f, 0.14f, 0.14f));
    }

    private Transform Piece(string name, Vector3 scale)
    {
        var go = new GameObject(World, name);
        go.Transform.SetParent(Transform, worldPositionStays: false);
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer(name == "Column" ? Meshes.Cylinder : Meshes.Sphere, Hydrants.Water));
        return go.Transform;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age > Lifetime)
        {
            Destroy(GameObject);
            return;
        }
        // The jet dies down over the last five seconds.
        float strength = MathX.Clamp01((Lifetime - age) / 5f);
        if (column is not null)
        {
            float h = (2.2f + 0.3f * MathF.Sin(age * 9f)) * strength;
            column.LocalScale = new Vector3(0.18f, MathF.Max(0.01f, h), 0.18f);
            column.LocalPosition = new Vector3(0f, 0.7f + h * 0.5f, 0f);
        }
        for (int i = 0; i < Drops; i++)
        {
            // Each drop rides its own parabola out of the top of the jet, evenly spaced round it.
            float t = (age * 1.3f + i / (float)Drops) % 1f;
            float angle = i * (MathF.Tau / Drops);
            float r = t * 1.4f;
            float y = 0.7f + (2.6f * t - 2.3f * t * t) * 2.2f * strength;
            drops[i].LocalPosition = new Vector3(MathF.Cos(angle) * r, MathF.Max(0.05f, y), MathF.Sin(angle) * r);
        }
    }
}
