/*
 * Checks the built-in meshes and the rules that Mesh and MeshBuilder keep. The closed shapes are
 * tested through their geometry: edges pair up, faces enclose the expected volume and bounds
 * match. Triangles walks the index list in threes for the edge and volume tests, and Snap makes
 * corner positions comparable. The remaining tests cover shading normals, sharing, index checks,
 * the vertex limit and in-place changes.
 */
using System.Numerics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The shapes have a radius of 0.5. The capsule is a cylinder of height 1 (about 0.785) plus
    /// two half spheres (about 0.524), so its volume is about 1.309 and its full height 2. The
    /// plane is absent because it encloses nothing.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> Shapes => new()
    {
        // name, bounds min, bounds max, volume of the ideal shape (facets make the mesh a little smaller)
        { "Box", new(-0.5f), new(0.5f), 1f },
        { "Sphere", new(-0.5f), new(0.5f), 4f / 3f * MathF.PI * 0.125f },
        { "Capsule", new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f), MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f },
        { "Cylinder", new(-0.5f), new(0.5f), MathF.PI * 0.25f },
    };

    /// <summary>
    /// A name not listed here falls through to the plane, so a misspelt shape name does not fail by
    /// itself.
    /// </summary>
    private static Mesh Get(string name) => name switch
    {
        "Box" => Meshes.Box,
        "Sphere" => Meshes.Sphere,
        "Capsule" => Meshes.Capsule,
        "Cylinder" => Meshes.Cylinder,
        _ => Meshes.Plane,
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Closed_shapes_are_watertight_with_every_edge_shared_by_two_faces_in_opposite_directions(string name, Vector3 min, Vector3 max, float volume)
    {
        _ = (min, max, volume);
        var mesh = Get(name);
        var edges = new Dictionary<(Vector3, Vector3), int>();
        // Edges are counted with their direction: face a, b, c gives a→b, b→c and c→a. A neighbour
        // wound the same way round crosses the shared edge in reverse.
        foreach (var (a, b, c) in Triangles(mesh))
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                edges[(Snap(p), Snap(q))] = edges.GetValueOrDefault((Snap(p), Snap(q))) + 1;
        foreach (var ((p, q), count) in edges)
        {
            // A count of 2 would mean that two faces run along the edge in the same direction, so
            // one is doubled or flipped.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((q, p)), $"{name}: edge {p}→{q} has no twin, so the surface has a hole");
        }
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Faces_point_outward_and_enclose_about_the_ideal_volume(string name, Vector3 min, Vector3 max, float volume)
    {
        _ = (min, max);
        var mesh = Get(name);
        float signed = 0;
        // Each triangle forms a tetrahedron with the origin, of signed volume a·(b×c)/6. Outward
        // faces sum to the enclosed volume; a mesh turned inside out would give a negative sum.
        foreach (var (a, b, c) in Triangles(mesh)) signed += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        // Flat facets cut inside the curved surface, so up to 15% may be missing. The box reaches
        // its ideal volume exactly, and the small excess allows for rounding.
        Assert.InRange(signed, volume * 0.85f, volume * 1.0001f);
    }

    [Theory, MemberData(nameof(Shapes))]
    public void Bounds_are_the_documented_size(string name, Vector3 min, Vector3 max, float volume)
    {
        _ = volume;
        var b = Get(name).Bounds;
        Assert.True(Vector3.Distance(b.Min, min) < 1e-4f && Vector3.Distance(b.Max, max) < 1e-4f, $"{name}: {b}");
    }

    [Theory]
    [InlineData("Box")]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    [InlineData("Plane")]
    public void Each_vertex_normal_is_the_unit_normal_of_its_flat_face(string name)
    {
        var mesh = Get(name);
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The face normal follows from the winding order, so this also ties the stored normals
            // to the winding. Vertices at a corner between differently facing faces cannot be
            // shared, as each needs its own normal.
            var face = Vector3.Normalize(Vector3.Cross(mesh.Positions[idx[t + 1]] - mesh.Positions[idx[t]], mesh.Positions[idx[t + 2]] - mesh.Positions[idx[t]]));
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.Normals[idx[t + k]];
                Assert.Equal(1f, n.Length(), 3);
                Assert.True(Vector3.Dot(n, face) > 0.999f, $"{name}: triangle {t / 3} is not flat-shaded");
            }
        }
    }

    [Fact]
    public void The_plane_faces_up()
    {
        Assert.All(Meshes.Plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void Built_in_meshes_are_built_once_and_shared()
    {
        Assert.Same(Meshes.Box, Meshes.Box);
        Assert.Same(Meshes.Capsule, Meshes.Capsule);
    }

    [Fact]
    public void A_mesh_refuses_indices_outside_its_vertices()
    {
        // Three vertices allow indices 0 to 2, so 3 is just outside.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 3]));
    }

    [Fact]
    public void A_builder_over_the_vertex_limit_keeps_whole_triangles_and_logs_why()
    {
        var b = new MeshBuilder();
        // At three vertices per triangle, the ten extra triangles go about 30 vertices over the
        // limit.
        for (int i = 0; i < Mesh.MaxVertices / 3 + 10; i++) b.Triangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX);
        // The error is logged inside Build, so both the expectation and the capture have to be
        // open before that call.
        using var expected = ErrorWatch.ExpectErrors("[Rendering]");
        using var log = Overcity.Engine.Diagnostics.Log.Capture();
        var mesh = b.Build("huge");
        Assert.True(mesh.VertexCount <= Mesh.MaxVertices);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Indices, i => Assert.True(i < mesh.VertexCount));
        Assert.True(log.Contains("more than 65535"));
    }

    [Fact]
    public void Marking_a_mesh_changed_moves_its_bounds_and_version()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("moving");
        // The positions are edited in place, and MarkChanged then brings the bounds up to date. A
        // unit box starts at -0.5, so its new minimum is 4.5.
        for (int i = 0; i < mesh.Positions.Length; i++) mesh.Positions[i] += new Vector3(5, 0, 0);
        mesh.MarkChanged();
        Assert.Equal(4.5f, mesh.Bounds.Min.X, 4);
        Assert.Equal(1, mesh.Version);
    }

    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        for (int t = 0; t < m.Indices.Length; t += 3)
            yield return (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
    }

    /// <summary>
    /// Rounds to four decimals, so that the same corner computed in two ways gives equal dictionary
    /// keys. Without it, tiny rounding differences would look like holes.
    /// </summary>
    private static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X * 1e4f) / 1e4f, MathF.Round(v.Y * 1e4f) / 1e4f, MathF.Round(v.Z * 1e4f) / 1e4f);
}
