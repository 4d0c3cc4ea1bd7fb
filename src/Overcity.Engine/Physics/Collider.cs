using System.Numerics;
using Jitter2.Collision.Shapes;
using Overcity.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overcity.Engine.Physics;

/// <summary>
/// A solid or trigger volume. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// above it; with none it is static scenery. Disabling it (or its object) takes it out of the world.
/// Changing its size, centre or placement rebuilds it before the next physics step or query.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int nextId;
    private bool isTrigger;
    private PhysicMaterial? material;

    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal PhysicsSystem? system;
    /// <summary>True while the system simulates it.</summary>
    internal bool registered;
    internal bool dirty;
    /// <summary>The body the shapes live on: the owning rigidbody's, or a static holder of our own.</summary>
    internal JRigidBody? host;
    internal Rigidbody? attachedBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    /// <summary>For static colliders: the transform version and scale the holder was placed with.</summary>
    internal int placedVersion = int.MinValue;
    internal Vector3 placedScale;
    internal int queryStamp;

    /// <summary>Triggers report overlaps and never push anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value; // read live by the contact filter: only the saved contacts must go
            if (registered) system!.ResetContacts(this);
        }
    }

    public PhysicMaterial? Material
    {
        get => material;
        set { material = value; Invalidate(); }
    }

    /// <summary>The body this collider moves with; null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody => registered ? attachedBody : null;

    /// <summary>World-space centre of the collider's volume.</summary>
    public abstract Vector3 WorldCenter { get; }

    /// <summary>Rebuilds the collider before the next step, e.g. after moving it inside its body.</summary>
    public void Invalidate()
    {
        if (registered && !dirty) system!.MarkDirty(this);
    }

    /// <summary>Whether queries and contacts may see this collider now.</summary>
    internal bool IsLive => registered && !destroyRequested && !GameObject.IsDestroyed;

    /// <summary>
    /// Adds this collider's shapes. <paramref name="place"/> turns a pose in the collider's own space
    /// (scaled metres) into the pose inside the host body.
    /// </summary>
    internal abstract void BuildShapes(in ShapePlacement place, List<RigidBodyShape> into);

    /// <summary>Static triangle meshes cannot ride on moving bodies.</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void OnEnable() => PhysicsSystem.Of(World).Register(this);

    protected internal override void OnDisable() => system?.Unregister(this);
}

/// <summary>Where a collider's own space sits inside its host body.</summary>
internal readonly struct ShapePlacement(Vector3 translation, Quaternion rotation, Vector3 scale)
{
    public Vector3 Translation { get; } = translation;
    public Quaternion Rotation { get; } = rotation;
    public Vector3 Scale { get; } = scale;

    public Vector3 Point(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);

    /// <summary>Wraps a primitive built in scaled metres at a local centre and rotation.</summary>
    public PlacedShape Place(Collider owner, RigidBodyShape inner, Vector3 localCenter, Quaternion localRotation) =>
        new(owner, inner, JitterConvert.ToJ(Point(localCenter)), (Rotation * localRotation).ToMatrix());
}
