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
    /// <summary>This collider's number in its world's event stream (0 until its first event).</summary>
    internal int eventId;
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
    internal Transform? placedParent;
    internal int staticIndex = -1;
    /// <summary>True while this static collider waits in the system's list of moved ones.</summary>
    internal bool moveQueued;
    /// <summary>The transform this static collider watches (its own object's), while it is registered as scenery.</summary>
    internal Transform? watched;

    /// <summary>Its object moved: the placement is brought up to date at the next step.</summary>
    internal void StaticMoved()
    {
        if (moveQueued || system is null || staticIndex < 0) return;
        moveQueued = true;
        system.QueueStaticMove(this);
    }
    internal int queryStamp;
    internal ListenerCache listeners;
    /// <summary>The object's transform, kept so the per-step loops skip the lookups.</summary>
    internal Transform? cachedTransform;

    internal Transform FastTransform => cachedTransform ??= Transform;
    /// <summary>Colliders this one is told to pass through, and the system that keeps those pairs.</summary>
    internal List<Collider>? ignoredPartners;
    internal PhysicsSystem? pairSystem;

    /// <summary>Triggers report overlaps and never push anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value; // read live by the contact filter: only the saved contacts must go
            if (registered && host is not null) system!.triggerCount += value ? 1 : -1;
            if (registered) system!.ResetContacts(this, wakeOverlapping: true);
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

    /// <summary>
    /// Rebuilds the collider before the next step. Call it after moving a collider relative to the body it
    /// rides on, or after giving it a new parent under a body; scenery notices moves and new parents itself.
    /// </summary>
    public void Invalidate()
    {
        if (registered && !dirty) system!.MarkDirty(this);
    }

    /// <summary>Keeps a designer's value unless it is not a number; a bad one is reported and ignored.</summary>
    private protected bool Accept(float value, string what)
    {
        if (float.IsFinite(value)) return true;
        Diagnostics.Log.Warning($"[Physics] {GetType().Name} on \"{NameOrDetached}\": {what} {value} is not a size; kept the old value.");
        return false;
    }

    private protected bool Accept(Vector3 value, string what) => Accept(value.X, what) && Accept(value.Y, what) && Accept(value.Z, what);

    private string NameOrDetached => IsDestroyed ? "(destroyed)" : TryName();

    private string TryName()
    {
        try { return Name; }
        catch (InvalidOperationException) { return "(not attached)"; }
    }

    /// <summary>Whether queries and contacts may see this collider now.</summary>
    /// <remarks>Destroying an object marks its components at once, so the collider's own flag is enough.</remarks>
    internal bool IsLive => registered && !destroyRequested;

    /// <summary>The layer as a mask bit, cached on the collider: queries and contacts read it per candidate.</summary>
    internal int layerBit = 1;

    internal int LayerBit => layerBit;

    internal void RefreshLayer() => layerBit = 1 << (FastTransform.GameObject.Layer & 31);

    /// <summary>
    /// Adds this collider's shapes. <paramref name="place"/> turns a pose in the collider's own space
    /// (scaled metres) into the pose inside the host body.
    /// </summary>
    internal abstract void BuildShapes(in ShapePlacement place, List<RigidBodyShape> into);

    /// <summary>
    /// For colliders made of one primitive: its centre and turn in the object's space. A static holder is
    /// placed there, so the primitive needs no offset of its own.
    /// </summary>
    internal virtual bool TryGetLocalPose(out Vector3 center, out Quaternion turn)
    {
        center = default;
        turn = Quaternion.Identity;
        return false;
    }

    /// <summary>Static triangle meshes cannot ride on moving bodies.</summary>
    internal virtual bool StaticOnly => false;

    protected internal override void OnEnable() => PhysicsSystem.Of(World).Register(this);

    protected internal override void OnDisable() => system?.Unregister(this);

    protected internal override void OnDestroy() => pairSystem?.ForgetIgnoredPairs(this);
}

/// <summary>Where a collider's own space sits inside its host body.</summary>
internal readonly struct ShapePlacement(Vector3 translation, Quaternion rotation, Vector3 scale)
{
    public Vector3 Translation { get; } = translation;
    public Quaternion Rotation { get; } = rotation;
    public Vector3 Scale { get; } = scale;

    public Vector3 Point(Vector3 local) => Translation + Vector3.Transform(local * Scale, Rotation);

    /// <summary>
    /// Puts a primitive (built in scaled metres) at a local centre and rotation: the owned primitive itself
    /// when that lands on the body's origin, else the primitive inside an offset wrapper.
    /// </summary>
    public RigidBodyShape Place(Func<RigidBodyShape> owned, Func<RigidBodyShape> bare, Collider owner, Vector3 localCenter, Quaternion localRotation)
    {
        var at = Point(localCenter);
        var turn = Rotation * localRotation;
        bool atOrigin = at.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(turn.W) - 1f) < 1e-6f;
        return atOrigin ? owned() : new PlacedShape(owner, bare(), at.ToJ(), turn.ToMatrix());
    }

    /// <summary>For a one-primitive static collider whose holder already stands at the primitive's pose.</summary>
    public static ShapePlacement Inverse(Vector3 center, Quaternion turn, Vector3 scale)
    {
        var inv = Quaternion.Inverse(turn);
        return new ShapePlacement(-Vector3.Transform(center * scale, inv), inv, scale);
    }
}
