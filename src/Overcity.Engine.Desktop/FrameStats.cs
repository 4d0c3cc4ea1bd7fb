using System.Globalization;

namespace Overcity.Engine.Desktop;

/// <summary>Frame timings of a run, for the summary line printed at exit.</summary>
public sealed class FrameStats
{
    private double totalSeconds;

    public long Frames { get; private set; }
    /// <summary>Game seconds the world advanced.</summary>
    public double GameSeconds { get; internal set; }
    public double AverageFrameMs => Frames == 0 ? 0 : totalSeconds * 1000.0 / Frames;
    public double WorstFrameMs { get; private set; }
    public double AverageFps => totalSeconds <= 0 ? 0 : Frames / totalSeconds;
    /// <summary>Milliseconds spent building glyph atlases over the run.</summary>
    public double GlyphAtlasMs { get; internal set; }

    /// <summary>Managed bytes the main thread allocated per frame, averaged after the first second of frames.</summary>
    public double AllocatedBytesPerFrame => steadyFrames == 0 ? 0 : steadyBytes / (double)steadyFrames;

    private const int WarmUpFrames = 60;
    private long steadyBytes, steadyFrames, lastAllocated = -1;

    internal void Add(double frameSeconds)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (Frames >= WarmUpFrames && lastAllocated >= 0)
        {
            steadyBytes += allocated - lastAllocated;
            steadyFrames++;
        }
        lastAllocated = allocated;
        Frames++;
        totalSeconds += frameSeconds;
        WorstFrameMs = Math.Max(WorstFrameMs, frameSeconds * 1000.0);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "frames {0}, game seconds {1:0.00}, average frame {2:0.00} ms, worst frame {3:0.00} ms", Frames, GameSeconds, AverageFrameMs, WorstFrameMs);
}
