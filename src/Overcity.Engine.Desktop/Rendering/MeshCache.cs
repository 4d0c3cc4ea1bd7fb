/*
 * Keeps one raylib mesh per engine mesh, stored with the version it was built from. Get returns
 * the stored copy while the versions match; otherwise it unloads that copy and has Upload build a
 * new one. Upload and unload are graphics calls, so Get and Dispose need a live graphics context.
 */
using Overcity.Engine.Diagnostics;
using Raylib_cs;
using EngineMesh = Overcity.Engine.Rendering.Mesh;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>GPU copies of engine meshes, uploaded on first draw and again after a mesh changes.</summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>
    /// Keys compare by reference, so two meshes with equal contents still get separate copies.
    /// </summary>
    private readonly Dictionary<EngineMesh, (Mesh Gpu, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => uploaded.Count;

    public Mesh Get(EngineMesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Gpu;
            // This frees the buffers behind any Mesh that Get returned earlier for this key, so
            // callers must ask again rather than hold one across a version change.
            Raylib.UnloadMesh(entry.Gpu);
        }
        var gpu = Upload(mesh);
        uploaded[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private static unsafe Mesh Upload(EngineMesh source)
    {
        int n = source.VertexCount;
        var m = new Mesh { VertexCount = n, TriangleCount = source.TriangleCount };
        // Raylib's allocator is needed because UnloadMesh frees these arrays too. With 24 vertices
        // this takes 288 bytes, and the colours take 96.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
        var colors = source.Colors;
        for (int i = 0; i < n; i++)
        {
            var p = source.Positions[i];
            var q = source.Normals[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            var c = colors is null ? Mathematics.Color.White : colors[i];
            m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
        }
        for (int i = 0; i < source.Indices.Length; i++) m.Indices[i] = (ushort)source.Indices[i];
        Raylib.UploadMesh(ref m, false);
        if (m.VaoId == 0) Log.Error($"[Rendering] Uploading mesh \"{source.Name}\" failed.");
        return m;
    }

    public void Dispose()
    {
        foreach (var (_, e) in uploaded) Raylib.UnloadMesh(e.Gpu);
        // Emptying the table keeps a second Dispose from unloading the same meshes twice.
        uploaded.Clear();
    }
}
