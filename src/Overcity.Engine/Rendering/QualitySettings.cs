using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Rendering;

/// <summary>What one quality level sets: what the player sees and what it costs.</summary>
public sealed record QualityLevel(string Name)
{
    /// <summary>Samples of multisample antialiasing (0 = none); the window takes it when it opens.</summary>
    public int Msaa { get; init; }
    /// <summary>Nothing further than this is drawn; the fog closes in before it so the edge never shows.</summary>
    public float DrawDistance { get; init; } = 600f;
    /// <summary>Objects with levels of detail switch at their distance × this (smaller: simpler sooner).</summary>
    public float LodBias { get; init; } = 1f;
    /// <summary>Whether things cast shadows where they can.</summary>
    public bool Shadows { get; init; } = true;
}

/// <summary>
/// The quality levels a game defines, and the one in use. The renderer reads the current level every
/// frame; <see cref="Changed"/> tells the rest (objects with levels of detail) when it changes.
/// </summary>
public static class QualitySettings
{
    static QualitySettings() => RunReset.Register(nameof(QualitySettings), static () => { current = 0; Changed = null; });

    private static QualityLevel[] levels = [new("Default")];
    private static int current;

    public static IReadOnlyList<QualityLevel> Levels => levels;
    public static int LevelCount => levels.Length;
    public static QualityLevel Current => levels[current];

    /// <summary>Raised with the new level index.</summary>
    public static event Action<int>? Changed;

    /// <summary>Replaces the list of levels (the game's own); the current level is kept when it still exists.</summary>
    public static void Define(IReadOnlyList<QualityLevel> defined)
    {
        levels = defined.Count > 0 ? [.. defined] : [new("Default")];
        current = Math.Clamp(current, 0, levels.Length - 1);
    }

    public static int GetQualityLevel() => current;

    public static void SetQualityLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, levels.Length - 1);
        if (clamped != index) Log.Warning($"[Quality] There is no quality level {index}; using {clamped}.");
        if (clamped == current) return;
        current = clamped;
        Log.Info($"[Quality] Level {current} \"{Current.Name}\".");
        Changed?.Invoke(current);
    }

    /// <summary>The far clip a camera uses at this level.</summary>
    public static float FarClip(float cameraFar) => MathF.Min(cameraFar, Current.DrawDistance);

    /// <summary>Fog that ends before the far clip, so the edge of the drawn world is never seen.</summary>
    public static (float Start, float End) Fog(float start, float end, float farClip)
    {
        float limit = farClip * 0.95f;
        if (end <= limit) return (start, end);
        float scale = limit / MathF.Max(1f, end);
        return (start * scale, limit);
    }
}
