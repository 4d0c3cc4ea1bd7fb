using System.Numerics;
using System.Runtime.CompilerServices;
using Overcity.Engine.Core;

namespace Overcity.Engine.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    public Vector3 Point { get; }
    /// <summary>Points from the other collider towards this one (up, for a ball landing on the ground).</summary>
    public Vector3 Normal { get; }
    /// <summary>Negative when the colliders overlap.</summary>
    public float Separation { get; }
    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>
/// A contact between two colliders as seen by one of them. The physics system reuses one instance for
/// every call: copy what you want to keep; do not hold the object after the handler returns.
/// </summary>
public sealed class Collision
{
    private ContactBuffer contacts;
    private int contactCount;

    /// <summary>The collider of the object receiving the event.</summary>
    public Collider ThisCollider { get; private set; } = null!;
    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; private set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;
    public GameObject GameObject => Transform.GameObject;

    /// <summary>
    /// Velocity of the other collider's contact point minus this one's, measured in this step before the
    /// solver pushed the bodies apart: on enter, the speed of the impact (pointing towards this collider).
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => contactCount;
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return contacts[index];
    }

    /// <summary>Copies the contacts into a caller's buffer; returns how many were written.</summary>
    public int GetContacts(Span<ContactPoint> into)
    {
        int n = Math.Min(into.Length, contactCount);
        for (int i = 0; i < n; i++) into[i] = contacts[i];
        return n;
    }

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        contactCount = 0;
    }

    /// <summary>Lets go of the last pair once it has been delivered: the one reused record must not keep a gone level's colliders.</summary>
    internal void Clear()
    {
        ThisCollider = null!;
        Collider = null!;
        for (int i = 0; i < contactCount; i++) contacts[i] = default;
        contactCount = 0;
    }

    internal void AddContact(in ContactPoint p)
    {
        if (contactCount < ContactBuffer.Capacity) contacts[contactCount++] = p;
    }
}

[InlineArray(Capacity)]
internal struct ContactBuffer
{
    public const int Capacity = 4;
    private ContactPoint element;
}

/// <summary>
/// Receives contacts of the colliders on its object, or of every collider of the body on its object.
/// Handlers are called whether or not the behaviour is enabled.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    /// <summary>Every physics step while the contact lasts.</summary>
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>Receives trigger overlaps, on the trigger's side and on the side of whatever entered it.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step while the overlap lasts.</summary>
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
