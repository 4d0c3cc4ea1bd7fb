using System.Globalization;

namespace Overcity.Engine.Platform;

/// <summary>Frame timing of a run, for the summary line printed at exit.</summary>
public sealed class FrameStats
{
    private const int WarmUpFrames = 60;
    private double totalMs;
    private long steadyBytes, steadyFrames, lastAllocated = -1;
    private double steadyMs;

    public long Frames { get; private set; }
    public double WorstMs { get; private set; }
    public double AverageMs => Frames == 0 ? 0 : totalMs / Frames;
    /// <summary>Average frame time after the first second of frames (loading left out).</summary>
    public double SteadyAverageMs => steadyFrames == 0 ? AverageMs : steadyMs / steadyFrames;

    /// <summary>Managed bytes the main thread allocated per frame, averaged after the first second of frames.</summary>
    public double AllocatedBytesPerFrame => steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames;

    public void Record(double frameMs)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (Frames >= WarmUpFrames && lastAllocated >= 0)
        {
            steadyBytes += allocated - lastAllocated;
            steadyMs += frameMs;
            steadyFrames++;
        }
        lastAllocated = allocated;
        Frames++;
        totalMs += frameMs;
        if (frameMs > WorstMs) WorstMs = frameMs;
    }

    public string Summary(double gameSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"Run summary: frames={Frames} game_seconds={gameSeconds:0.000} avg_frame_ms={AverageMs:0.000} worst_frame_ms={WorstMs:0.000}");
}
