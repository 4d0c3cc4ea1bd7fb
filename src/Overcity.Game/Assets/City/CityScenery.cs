using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Game.City;
using Overcity.Game.City.Layout;

namespace Overcity.Game.Assets.City;

/// <summary>
/// What the city looks like, without anything to stand on or live in it: the late afternoon sun, the
/// chunk meshes (streets, blocks, buildings, furniture, blob shadows), the sea and the trees. The level
/// builds it under its colliders and people; the main menu flies over it alone.
/// </summary>
public static class CityScenery
{
    public const string MeshesRootName = "City Meshes";

    private static readonly Material Water = Material.Lit("Water", CityPalette.Water);
    private static readonly Material Bark = Material.Lit("Bark", CityPalette.Bark);
    private static readonly Material[] Leaves = Array.ConvertAll(CityPalette.Leaves, c => Material.Lit("Leaves", c));
    private static readonly Lazy<Mesh> Crown = new(BuildCrown);

    /// <summary>The late afternoon over the city: light, fog far enough to see across the island, the sun.</summary>
    public static void Light(World world)
    {
        LateAfternoonLight.Apply(RenderSystem.Of(world).Settings, fogStart: 170f, fogEnd: 760f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(38f, 62f, 0f);
        sun.AddComponent(new Light { Color = new Color(1f, 0.86f, 0.68f), Intensity = 1.05f });
    }

    /// <summary>Writes and emits the chunk meshes under "City Meshes", then lays the sea; yields its progress (0 to 1) between pieces.</summary>
    public static IEnumerable<float> Drawing(CityLayout city)
    {
        var meshes = new ChunkedMeshes(city.Land, CityDrawing.ChunkSize);
        foreach (float part in CityDrawing.Steps(city, meshes)) yield return 0.5f * part;
        var root = new GameObject(MeshesRootName);
        var detail = root.AddComponent(new ChunkDetail());
        var drawn = root.Transform;
        for (int cx = 0; cx < meshes.Columns; cx++)
        {
            for (int cz = 0; cz < meshes.Rows; cz++) meshes.EmitChunk(cx, cz, drawn, detail);
            yield return 0.5f + 0.5f * (cx + 1) / meshes.Columns;
        }
        var sea = new GameObject("Sea");
        var land = city.Land;
        sea.Transform.Position = new Vector3(land.Center.X, CityMetrics.WaterLevel, land.Center.Z);
        sea.Transform.LocalScale = new Vector3(4000f, 0.02f, 4000f);
        sea.AddComponent(new MeshRenderer(Meshes.Box, Water));
        yield return 1f;
    }

    // --- trees -----------------------------------------------------------------------------------------

    /// <summary>The trees, one object each with a trunk and a crown, under "Trees" with its <see cref="TreesLod"/>.</summary>
    public static IEnumerable<GameObject> Trees(CityLayout city)
    {
        var root = new GameObject("Trees");
        foreach (var t in city.Trees)
        {
            var tree = new GameObject("Tree");
            tree.Transform.SetParent(root.Transform, worldPositionStays: false);
            tree.Transform.Position = t.Position;
            var trunk = new GameObject("Trunk");
            trunk.Transform.SetParent(tree.Transform, worldPositionStays: false);
            trunk.Transform.LocalPosition = new Vector3(0f, t.Height * 0.5f, 0f);
            trunk.Transform.LocalScale = new Vector3(0.32f, t.Height, 0.32f);
            trunk.AddComponent(new MeshRenderer(Meshes.Cylinder, Bark));
            var crown = new GameObject("Crown");
            crown.Transform.SetParent(tree.Transform, worldPositionStays: false);
            crown.Transform.LocalPosition = new Vector3(0f, t.Height + t.Crown * 0.35f, 0f);
            crown.Transform.LocalScale = new Vector3(t.Crown, t.Crown * 1.15f, t.Crown);
            crown.Transform.LocalRotation = Rotation.Euler(0f, t.Variety * 37f, 0f);
            crown.AddComponent(new MeshRenderer(Crown.Value, Leaves[t.Variety % Leaves.Length]));
            yield return tree;
        }
        // Trees near the camera show in blocks; the walk covers the whole island.
        root.AddComponent(new TreesLod { blockSize = 100f, dist = 460f });
    }

    /// <summary>A faceted crown: two rings of six round a top and a bottom point, about one unit across.</summary>
    private static Mesh BuildCrown()
    {
        var mb = new MeshBuilder();
        var top = new Vector3(0f, 0.75f, 0f);
        var bottom = new Vector3(0f, -0.55f, 0f);
        const int n = 6;
        Vector3 Ring(int i, float y, float r, float turn) =>
            new(MathF.Sin(MathF.Tau * (i + turn) / n) * r, y, MathF.Cos(MathF.Tau * (i + turn) / n) * r);
        for (int i = 0; i < n; i++)
        {
            var u0 = Ring(i, 0.25f, 0.42f, 0.5f);
            var u1 = Ring(i + 1, 0.25f, 0.42f, 0.5f);
            var l0 = Ring(i, -0.15f, 0.5f, 0f);
            var l1 = Ring(i + 1, -0.15f, 0.5f, 0f);
            var outward = Vector3.Normalize((u0 + u1 + l0 + l1) with { Y = 0 });
            Shapes.Tri(mb, top, u0, u1, Color.White, outward + Vector3.UnitY);
            Shapes.Tri(mb, u0, l0, l1, Color.White, outward);
            Shapes.Tri(mb, u0, l1, u1, Color.White, outward);
            Shapes.Tri(mb, bottom, l0, l1, Color.White, outward - Vector3.UnitY);
        }
        return mb.Build("Tree Crown");
    }
}
