using System.Globalization;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Engine.Diagnostics;

/// <summary>
/// Prints the world's state hash and the hash of its contact and trigger event stream, one line each
/// time, every <see cref="Every"/> frames after the frame's work is done, and once more when asked at the
/// end of the run. Two runs are compared by their lines; where they part is found by bisecting frames.
/// </summary>
public sealed class StateHashReporter(TextWriter output, long every = 0) : EngineSystem
{
    /// <summary>The prefix scripts look for.</summary>
    public const string Prefix = "State hash at frame ";

    private long lastReported = -1;

    public long Every { get; } = Math.Max(0, every);

    /// <summary>After every other system, so the frame is complete.</summary>
    public override int Order => int.MaxValue;

    public override void EndFrame()
    {
        if (Every > 0 && World.Clock.FrameCount % Every == 0) Report();
    }

    /// <summary>The line for the world as it stands.</summary>
    public static string Line(World world)
    {
        var physics = world.GetSystem<PhysicsSystem>();
        string events = physics is null
            ? "no physics"
            : $"events {StateHasher.Format(physics.ContactEventHash)} ({physics.ContactEventCount.ToString(CultureInfo.InvariantCulture)})";
        return $"{Prefix}{world.Clock.FrameCount.ToString(CultureInfo.InvariantCulture)}: {StateHasher.Format(WorldStateHash.Compute(world))} {events}";
    }

    /// <summary>Prints the line now, unless it was printed for this very frame already.</summary>
    public void Report()
    {
        long frame = World.Clock.FrameCount;
        if (frame == lastReported) return;
        lastReported = frame;
        output.WriteLine(Line(World));
        output.Flush();
    }
}
