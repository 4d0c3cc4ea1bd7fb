using System.Numerics;
using System.Runtime.InteropServices;
using Overcity.Engine.Core;

namespace Overcity.Engine.Rendering;

/// <summary>All visible instances of one mesh with one material: one instanced draw.</summary>
public sealed class RenderBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[16];
    private float[] depths = new float[16];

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
    internal int lastUsedFrame;
    /// <summary>Distance along the view of the farthest instance; transparent batches sort on it.</summary>
    internal float farthest;

    internal void Add(in Matrix4x4 m, float depth)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, transforms.Length * 2);
            Array.Resize(ref depths, transforms.Length);
        }
        if (Count == 0 || depth > farthest) farthest = depth;
        depths[Count] = depth;
        transforms[Count++] = m;
    }

    /// <summary>Puts the instances in drawing order for blending: farthest first.</summary>
    internal void SortBackToFront()
    {
        // Negated depths sort ascending into farthest first, carrying the matrices along; no allocation.
        var keys = depths.AsSpan(0, Count);
        for (int i = 0; i < keys.Length; i++) keys[i] = -keys[i];
        keys.Sort(transforms.AsSpan(0, Count));
    }

    internal void Reset() => Count = 0;
}

/// <summary>
/// The frame's draw list: visible renderers that pass the frustum test, grouped by mesh and material.
/// Batches are kept across frames so a steady frame allocates nothing. Opaque ones come first; the
/// transparent ones follow farthest first, each with its instances farthest first, so blended surfaces
/// lie over what is behind them.
/// </summary>
public sealed class RenderQueue
{
    private readonly Dictionary<(Mesh, Material), RenderBatch> byKey = [];
    private readonly List<RenderBatch> active = [];
    private readonly List<RenderBatch> transparent = [];
    private int frame;

    /// <summary>This frame's non-empty batches: opaque first, then transparent from back to front.</summary>
    public IReadOnlyList<RenderBatch> Batches => active;
    public int VisibleCount { get; private set; }
    public int CulledCount { get; private set; }

    public void Gather(IReadOnlyList<MeshRenderer> renderers, in Frustum frustum, int cullingMask = Layers.AllLayers) =>
        Gather(renderers, frustum, Vector3.Zero, Vector3.UnitZ, cullingMask);

    /// <summary>Gathers as seen from <paramref name="eye"/> looking along <paramref name="forward"/>, which orders the transparent batches.</summary>
    public void Gather(IReadOnlyList<MeshRenderer> renderers, in Frustum frustum, Vector3 eye, Vector3 forward, int cullingMask = Layers.AllLayers)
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
            var box = mesh.Bounds.Transformed(m);
            if (!frustum.Intersects(box))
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
            batch.Add(m, Vector3.Dot(box.Center - eye, forward));
            VisibleCount++;
        }
        OrderForDrawing();
        if (byKey.Count > 4 * active.Count + 256) ForgetUnused();
    }

    private void OrderForDrawing()
    {
        // Stable partition in one pass: opaque batches keep their order, transparent ones go to the end.
        int write = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var b = active[i];
            if (b.Material.IsTransparent) transparent.Add(b);
            else active[write++] = b;
        }
        if (transparent.Count == 0) return;
        for (int i = 0; i < transparent.Count; i++)
        {
            transparent[i].SortBackToFront();
            active[write++] = transparent[i];
        }
        CollectionsMarshal.AsSpan(active).Slice(active.Count - transparent.Count).Sort(FarthestFirst);
        transparent.Clear();
    }

    private static readonly Comparison<RenderBatch> FarthestFirst = (a, b) => b.farthest.CompareTo(a.farthest);

    private void ForgetUnused()
    {
        List<(Mesh, Material)>? stale = null;
        foreach (var (key, b) in byKey)
            if (frame - b.lastUsedFrame > 600) (stale ??= []).Add(key);
        if (stale is null) return;
        foreach (var k in stale) byKey.Remove(k);
    }
}
