using System.Runtime.CompilerServices;
using Overcity.Engine.Diagnostics;
using Raylib_cs;
using EngineMesh = Overcity.Engine.Rendering.Mesh;

namespace Overcity.Engine.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes, uploaded on first draw and again after a mesh changes. The cache does
/// not keep a mesh alive: once a level's meshes are gone (the level unloaded and collected), their GPU
/// copies are freed by the next sweep, so loading a level again and again does not pile them up.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private sealed class Entry
    {
        public Mesh Gpu;
        public int Version;
    }

    /// <summary>Draws between two sweeps for GPU copies whose mesh has been collected.</summary>
    private const int SweepEvery = 600;

    private readonly ConditionalWeakTable<EngineMesh, Entry> uploaded = new();
    private readonly List<(WeakReference<EngineMesh> Mesh, Entry Entry)> all = [];
    private int drawsSinceSweep;

    public int Count => all.Count;

    public Mesh Get(EngineMesh mesh)
    {
        if (++drawsSinceSweep >= SweepEvery) Sweep();
        if (uploaded.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version) return entry.Gpu;
            Raylib.UnloadMesh(entry.Gpu);
            entry.Gpu = Upload(mesh);
            entry.Version = mesh.Version;
            return entry.Gpu;
        }
        entry = new Entry { Gpu = Upload(mesh), Version = mesh.Version };
        uploaded.Add(mesh, entry);
        all.Add((new WeakReference<EngineMesh>(mesh), entry));
        return entry.Gpu;
    }

    /// <summary>Frees the GPU copies of meshes nothing holds any more.</summary>
    private void Sweep()
    {
        drawsSinceSweep = 0;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Mesh.TryGetTarget(out _)) continue;
            Raylib.UnloadMesh(all[i].Entry.Gpu);
            all[i] = all[^1];
            all.RemoveAt(all.Count - 1);
        }
    }

    private static unsafe Mesh Upload(EngineMesh source)
    {
        int n = source.VertexCount;
        var m = new Mesh { VertexCount = n, TriangleCount = source.TriangleCount };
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
