using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Navigation;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.Assets.PeopleLab;

/// <summary>
/// A district of three by three blocks for the city's people: sidewalks round every block with houses
/// behind them, a paved square in the middle block, asphalt streets between. The walkable ground is all
/// under the "Terrain" root; the houses stand outside it. The walk graph runs round every block's
/// sidewalk, across the streets at the corners, and over the square.
/// </summary>
internal static class PeopleLabGround
{
    public const float Block = 40f, Street = 14f, Pitch = Block + Street, SidewalkWidth = 4f;
    public const int Blocks = 3;

    private static readonly Material Asphalt = Material.Lit("Asphalt", Color.Hex("#3A3D42"));
    private static readonly Material Sidewalk = Material.Lit("Sidewalk", Color.Hex("#B9B6AE"));
    private static readonly Material Paving = Material.Lit("Square Paving", Color.Hex("#A79F93"));
    private static readonly Material Crossing = Material.Lit("Crossing", Color.Hex("#E8E6DF"));
    private static readonly Material Planter = Material.Lit("Planter", Color.Hex("#8A857C"));
    private static readonly Material Bark = Material.Lit("Bark", Color.Hex("#6B4A33"));
    private static readonly Material Leaves = Material.Lit("Leaves", Color.Hex("#4E8F3A"));
    private static readonly string[] HouseColours = ["#C98F6B", "#9FB7C9", "#D6B656", "#8C8C8C", "#B85450", "#6E8B5E", "#C9B79C", "#7A8FA3"];

    /// <summary>Centre of a block by its grid place (0..2 on each axis); the middle block (1, 1) is the square.</summary>
    public static Vector3 BlockCentre(int bx, int bz) => new((bx - 1) * Pitch, 0f, (bz - 1) * Pitch);

    public static Vector3 SquareCentre => BlockCentre(1, 1);

    /// <summary>Lays out the district and returns its walk graph.</summary>
    public static WalkGraph Build(Pcg32 random)
    {
        // The streets are not walking ground: passers-by keep to the blocks and cross at the crossings.
        var terrain = new GameObject("Terrain");
        var roads = new GameObject("Roads");
        Solid("Asphalt", new Vector3(0, -0.5f, 0), new Vector3(Pitch * Blocks + 120f, 1f, Pitch * Blocks + 120f), Asphalt, roads.Transform);
        var houses = new GameObject("Houses");
        var graph = new WalkGraph();
        var corners = new int[Blocks, Blocks, 4];
        for (int bx = 0; bx < Blocks; bx++)
        for (int bz = 0; bz < Blocks; bz++)
        {
            var c = BlockCentre(bx, bz);
            bool square = bx == 1 && bz == 1;
            Solid("Block Ground", c + new Vector3(0, 0.05f, 0), new Vector3(Block, 0.1f, Block), square ? Paving : Sidewalk, terrain.Transform);
            if (square) Square(c, terrain.Transform, random);
            else Houses(c, houses.Transform, random);
            // The sidewalk ring: corners and middles of the four sides, linked round the block.
            float r = Block / 2f - SidewalkWidth / 2f;
            int first = graph.Count;
            Vector3[] ring =
            [
                new(-r, 0, -r), new(0, 0, -r), new(r, 0, -r), new(r, 0, 0),
                new(r, 0, r), new(0, 0, r), new(-r, 0, r), new(-r, 0, 0),
            ];
            foreach (var p in ring) graph.AddPoint(c + p + new Vector3(0, 0.1f, 0));
            for (int i = 0; i < ring.Length; i++) graph.Connect(first + i, first + (i + 1) % ring.Length);
            corners[bx, bz, 0] = first; corners[bx, bz, 1] = first + 2; corners[bx, bz, 2] = first + 4; corners[bx, bz, 3] = first + 6;
            if (square)
            {
                int middle = graph.AddPoint(c + new Vector3(0, 0.1f, 0));
                for (int i = 1; i < ring.Length; i += 2) graph.Connect(middle, first + i);
            }
        }
        // Crossings at the corners, painted across the streets.
        for (int bx = 0; bx < Blocks; bx++)
        for (int bz = 0; bz < Blocks; bz++)
        {
            if (bx + 1 < Blocks)
            {
                graph.Connect(corners[bx, bz, 1], corners[bx + 1, bz, 0]);
                graph.Connect(corners[bx, bz, 2], corners[bx + 1, bz, 3]);
                Stripes(Vector3.Lerp(graph[corners[bx, bz, 1]], graph[corners[bx + 1, bz, 0]], 0.5f), alongX: true, terrain.Transform);
            }
            if (bz + 1 < Blocks)
            {
                graph.Connect(corners[bx, bz, 3], corners[bx, bz + 1, 0]);
                graph.Connect(corners[bx, bz, 2], corners[bx, bz + 1, 1]);
                Stripes(Vector3.Lerp(graph[corners[bx, bz, 3]], graph[corners[bx, bz + 1, 0]], 0.5f), alongX: false, terrain.Transform);
            }
        }
        return graph;
    }

