using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Engine.Physics;

/// <summary>One place where a query met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }
    /// <summary>Surface normal at the hit, pointing back towards the caster.</summary>
    public Vector3 Normal { get; }
    /// <summary>Metres from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
    public Collider Collider { get; }
    /// <summary>The body the collider belongs to, or null for static scenery.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The body's transform when there is one, else the collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    public GameObject GameObject => Transform.GameObject;

    public override string ToString() => $"hit {Collider} at {Point} ({Distance:F2} m)";
}
