using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;

namespace Overcity.Game.City.Layout;

/// <summary>The three surfaces the city is drawn with: lit, glowing (lit windows, neon, lamps) and blob shadows.</summary>
internal enum Surface { Solid, Glow, Shadow }

/// <summary>
/// At which distances a piece of a chunk is drawn: always (the ground, big landmarks), only near (windows,
/// trims, street furniture, the full buildings) or only far (the buildings as plain boxes standing in for the near ones).
/// </summary>
internal enum Detail { Always, Near, Far }

/// <summary>
/// Static geometry gathered into one mesh per square chunk of ground, per surface and per level of detail,
/// so the whole city draws in a few dozen calls, far chunks draw a cheap stand-in and chunks past the draw
/// distance drop out as a whole (<see cref="ChunkDetail"/>). Colours ride on the vertices.
/// </summary>
internal sealed class ChunkedMeshes
{
    /// <summary>Vertices per mesh before a chunk starts another (the GPU index is 16 bits).</summary>
    private const int SplitAt = 60000;
    private const int Surfaces = 3, Details = 3;

    public static readonly Material SolidMaterial = Material.Lit("City", Color.White);
    public static readonly Material GlowMaterial = Material.Glow("City Glow", Color.White);
    public static readonly Material ShadowMaterial = new("City Shadows", Color.White) { Alpha = 0.99f, Unlit = true };

    private readonly float originX, originZ, size;
    private readonly int columns, rows;
    private readonly List<MeshBuilder>[,,,] builders;

    public ChunkedMeshes(GroundRect area, float chunkSize)
    {
        originX = area.MinX;
        originZ = area.MinZ;
        size = chunkSize;
        columns = Math.Max(1, (int)MathF.Ceiling(area.Width / chunkSize));
        rows = Math.Max(1, (int)MathF.Ceiling(area.Depth / chunkSize));
        builders = new List<MeshBuilder>[columns, rows, Surfaces, Details];
    }

    public int Columns => columns;
    public int Rows => rows;

    /// <summary>The builder for geometry centred at <paramref name="at"/>, with room for a few thousand more vertices.</summary>
    public MeshBuilder At(Vector3 at, Surface surface, Detail detail = Detail.Near)
    {
        int cx = Math.Clamp((int)MathF.Floor((at.X - originX) / size), 0, columns - 1);
        int cz = Math.Clamp((int)MathF.Floor((at.Z - originZ) / size), 0, rows - 1);
        var list = builders[cx, cz, (int)surface, (int)detail] ??= [new MeshBuilder()];
        if (list[^1].VertexCount > SplitAt) list.Add(new MeshBuilder());
        return list[^1];
    }

    /// <summary>
    /// Makes the meshes of one chunk under <paramref name="parent"/>, the far stand-ins hidden; hands each
    /// piece to <paramref name="detail"/> when given, which then shows the pieces by distance. Returns how many it made.
    /// </summary>
    public int EmitChunk(int cx, int cz, Transform parent, ChunkDetail? detail = null)
    {
        int made = 0;
        int chunk = detail?.AddChunk() ?? -1;
        for (int d = 0; d < Details; d++)
        {
            for (int s = 0; s < Surfaces; s++)
            {
                var list = builders[cx, cz, s, d];
                if (list is null) continue;
                var material = s switch { 0 => SolidMaterial, 1 => GlowMaterial, _ => ShadowMaterial };
                for (int k = 0; k < list.Count; k++)
                {
                    if (list[k].VertexCount == 0) continue;
                    string name = $"Chunk {cx},{cz} {(Surface)s}{(d == 0 ? "" : " " + (Detail)d)}{(k > 0 ? " " + k : "")}";
                    var go = new GameObject(name);
                    go.Transform.SetParent(parent, worldPositionStays: false);
                    var mesh = list[k].Build(name);
                    go.AddComponent(new MeshRenderer(mesh, material));
                    if ((Detail)d == Detail.Far) go.SetActive(false);
                    detail?.AddPiece(chunk, go, (Detail)d, mesh.Bounds);
                    made++;
                }
                builders[cx, cz, s, d] = null!;
            }
        }
        return made;
    }
}

