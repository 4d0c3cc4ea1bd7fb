using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Rendering;
using Overcity.Engine.Vehicles;

namespace Overcity.Game.City;

/// <summary>
/// A point of the road graph on the middle of a lane: traffic drives from it to one of the way points in
/// <see cref="list_otm"/> (several at a junction, none at a dead end). The city's way points are children
/// of the traffic spawner, so the spawner finds them as its spawn points.
/// </summary>
public sealed class CarWayPoint : Component, IWayPoint
{
    public const string CloneName = "Waypoint";

    /// <summary>The way points a car may drive to next.</summary>
    public List<CarWayPoint> list_otm = [];

    /// <summary>A successor drawn uniformly from the simulation's stream; this point itself at a dead end.</summary>
    public CarWayPoint GetNext()
    {
        if (list_otm is null || list_otm.Count == 0) return this;
        return list_otm[World.Random.Simulation.Range(0, list_otm.Count)];
    }

    /// <summary>The automatic driver's way to the next point.</summary>
    IWayPoint IWayPoint.NextWayPoint() => GetNext();

    /// <summary>
    /// Building the graph by hand: a copy of this point at the same place, with no successors, under the
    /// same parent and named "Waypoint", becomes one of this point's successors.
    /// </summary>
    public CarWayPoint CloneWaypoint()
    {
        var copy = new GameObject(World, CloneName) { Layer = GameObject.Layer };
        copy.Transform.SetParent(Transform.Parent, worldPositionStays: false);
        copy.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var point = copy.AddComponent(new CarWayPoint());
        (list_otm ??= []).Add(point);
        return point;
    }

    /// <summary>
    /// The authoring picture of the point: a half-clear white 5 m cube, a green line from 1 m above it to
    /// 1 m above each successor and a blue 1 m cube 3 m short of each.
    /// </summary>
    public void DrawGizmos(DebugLines lines)
    {
        var p = Transform.Position;
        lines.Box(new Bounds(p - new Vector3(2.5f), p + new Vector3(2.5f)), new Color(1f, 1f, 1f, 0.5f));
        if (list_otm is null) return;
        var up = Vector3.UnitY;
        foreach (var next in list_otm)
        {
            if (next is null || !next.IsAlive()) continue;
            var q = next.Transform.Position;
            lines.Line(p + up, q + up, Color.Green);
            var toward = MathX.SafeNormalize(q - p);
            var near = q - toward * 3f;
            lines.Box(new Bounds(near - new Vector3(0.5f), near + new Vector3(0.5f)), Color.Blue);
        }
    }
}
