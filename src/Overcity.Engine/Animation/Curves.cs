using System.Numerics;

namespace Overcity.Engine.Animation;

/// <summary>How a curve moves between its keys.</summary>
public enum Interpolation
{
    /// <summary>Straight from key to key.</summary>
    Linear,
    /// <summary>A cubic through the keys (Catmull-Rom): no corners, so swings read as natural motion.</summary>
    Smooth,
    /// <summary>Holds each key until the next one.</summary>
    Step,
}

/// <summary>One key of a curve: a value at a normalised time of its clip (0 = start, 1 = end).</summary>
public readonly record struct Key(float Time, Vector3 Value);

/// <summary>
/// Keys of a three-component value over normalised clip time. Rotation curves key Euler angles in
/// degrees (turned into a rotation after sampling); position curves key metres.
/// </summary>
public sealed class VectorCurve
{
    private readonly Key[] keys;

    public VectorCurve(Interpolation interpolation, params Key[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.keys = [.. keys];
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
        for (int i = 0; i < this.keys.Length; i++)
        {
            var k = this.keys[i];
            if (!float.IsFinite(k.Time) || k.Time < 0f || k.Time > 1f)
                throw new ArgumentException($"Key time {k.Time} lies outside 0..1.", nameof(keys));
        }
        Interpolation = interpolation;
    }

    public Interpolation Interpolation { get; }
    public Key this[int index] => keys[index];

    /// <summary>
    /// The value at normalised time <paramref name="t"/> (0..1). <paramref name="wraps"/> tells a smooth
    /// curve of a looping clip to take its neighbours across the loop seam.
    /// </summary>
    public Vector3 Evaluate(float t, bool wraps)
    {
        int n = keys.Length;
        if (n == 1 || t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;

        int i = 0;
        while (i < n - 2 && t >= keys[i + 1].Time) i++;
        var k1 = keys[i];
        var k2 = keys[i + 1];
        float span = k2.Time - k1.Time;
        float u = span > 1e-6f ? (t - k1.Time) / span : 0f;

        switch (Interpolation)
        {
            case Interpolation.Step: return k1.Value;
            case Interpolation.Linear: return Vector3.Lerp(k1.Value, k2.Value, u);
        }

        // Neighbours for the cubic; a looping curve whose ends match borrows across the seam.
        Vector3 p0, p3;
        if (i > 0) p0 = keys[i - 1].Value;
        else p0 = wraps && n > 2 ? keys[n - 2].Value : k1.Value - (k2.Value - k1.Value);
        if (i + 2 < n) p3 = keys[i + 2].Value;
        else p3 = wraps && n > 2 ? keys[1].Value : k2.Value + (k2.Value - k1.Value);
        return CatmullRom(p0, k1.Value, k2.Value, p3, u);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
