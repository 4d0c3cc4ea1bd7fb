using System.Numerics;
using System.Runtime.InteropServices;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>
/// How a surface is shaded apart from its colour: lit or not, what it gives off, blended or not.
/// Materials of one kind share a batch; each instance brings its own colour.
/// </summary>
public readonly record struct SurfaceKind(bool Unlit, Color Emissive, bool Transparent)
{
    public static SurfaceKind Of(Material m) => new(m.Unlit, m.Emissive, m.IsTransparent);
}

/// <summary>All visible instances of one mesh with one kind of surface: one instanced draw, a colour per instance.</summary>
public sealed class RenderBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[16];
    private Vector4[] colors = new Vector4[16];
    private float[] depths = new float[16];
    private int[] order = new int[16];
    private Matrix4x4[] sortTransforms = [];
    private Vector4[] sortColors = [];

    internal RenderBatch(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        Kind = SurfaceKind.Of(material);
    }

    public Mesh Mesh { get; }
    /// <summary>The first material seen of this kind: its lighting and glow stand for the batch's.</summary>
    public Material Material { get; }
    public SurfaceKind Kind { get; }
    public int Count { get; private set; }
    /// <summary>Object-to-world matrices of this frame's instances (row-vector convention).</summary>
    public ReadOnlySpan<Matrix4x4> Transforms => transforms.AsSpan(0, Count);
    /// <summary>Each instance's colour (its material's colour, alpha times the material's alpha), in the order of <see cref="Transforms"/>.</summary>
    public ReadOnlySpan<Vector4> Colors => colors.AsSpan(0, Count);
    internal int lastUsedFrame;
    /// <summary>Distance along the view of the farthest instance; transparent batches sort on it.</summary>
    internal float farthest;

    internal void Add(in Matrix4x4 m, float depth, Material material)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, transforms.Length * 2);
            Array.Resize(ref colors, transforms.Length);
            Array.Resize(ref depths, transforms.Length);
            Array.Resize(ref order, transforms.Length);
        }
        if (Count == 0 || depth > farthest) farthest = depth;
        depths[Count] = depth;
        var c = material.BaseColor;
        colors[Count] = new Vector4(c.R, c.G, c.B, c.A * Math.Clamp(material.Alpha, 0f, 1f));
        transforms[Count++] = m;
    }

    /// <summary>Puts the instances in drawing order for blending: farthest first.</summary>
    internal void SortBackToFront()
    {
        // Negated depths sort ascending into farthest first; the matrices and colours follow. No allocation
        // once the scratch arrays have grown to the batch.
        int n = Count;
        var keys = depths.AsSpan(0, n);
        var idx = order.AsSpan(0, n);
        for (int i = 0; i < n; i++) { keys[i] = -keys[i]; idx[i] = i; }
        keys.Sort(idx);
        if (sortTransforms.Length < n)
        {
            sortTransforms = new Matrix4x4[transforms.Length];
            sortColors = new Vector4[transforms.Length];
        }
        for (int i = 0; i < n; i++)
        {
            sortTransforms[i] = transforms[idx[i]];
            sortColors[i] = colors[idx[i]];
        }
        sortTransforms.AsSpan(0, n).CopyTo(transforms);
        sortColors.AsSpan(0, n).CopyTo(colors);
    }

    internal void Reset() => Count = 0;
}

/// <summary>
/// The frame's draw list: visible renderers that pass the frustum test, grouped by mesh and kind of surface
/// (renderers of many colours share a batch, each instance with its colour).
/// Batches are kept across frames so a steady frame allocates nothing. Opaque ones come first; the
/// transparent ones follow farthest first, each with its instances farthest first, so blended surfaces
/// lie over what is behind them.
/// </summary>
public sealed class RenderQueue
{
    private readonly Dictionary<(Mesh, SurfaceKind), RenderBatch> byKey = [];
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
            var kind = SurfaceKind.Of(material);
            if (!byKey.TryGetValue((mesh, kind), out var batch))
            {
                batch = new RenderBatch(mesh, material);
                byKey.Add((mesh, kind), batch);
            }
            if (batch.lastUsedFrame != frame)
            {
                batch.lastUsedFrame = frame;
                active.Add(batch);
            }
            batch.Add(m, Vector3.Dot(box.Center - eye, forward), material);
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
            if (b.Kind.Transparent) transparent.Add(b);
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
        List<(Mesh, SurfaceKind)>? stale = null;
        foreach (var (key, b) in byKey)
            if (frame - b.lastUsedFrame > 600) (stale ??= []).Add(key);
        if (stale is null) return;
        foreach (var k in stale) byKey.Remove(k);
    }
}