/// <summary>Low-poly shapes written into a mesh builder, faces turned outwards whatever order the corners come in.</summary>
internal static class Shapes
{
    public static void Face(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) >= 0f) mb.Quad(a, b, c, d, color);
        else mb.Quad(a, d, c, b, color);
    }

    public static void Tri(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) >= 0f) mb.Triangle(a, b, c, color);
        else mb.Triangle(a, c, b, color);
    }

    /// <summary>A flat rectangle facing up.</summary>
    public static void Flat(MeshBuilder mb, GroundRect r, float y, Color color) =>
        Face(mb, new(r.MinX, y, r.MinZ), new(r.MaxX, y, r.MinZ), new(r.MaxX, y, r.MaxZ), new(r.MinX, y, r.MaxZ), color, Vector3.UnitY);

    /// <summary>An upright box over a rectangle: four walls and a top (no bottom, nobody sees it).</summary>
    public static void Block(MeshBuilder mb, GroundRect r, float bottom, float top, Color sides, Color topColor)
    {
        Vector3 P(float x, float y, float z) => new(x, y, z);
        Face(mb, P(r.MinX, bottom, r.MinZ), P(r.MaxX, bottom, r.MinZ), P(r.MaxX, top, r.MinZ), P(r.MinX, top, r.MinZ), sides, -Vector3.UnitZ);
        Face(mb, P(r.MinX, bottom, r.MaxZ), P(r.MaxX, bottom, r.MaxZ), P(r.MaxX, top, r.MaxZ), P(r.MinX, top, r.MaxZ), sides, Vector3.UnitZ);
        Face(mb, P(r.MinX, bottom, r.MinZ), P(r.MinX, bottom, r.MaxZ), P(r.MinX, top, r.MaxZ), P(r.MinX, top, r.MinZ), sides, -Vector3.UnitX);
        Face(mb, P(r.MaxX, bottom, r.MinZ), P(r.MaxX, bottom, r.MaxZ), P(r.MaxX, top, r.MaxZ), P(r.MaxX, top, r.MinZ), sides, Vector3.UnitX);
        Flat(mb, r, top, topColor);
    }

    /// <summary>A box of full <paramref name="size"/> whose bottom centre stands at <paramref name="foot"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public static void Box(MeshBuilder mb, Vector3 foot, Vector3 size, float yaw, Color color, Color? top = null)
    {
        var turn = Rotation.Euler(0f, yaw, 0f);
        var h = new Vector3(size.X * 0.5f, 0f, size.Z * 0.5f);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x * h.X, y * size.Y, z * h.Z), turn);
        var ex = Vector3.Transform(Vector3.UnitX, turn);
        var ez = Vector3.Transform(Vector3.UnitZ, turn);
        Face(mb, P(-1, 0, -1), P(1, 0, -1), P(1, 1, -1), P(-1, 1, -1), color, -ez);
        Face(mb, P(-1, 0, 1), P(1, 0, 1), P(1, 1, 1), P(-1, 1, 1), color, ez);
        Face(mb, P(-1, 0, -1), P(-1, 0, 1), P(-1, 1, 1), P(-1, 1, -1), color, -ex);
        Face(mb, P(1, 0, -1), P(1, 0, 1), P(1, 1, 1), P(1, 1, -1), color, ex);
        Face(mb, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), top ?? color, Vector3.UnitY);
    }

    /// <summary>An upright prism of <paramref name="sides"/> faces round a centre (basins, columns, ponds).</summary>
    public static void Prism(MeshBuilder mb, Vector3 center, float radius, float bottom, float top, int sides, Color color, Color topColor)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0)) * radius;
            var p1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1)) * radius;
            var mid = Vector3.Normalize(p0 + p1);
            var c = center with { Y = 0f };
            Face(mb, c + p0 + Vector3.UnitY * bottom, c + p1 + Vector3.UnitY * bottom, c + p1 + Vector3.UnitY * top, c + p0 + Vector3.UnitY * top, color, mid);
            Tri(mb, c + Vector3.UnitY * top, c + p0 + Vector3.UnitY * top, c + p1 + Vector3.UnitY * top, topColor, Vector3.UnitY);
        }
    }

    /// <summary>A soft-edged dark disc lying on the ground: the blob shadow under a tree, a lamp, a bench.</summary>
    public static void Blob(MeshBuilder mb, Vector3 center, float radius, float y, float alpha = 0.35f)
    {
        var dark = new Color(0.08f, 0.09f, 0.12f, alpha);
        var rim = new Color(0.08f, 0.09f, 0.12f, alpha * 0.45f);
        const int sides = 8;
        var c = center with { Y = y };
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var p1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Tri(mb, c, c + p0 * radius * 0.6f, c + p1 * radius * 0.6f, dark, Vector3.UnitY);
            Face(mb, c + p0 * radius * 0.6f, c + p1 * radius * 0.6f, c + p1 * radius, c + p0 * radius, rim, Vector3.UnitY);
        }
    }

    /// <summary>A pitched roof over a rectangle, its ridge along the longer side.</summary>
    public static void Gable(MeshBuilder mb, GroundRect r, float eaves, float rise, Color gableWall, Color roof)
    {
        bool ridgeAlongX = r.Width >= r.Depth;
        float top = eaves + rise;
        if (ridgeAlongX)
        {
            float zc = r.Center.Z;
            Vector3 a = new(r.MinX, eaves, r.MinZ), b = new(r.MaxX, eaves, r.MinZ), c = new(r.MaxX, top, zc), d = new(r.MinX, top, zc);
            Face(mb, a, b, c, d, roof, new Vector3(0, 1, -1));
            Vector3 e = new(r.MinX, eaves, r.MaxZ), f = new(r.MaxX, eaves, r.MaxZ);
            Face(mb, e, f, c, d, roof, new Vector3(0, 1, 1));
            Tri(mb, a, e, d, gableWall, -Vector3.UnitX);
            Tri(mb, b, f, c, gableWall, Vector3.UnitX);
        }
        else
        {
            float xc = r.Center.X;
            Vector3 a = new(r.MinX, eaves, r.MinZ), b = new(r.MinX, eaves, r.MaxZ), c = new(xc, top, r.MaxZ), d = new(xc, top, r.MinZ);
            Face(mb, a, b, c, d, roof, new Vector3(-1, 1, 0));
            Vector3 e = new(r.MaxX, eaves, r.MinZ), f = new(r.MaxX, eaves, r.MaxZ);
            Face(mb, e, f, c, d, roof, new Vector3(1, 1, 0));
            Tri(mb, a, e, d, gableWall, -Vector3.UnitZ);
            Tri(mb, b, f, c, gableWall, Vector3.UnitZ);
        }
    }
}
