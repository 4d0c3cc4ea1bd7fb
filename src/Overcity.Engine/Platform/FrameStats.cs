using System.Globalization;

namespace Overcity.Engine.Platform;

/// <summary>Frame timing of a run, for the summary line printed at exit.</summary>
public sealed class FrameStats
{
    private const int WarmUpFrames = 60;
    private double totalMs;
    private long steadyBytes, steadyFrames, lastAllocated = -1;
    private double steadyMs;
    // Steady frame times kept for the median and the worst: grown by doubling, so a long run allocates a handful of times.
    private double[] steadyTimes = new double[4096];

    public long Frames { get; private set; }
    public double WorstMs { get; private set; }
    public double AverageMs => Frames == 0 ? 0 : totalMs / Frames;
    /// <summary>Average frame time after the first second of frames (loading left out).</summary>
    public double SteadyAverageMs => steadyFrames == 0 ? AverageMs : steadyMs / steadyFrames;

    /// <summary>Managed bytes the main thread allocated per frame, averaged after the first second of frames.</summary>
    public double AllocatedBytesPerFrame => steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames;

    /// <summary>Median frame time after the first second of frames.</summary>
    public double SteadyMedianMs => SteadyPercentile(0.5);

    /// <summary>The slowest frame after the first second, and the 99th percentile (one hitch in a hundred frames left out).</summary>
    public double SteadyWorstMs => SteadyPercentile(1.0);
    public double SteadyP99Ms => SteadyPercentile(0.99);

    /// <summary>The frame time below which <paramref name="fraction"/> of the steady frames lie (0 without steady frames).</summary>
    public double SteadyPercentile(double fraction)
    {
        if (steadyFrames == 0) return 0;
        var sorted = steadyTimes.AsSpan(0, (int)steadyFrames).ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Clamp(Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    public void Record(double frameMs)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (Frames >= WarmUpFrames && lastAllocated >= 0)
        {
            steadyBytes += allocated - lastAllocated;
            steadyMs += frameMs;
            if (steadyFrames == steadyTimes.Length) Array.Resize(ref steadyTimes, steadyTimes.Length * 2);
            steadyTimes[steadyFrames] = frameMs;
            steadyFrames++;
        }
        lastAllocated = allocated;
        Frames++;
        totalMs += frameMs;
        if (frameMs > WorstMs) WorstMs = frameMs;
    }

    public string Summary(double gameSeconds)
    {
        var inv = CultureInfo.InvariantCulture;
        string line = string.Create(inv, $"Run summary: frames={Frames} game_seconds={gameSeconds:0.000} avg_frame_ms={AverageMs:0.000} worst_frame_ms={WorstMs:0.000}");
        if (steadyFrames == 0) return line;
        return line + string.Create(inv, $" steady_median_ms={SteadyMedianMs:0.000} steady_p99_ms={SteadyP99Ms:0.000} steady_worst_ms={SteadyWorstMs:0.000}");
    }
}
