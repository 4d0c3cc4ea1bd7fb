using Overcity.Engine.Core;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.Story.Racing;

/// <summary>A point of a race course for the rivals' drivers: each leads to the next, the last to itself (the drivers stop there).</summary>
public sealed class RaceWayPoint : Behaviour, IWayPoint
{
    public RaceWayPoint? next;

    public IWayPoint NextWayPoint() => next.IsAlive() ? next! : this;
}
