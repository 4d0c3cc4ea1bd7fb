using System.Diagnostics;
using Overcity.Engine.Core;

namespace Overcity.Engine.Platform;

/// <summary>
/// Runs the world without a window, renderer or sound device, as fast as the processor allows.
/// Every frame advances exactly 1/60 s, so N frames are N/60 game seconds and a run repeats exactly.
/// </summary>
public sealed class HeadlessHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    public FrameStats Stats { get; } = new();

    /// <summary>Runs until <paramref name="frames"/> frames have passed (or forever when null) or the game quits.</summary>
    public void Run(World world, long? frames)
    {
        Application.IsHeadless = true;
        var watch = new Stopwatch();
        while ((frames is null || Stats.Frames < frames) && !Application.QuitRequested)
        {
            watch.Restart();
            world.Tick(FrameSeconds);
            Stats.Record(watch.Elapsed.TotalMilliseconds);
        }
    }
}
