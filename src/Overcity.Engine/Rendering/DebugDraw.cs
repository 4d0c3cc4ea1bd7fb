using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Rendering;

/// <summary>One debug line segment, kept until <see cref="ExpiresAt"/> (unscaled seconds).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, double ExpiresAt);

/// <summary>
/// Lines for seeing what code thinks: rays of physics queries, paths of agents, trigger spheres.
/// A zero duration shows the line for the frame it was added in; durations run on unscaled time so
/// lines still fade while the game is paused. Drawn over the scene by the backend, ignored headless.
/// </summary>
public sealed class DebugLines
{
    /// <summary>Past this many live lines new ones are dropped (one warning), so a runaway loop cannot eat memory.</summary>
    public const int Capacity = 100_000;

    private readonly Func<double> clock;
    private DebugLine[] lines = new DebugLine[256];
    private bool warnedFull;

    /// <param name="unscaledTime">Reads the current unscaled time in seconds.</param>
    public DebugLines(Func<double> unscaledTime) => clock = unscaledTime;

    public int Count { get; private set; }
    public ReadOnlySpan<DebugLine> Lines => lines.AsSpan(0, Count);

    public void Line(Vector3 from, Vector3 to, Color color, float duration = 0f)
    {
        if (Count >= Capacity)
        {
            if (!warnedFull) Log.Warning($"[Rendering] More than {Capacity} debug lines at once; extra lines are dropped.");
            warnedFull = true;
            return;
        }
        if (Count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        double expires = clock() + (float.IsFinite(duration) && duration > 0f ? duration : 0f);
        lines[Count++] = new DebugLine(from, to, color, expires);
    }

    public void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) => Line(origin, origin + direction, color, duration);

    /// <summary>A wire sphere as three rings around the axes.</summary>
    public void Sphere(Vector3 center, float radius, Color color, float duration = 0f, int segments = 16)
    {
        segments = Math.Clamp(segments, 4, 64);
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 prev = Ring(axis, 0f, center, radius);
            for (int i = 1; i <= segments; i++)
            {
                var next = Ring(axis, i * MathF.Tau / segments, center, radius);
                Line(prev, next, color, duration);
                prev = next;
            }
        }
    }

    public void Box(Bounds box, Color color, float duration = 0f)
    {
        var a = box.Min;
        var b = box.Max;
        Vector3 P(int i) => new((i & 1) == 0 ? a.X : b.X, (i & 2) == 0 ? a.Y : b.Y, (i & 4) == 0 ? a.Z : b.Z);
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) Line(P(i), P(i | bit), color, duration);
    }

    private static Vector3 Ring(int axis, float angle, Vector3 c, float r)
    {
        float s = MathF.Sin(angle) * r, k = MathF.Cos(angle) * r;
        return axis switch
        {
            0 => c + new Vector3(0, k, s),
            1 => c + new Vector3(k, 0, s),
            _ => c + new Vector3(k, s, 0),
        };
    }

    /// <summary>Drops lines whose time is over (called at the start of a frame, after they were drawn once).</summary>
    internal void Prune(double now)
    {
        int kept = 0;
        for (int i = 0; i < Count; i++)
            if (lines[i].ExpiresAt > now) lines[kept++] = lines[i];
        Count = kept;
        if (kept < Capacity / 2) warnedFull = false;
    }

    public void Clear() => Count = 0;
}

/// <summary>Debug lines of the current world, reachable from any code.</summary>
public static class DebugDraw
{
    private static DebugLines? Lines => World.HasCurrent ? RenderSystem.Of(World.Current).DebugLines : null;

    public static void Line(Vector3 from, Vector3 to, Color color, float duration = 0f) => Lines?.Line(from, to, color, duration);
    public static void Ray(Vector3 origin, Vector3 direction, Color color, float duration = 0f) => Lines?.Ray(origin, direction, color, duration);
    public static void Sphere(Vector3 center, float radius, Color color, float duration = 0f) => Lines?.Sphere(center, radius, color, duration);
    public static void Box(Bounds box, Color color, float duration = 0f) => Lines?.Box(box, color, duration);
}
