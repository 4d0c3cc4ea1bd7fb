using System.Runtime.CompilerServices;
using Overcity.Engine.Diagnostics;
using Raylib_cs;
using EngineMesh = Overcity.Engine.Rendering.Mesh;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, uploaded on first draw and again after a mesh changes. The cache keeps no
/// mesh alive, and a copy not drawn for <see cref="KeepUnusedFrames"/> frames is freed (uploaded again if its
/// mesh is drawn later), so loading a level again and again does not pile up the old levels' copies.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Mesh Gpu;
        public int Version;
        public long LastUsed;
    }

    /// <summary>About ten seconds: a level left behind is gone from the GPU by then.</summary>
    private const int KeepUnusedFrames = 600;
    private const int SweepEveryFrames = 120;

    private readonly ConditionalWeakTable<EngineMesh, Entry> uploaded = new();
    private readonly List<(WeakReference<EngineMesh> Mesh, Entry Entry)> all = [];
    private long frame;

    public int Count => all.Count;

    /// <summary>Called once a frame by the renderer: counts frames and now and then frees copies nobody drew.</summary>
    public void NextFrame()
    {
        if (++frame % SweepEveryFrames == 0) Sweep();
    }

    public Mesh Get(EngineMesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version == mesh.Version) return entry.Gpu;
            Raylib.UnloadMesh(entry.Gpu);
            entry.Gpu = Upload(mesh);
            entry.Version = mesh.Version;
            return entry.Gpu;
        }
        entry = new Entry { Gpu = Upload(mesh), Version = mesh.Version, LastUsed = frame };
        uploaded.Add(mesh, entry);
        all.Add((new WeakReference<EngineMesh>(mesh), entry));
        return entry.Gpu;
    }

    /// <summary>Frees the copies of meshes that were collected or not drawn for a while.</summary>
    private void Sweep()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var (weak, entry) = all[i];
            bool alive = weak.TryGetTarget(out var mesh);
            if (alive && frame - entry.LastUsed <= KeepUnusedFrames) continue;
            if (alive) uploaded.Remove(mesh!);
            Raylib.UnloadMesh(entry.Gpu);
            all[i] = all[^1];
            all.RemoveAt(all.Count - 1);
        }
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
        foreach (var (_, e) in all) Raylib.UnloadMesh(e.Gpu);
        all.Clear();
        uploaded.Clear();
    }
}