    /// <summary>Houses behind the sidewalk: a row along each side, heights and colours from the seed.</summary>
    private static void Houses(Vector3 c, Transform parent, Pcg32 random)
    {
        float inner = Block / 2f - SidewalkWidth;
        for (int side = 0; side < 4; side++)
        {
            for (int k = 0; k < 3; k++)
            {
                float width = inner * 2f / 3f - 1f;
                float along = -inner + width / 2f + 0.5f + k * (width + 1f);
                float depth = 9f, height = random.Range(7f, 22f);
                var local = side switch
                {
                    0 => new Vector3(along, 0, -inner + depth / 2f),
                    1 => new Vector3(inner - depth / 2f, 0, along),
                    2 => new Vector3(-along, 0, inner - depth / 2f),
                    _ => new Vector3(-inner + depth / 2f, 0, -along),
                };
                var size = side % 2 == 0 ? new Vector3(width, height, depth) : new Vector3(depth, height, width);
                var colour = Color.Hex(HouseColours[random.Range(0, HouseColours.Length)]);
                Solid("House", c + local + new Vector3(0, height / 2f + 0.1f, 0), size, Material.Lit("House", colour), parent);
            }
        }
    }

    /// <summary>The square: planters with trees at the four quarters; the middle stays open for crowds.</summary>
    private static void Square(Vector3 c, Transform terrain, Pcg32 random)
    {
        var furniture = new GameObject("Square Furniture");
        foreach (var q in new[] { new Vector3(-9, 0, -9), new Vector3(9, 0, -9), new Vector3(9, 0, 9), new Vector3(-9, 0, 9) })
        {
            Solid("Planter", c + q + new Vector3(0, 0.45f, 0), new Vector3(2.4f, 0.7f, 2.4f), Planter, furniture.Transform);
            Solid("Tree Trunk", c + q + new Vector3(0, 1.8f, 0), new Vector3(0.35f, 2.4f, 0.35f), Bark, furniture.Transform);
            var crown = new GameObject("Tree Crown");
            crown.Transform.SetParent(furniture.Transform, worldPositionStays: false);
            crown.Transform.Position = c + q + new Vector3(0, 3.2f + random.Range(0f, 0.6f), 0);
            crown.Transform.LocalScale = new Vector3(2.8f, 2.4f, 2.8f);
            crown.AddComponent(new MeshRenderer(Meshes.Sphere, Leaves));
        }
        _ = terrain;
    }

    private static void Stripes(Vector3 middle, bool alongX, Transform parent)
    {
        // The crossing itself is walking ground, a hair above the asphalt.
        var crossing = new GameObject("Crossing") { Layer = Layers.Define("Default") };
        crossing.Transform.SetParent(parent, worldPositionStays: false);
        crossing.Transform.Position = middle with { Y = 0.01f };
        crossing.Transform.LocalScale = alongX ? new Vector3(Street + 0.5f, 0.02f, 8f) : new Vector3(8f, 0.02f, Street + 0.5f);
        crossing.AddComponent(new BoxCollider { Size = Vector3.One });
        for (int i = -3; i <= 3; i++)
        {
            var go = new GameObject("Crossing Stripe");
            go.Transform.SetParent(parent, worldPositionStays: false);
            var offset = alongX ? new Vector3(0, 0, i * 1.1f) : new Vector3(i * 1.1f, 0, 0);
            go.Transform.Position = middle with { Y = 0.005f } + offset;
            go.Transform.LocalScale = alongX ? new Vector3(Street - 2f, 0.01f, 0.55f) : new Vector3(0.55f, 0.01f, Street - 2f);
            go.AddComponent(new MeshRenderer(Meshes.Box, Crossing));
        }
    }

    public static GameObject Solid(string name, Vector3 centre, Vector3 size, Material material, Transform? parent)
    {
        var go = new GameObject(name) { Layer = Layers.Define("Default") };
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        go.AddComponent(new BoxCollider { Size = Vector3.One });
        go.AddComponent(new MeshRenderer(Meshes.Box, material));
        return go;
    }

    /// <summary>Markers for passers-by: every 10 m along the middle of each block's sidewalk.</summary>
    public static IEnumerable<Vector3> SidewalkMarkers(int bx, int bz)
    {
        var c = BlockCentre(bx, bz);
        float r = Block / 2f - SidewalkWidth / 2f;
        for (float t = -r; t < r; t += 10f)
        {
            yield return c + new Vector3(t, 0.6f, -r);
            yield return c + new Vector3(r, 0.6f, t);
            yield return c + new Vector3(-t, 0.6f, r);
            yield return c + new Vector3(-r, 0.6f, -t);
        }
    }
}
