using System.Numerics;
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Physics;

/// <summary>
/// Lines for a debug overlay: rays cast and contact normals of the current frame. Off by default;
/// a renderer reads <see cref="Lines"/> after the frame and draws them.
/// </summary>
public sealed class PhysicsDebug
{
    private readonly List<DebugLine> lines = new(256);

    public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

    public bool Enabled { get; set; }

    /// <summary>Most lines kept per frame, so a debug overlay cannot grow without bound.</summary>
    public int MaxLines { get; set; } = 4096;

    public IReadOnlyList<DebugLine> Lines => lines;

    public void AddLine(Vector3 from, Vector3 to, Color color)
    {
        if (Enabled && lines.Count < MaxLines) lines.Add(new DebugLine(from, to, color));
    }

    internal void BeginFrame() => lines.Clear();
}
