using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Engine.Rendering;

/// <summary>All visible instances of one mesh with one material: one instanced draw.</summary>
public sealed class RenderBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[16];

    internal RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }
    public int Count { get; private set; }
    /// <summary>Object-to-world matrices of this frame's instances (row-vector convention).</summary>
    public ReadOnlySpan<Matrix4x4> Transforms => transforms.AsSpan(0, Count);
    /// <summary>The same storage, for backends that pin it for a native call.</summary>
    public Matrix4x4[] TransformArray => transforms;
    internal int lastUsedFrame;

    internal void Add(in Matrix4x4 m)
    {
        if (Count == transforms.Length) Array.Resize(ref transforms, transforms.Length * 2);
        transforms[Count++] = m;
    }

    internal void Reset() => Count = 0;
}

/// <summary>
/// The frame's draw list: visible renderers that pass the frustum test, grouped by mesh and material.
/// Batches are kept across frames so a steady frame allocates nothing; opaque ones come first.
/// </summary>
public sealed class RenderQueue
{
    private readonly Dictionary<(Mesh, Material), RenderBatch> byKey = [];
    private readonly List<RenderBatch> active = [];
    private int frame;

    /// <summary>This frame's non-empty batches: opaque first, then transparent.</summary>
    public IReadOnlyList<RenderBatch> Batches => active;
    public int VisibleCount { get; private set; }
    public int CulledCount { get; private set; }

    public void Gather(IReadOnlyList<MeshRenderer> renderers, in Frustum frustum, int cullingMask = Layers.AllLayers)
    {
        frame++;
        foreach (var b in active) b.Reset();
        active.Clear();
        VisibleCount = 0;
        CulledCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { } mesh || r.Material is not { } material) continue;
            if (!r.IsActiveAndEnabled || (cullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            var m = r.Transform.LocalToWorld;
            if (!frustum.Intersects(mesh.Bounds.Transformed(m)))
            {
                CulledCount++;
                continue;
            }
            if (!byKey.TryGetValue((mesh, material), out var batch))
            {
                batch = new RenderBatch(mesh, material);
                byKey.Add((mesh, material), batch);
            }
            if (batch.lastUsedFrame != frame)
            {
                batch.lastUsedFrame = frame;
                active.Add(batch);
            }
            batch.Add(m);
            VisibleCount++;
        }
        SortOpaqueFirst();
        if (byKey.Count > 4 * active.Count + 256) ForgetUnused();
    }

    private void SortOpaqueFirst()
    {
        // Stable partition without allocating: move transparent batches to the end in order.
        int write = 0;
        for (int i = 0; i < active.Count; i++)
        {
            if (active[i].Material.IsTransparent) continue;
            if (i != write)
            {
                var b = active[i];
                active.RemoveAt(i);
                active.Insert(write, b);
            }
            write++;
        }
    }

    private void ForgetUnused()
    {
        List<(Mesh, Material)>? stale = null;
        foreach (var (key, b) in byKey)
            if (frame - b.lastUsedFrame > 600) (stale ??= []).Add(key);
        if (stale is null) return;
        foreach (var k in stale) byKey.Remove(k);
    }
}
