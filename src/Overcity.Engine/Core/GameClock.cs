namespace Overcity.Engine.Core;

/// <summary>
/// Frame and fixed-step time. Game time follows the time scale (0 stops it); unscaled time follows
/// the frames the host reports; real time is what the host measured, for waits that run while paused.
/// The host passes real elapsed time in, so the simulation never reads a wall clock itself.
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Longest frame counted towards game time; bounds fixed-step catch-up after a stall.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Game seconds since the last frame, or the fixed step inside a fixed update.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time => InFixedStep ? FixedTime : FrameTime;
    public double FrameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public float RealDeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal double accumulator;

    /// <summary>
    /// How far this frame lies between the last fixed step and the next, from 0 to 1: the share at which
    /// interpolated bodies are drawn between their last two poses. Code that smooths its own samples
    /// taken in fixed steps (a camera) blends them by it.
    /// </summary>
    public float FixedStepFraction => FixedDeltaTime > 0f ? (float)Math.Clamp(accumulator / FixedDeltaTime, 0.0, 1.0) : 1f;

    internal void BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        RealDeltaTime = (float)realDelta;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        FrameDeltaTime = UnscaledDeltaTime * timeScale;
        FrameTime += FrameDeltaTime;
        accumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Fixed steps due this frame; the rest stays in the accumulator for the next one.</summary>
    internal bool TryTakeFixedStep(int stepsTakenThisFrame, int maxSteps)
    {
        // A tiny tolerance keeps 1/50 s steps in line with 1/60 s frames despite rounding.
        if (accumulator + 1e-7 < FixedDeltaTime) return false;
        if (stepsTakenThisFrame >= maxSteps)
        {
            accumulator = Math.Min(accumulator, FixedDeltaTime);
            return false;
        }
        accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        FixedStepCount++;
        return true;
    }
}

/// <summary>Shortcuts to the clock of the current world.</summary>
public static class Time
{
    private static GameClock Clock => World.Current.Clock;
    public static float DeltaTime => Clock.DeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float GameTime => (float)Clock.Time;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static long FrameCount => Clock.FrameCount;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
