using System.Numerics;

namespace Overcity.Engine.Animation;

/// <summary>
/// Mixes clips by one or two float parameters. With one parameter the clips sit on a line and the two
/// nearest are mixed; with two they sit on a plane (freeform) and every clip gets a weight that falls
/// off towards each of its neighbours, reaching exactly 1 on its own point. Clips are time-synchronised:
/// they share one normalised time.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<(AnimationClip clip, Vector2 position)> children = [];
    private AnimatorController? owner;
    private int indexX = -1, indexY = -1;

    /// <summary>A line of clips along <paramref name="parameterX"/>.</summary>
    public BlendTree(string name, string parameterX) : base(name) => ParameterX = parameterX;

    /// <summary>A plane of clips over <paramref name="parameterX"/> and <paramref name="parameterY"/>.</summary>
    public BlendTree(string name, string parameterX, string parameterY) : base(name)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string? ParameterY { get; }
    public bool IsTwoDimensional => ParameterY is not null;
    public int Count => children.Count;

    public BlendTree Add(AnimationClip clip, float x) => Add(clip, x, 0f);

    public BlendTree Add(AnimationClip clip, float x, float y)
    {
        if (owner is not null) throw new InvalidOperationException("A blend tree in use can no longer change.");
        children.Add((clip, new Vector2(x, y)));
        if (!IsTwoDimensional) children.Sort(static (a, b) => a.position.X.CompareTo(b.position.X));
        return this;
    }

    internal override int ClipCount => children.Count;
    internal override AnimationClip ClipAt(int index) => children[index].clip;

    internal override void Bind(AnimatorController controller)
    {
        if (owner == controller) return;
        if (owner is not null) throw new InvalidOperationException($"Blend tree \"{Name}\" already belongs to another controller.");
        if (children.Count == 0) throw new InvalidOperationException($"Blend tree \"{Name}\" has no clips.");
        indexX = controller.RequireFloat(ParameterX, Name);
        indexY = ParameterY is null ? -1 : controller.RequireFloat(ParameterY, Name);
        owner = controller;
    }

    internal override void ComputeWeights(ReadOnlySpan<float> parameters, Span<float> weights)
    {
        var p = new Vector2(parameters[indexX], indexY >= 0 ? parameters[indexY] : 0f);
        if (IsTwoDimensional) Freeform(p, weights);
        else Line(p.X, weights);
    }

    /// <summary>Weights at a point of the parameter space, for tools and tests.</summary>
    public void WeightsAt(float x, float y, Span<float> weights)
    {
        if (IsTwoDimensional) Freeform(new Vector2(x, y), weights);
        else Line(x, weights);
    }

    private void Line(float x, Span<float> weights)
    {
        int n = children.Count;
        weights[..n].Clear();
        if (x <= children[0].position.X) { weights[0] = 1f; return; }
        if (x >= children[n - 1].position.X) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = children[i].position.X, b = children[i + 1].position.X;
            if (x > b) continue;
            float u = b - a > 1e-6f ? (x - a) / (b - a) : 0f;
            weights[i] = 1f - u;
            weights[i + 1] = u;
            return;
        }
    }

    private void Freeform(Vector2 p, Span<float> weights)
    {
        int n = children.Count;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = children[i].position;
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var pij = children[j].position - pi;
                float len2 = pij.LengthSquared();
                if (len2 < 1e-9f) continue;
                float h = 1f - Vector2.Dot(p - pi, pij) / len2;
                if (h < w) w = h;
            }
            w = Math.Max(0f, w);
            weights[i] = w;
            total += w;
        }
        if (total <= 1e-6f)
        {
            // Far outside every band: take the nearest clip.
            int best = 0;
            float bestD = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float d = Vector2.DistanceSquared(p, children[i].position);
                weights[i] = 0f;
                if (d < bestD) { bestD = d; best = i; }
            }
            weights[best] = 1f;
            return;
        }
        for (int i = 0; i < n; i++) weights[i] /= total;
    }
}
