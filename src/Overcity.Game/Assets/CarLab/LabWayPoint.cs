using Overcity.Engine.Core;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.Assets.CarLab;

/// <summary>A way point of the car lab's own little road graph: a uniformly drawn successor, itself at a dead end.</summary>
public sealed class LabWayPoint : Behaviour, IWayPoint
{
    public readonly List<LabWayPoint> next = [];

    public IWayPoint NextWayPoint() => next.Count switch
    {
        0 => this,
        1 => next[0],
        _ => next[World.Random.Simulation.Range(0, next.Count)],
    };
}
