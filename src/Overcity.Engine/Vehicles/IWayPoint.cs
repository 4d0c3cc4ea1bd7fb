using Overcity.Engine.Core;

namespace Overcity.Engine.Vehicles;

/// <summary>
/// A point of a road graph that <see cref="CarAIDriver"/> can follow: on reaching it the driver asks it
/// for the next one. The graph itself (how successors are stored and drawn) belongs to the game.
/// </summary>
public interface IWayPoint
{
    Transform Transform { get; }

    /// <summary>The point to drive to after this one; the point itself at a dead end.</summary>
    IWayPoint NextWayPoint();
}
