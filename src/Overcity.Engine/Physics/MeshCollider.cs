using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Physics;

/// <summary>
/// Static scenery from triangles (terrain, ramps, irregular buildings). A triangle (a, b, c) faces where
/// <c>Vector3.Cross(b - a, c - a)</c> points; rays meet it from that side only. On an object that moves
/// with a body it is ignored with a warning: use boxes, spheres or capsules there.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    /// <summary>Sets the triangles in the object's space; every three indices make one triangle.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> meshIndices)
    {
        vertices = meshVertices.ToArray();
        indices = meshIndices.ToArray();
        Invalidate();
    }

    public override Vector3 WorldCenter
    {
        get
        {
            if (vertices.Length == 0) return Transform.Position;
            var sum = Vector3.Zero;
            foreach (var v in vertices) sum += v;
            return Transform.TransformPoint(sum / vertices.Length);
        }
    }

    internal override bool StaticOnly => true;

    internal override void BuildShapes(in ShapePlacement place, List<RigidBodyShape> into)
    {
        if (indices.Length % 3 != 0)
        {
            Log.Warning($"[Physics] Mesh collider on \"{Name}\" has {indices.Length} indices, not a multiple of three; the last triangle is dropped.");
        }
        int triangleIndexCount = indices.Length - indices.Length % 3;
        if (triangleIndexCount == 0) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) placed[i] = place.Point(vertices[i]).ToJ();
        for (int i = 0; i < triangleIndexCount; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Log.Warning($"[Physics] Mesh collider on \"{Name}\" refers to vertex {indices[i]} of {vertices.Length}; it is left out.");
                return;
            }
        }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(placed, indices.AsSpan(0, triangleIndexCount), ignoreDegenerated: true);
        }
        catch (Exception e)
        {
            Log.Warning($"[Physics] Mesh collider on \"{Name}\" could not be built: {e.Message}");
            return;
        }
        for (int t = 0; t < mesh.Indices.Length; t++) into.Add(new MeshTriangleShape(this, mesh, t));
    }
}
