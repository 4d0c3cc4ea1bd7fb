using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Game.City.People;

/// <summary>
/// Where a person on foot may walk next: a point some metres ahead with nothing in the way at chest
/// height and the city's ground ("Terrain") under it. The zero vector means no way point.
/// </summary>
public static class WayPointSearch
{
    public const string TerrainName = "Terrain";
    public const float EyeHeight = 1f;
    public const float DownReach = 2f;

    /// <summary>A way point <paramref name="reach"/> metres from the feet along the horizontal <paramref name="direction"/>.</summary>
    public static Vector3 Find(Vector3 feet, Vector3 direction, float reach, Rigidbody? self)
    {
        if (direction == Vector3.Zero || !(reach > 0f)) return Vector3.Zero;
        var physics = Physics.Current;
        var eye = feet + Vector3.UnitY * EyeHeight;
        if (physics.Raycast(eye, direction, out _, reach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, self)) return Vector3.Zero;
        var ahead = eye + direction * reach;
        if (!physics.Raycast(ahead, -Vector3.UnitY, out var ground, DownReach, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, self)) return Vector3.Zero;
        return IsTerrain(ground.Collider.Transform) ? ground.Point : Vector3.Zero;
    }

    /// <summary>True when the topmost parent of <paramref name="t"/> is the city's ground.</summary>
    public static bool IsTerrain(Transform t) => string.Equals(t.Root.GameObject.Name, TerrainName, StringComparison.Ordinal);
}
