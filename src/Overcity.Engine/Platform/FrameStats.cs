using System.Globalization;

namespace Overcity.Engine.Platform;

/// <summary>Frame timing of a run, for the summary line printed at exit.</summary>
public sealed class FrameStats
{
    private double totalMs;

    public long Frames { get; private set; }
    public double WorstMs { get; private set; }
    public double AverageMs => Frames == 0 ? 0 : totalMs / Frames;

    public void Record(double frameMs)
    {
        Frames++;
        totalMs += frameMs;
        if (frameMs > WorstMs) WorstMs = frameMs;
    }

    public string Summary(double gameSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"Run summary: frames={Frames} game_seconds={gameSeconds:0.000} avg_frame_ms={AverageMs:0.000} worst_frame_ms={WorstMs:0.000}");
}
