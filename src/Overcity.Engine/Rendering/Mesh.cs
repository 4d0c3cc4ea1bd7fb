using System.Numerics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>
/// Triangle geometry in the object's own space. Triangles wind so that cross(b − a, c − a) points out of
/// the surface. Flat-shaded meshes give every face its own vertices, so each face has one normal.
/// The backend uploads a mesh once per <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    /// <summary>The GPU index format is 16 bits, so one mesh holds at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        Name = name;
        if (normals.Length != positions.Length) throw new ArgumentException($"Mesh \"{name}\": {normals.Length} normals for {positions.Length} positions.");
        if (colors is not null && colors.Length != positions.Length) throw new ArgumentException($"Mesh \"{name}\": {colors.Length} colours for {positions.Length} positions.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh \"{name}\": {indices.Length} indices is not whole triangles.");
        if (positions.Length > MaxVertices) throw new ArgumentException($"Mesh \"{name}\": {positions.Length} vertices, at most {MaxVertices}.");
        foreach (int i in indices)
            if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"Mesh \"{name}\": index {i} out of range.");
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    /// <summary>Per-vertex colour multiplied with the material colour; null means white.</summary>
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public Bounds Bounds { get; private set; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place so bounds follow and the backend uploads again.</summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(Positions);
        Version++;
    }

    private static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return default;
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds(min, max);
    }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>
/// Builds flat-shaded meshes face by face: each triangle or quad gets its own vertices and the normal
/// of its plane. Game code uses it for buildings, cars and props.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    private bool anyColor;

    public int VertexCount => positions.Count;

    /// <summary>A triangle whose front side is the one cross(b − a, c − a) points to.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
    {
        var n = MathX.SafeNormalize(Vector3.Cross(b - a, c - a));
        int i = positions.Count;
        Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        return this;
    }

    /// <summary>A planar quad a-b-c-d in winding order (two triangles sharing one normal).</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color? color = null)
    {
        var n = MathX.SafeNormalize(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero) n = MathX.SafeNormalize(Vector3.Cross(c - a, d - a));
        int i = positions.Count;
        Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        Vertex(d, n, color);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
        return this;
    }

    /// <summary>An axis-aligned box from its centre and full size, faces outward.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color? color = null)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);     // +X
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color); // -X
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);     // +Y
        Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color); // -Y
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);     // +Z
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // -Z
        return this;
    }

    private void Vertex(Vector3 p, Vector3 n, Color? color)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(color ?? Color.White);
        anyColor |= color is not null;
    }

    /// <summary>The finished mesh; vertices beyond the 16-bit limit are dropped with a log line.</summary>
    public Mesh Build(string name)
    {
        if (positions.Count > Mesh.MaxVertices)
        {
            Log.Error($"[Rendering] Mesh \"{name}\" has {positions.Count} vertices, more than {Mesh.MaxVertices}; the rest is dropped.");
            int keepTriangles = 0;
            for (int t = 0; t + 2 < indices.Count; t += 3)
            {
                if (indices[t] >= Mesh.MaxVertices || indices[t + 1] >= Mesh.MaxVertices || indices[t + 2] >= Mesh.MaxVertices) break;
                keepTriangles++;
            }
            indices.RemoveRange(keepTriangles * 3, indices.Count - keepTriangles * 3);
            int count = Mesh.MaxVertices;
            positions.RemoveRange(count, positions.Count - count);
            normals.RemoveRange(count, normals.Count - count);
            colors.RemoveRange(count, colors.Count - count);
        }
        return new Mesh(name, [.. positions], [.. normals], [.. indices], anyColor ? [.. colors] : null);
    }
}
