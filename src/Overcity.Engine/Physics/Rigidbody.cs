using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overcity.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overcity.Engine.Physics;

/// <summary>
/// Makes its object move under physics. The colliders on the object and its children (down to the next
/// body) move with it. Kinematic bodies follow <see cref="MovePosition"/> and <see cref="MoveRotation"/>
/// and push dynamic bodies out of the way; moving the transform directly teleports the body.
/// Disabling it (or its object) takes it out of the world; its colliders then fall to the next body above or
/// become static.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private CollisionDetectionMode collisionDetection;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    internal PhysicsSystem? system;
    internal JRigidBody? body;
    internal int syncedVersion = int.MinValue;
    internal float dampingStep = -1f;
    /// <summary>Smallest extent of the body's shapes: the distance it may travel per step without sweeping.</summary>
    internal float minExtent = float.PositiveInfinity;
    internal bool autoCcd;
    internal bool kinematicMoving;
    internal int depth;
    internal ListenerCache listeners;
    // Pose at the start and end of the last step, for drawing frames that fall between steps.
    internal Vector3 previousPosition, currentPosition;
    internal Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    internal int interpolatedVersion = int.MinValue;
    internal bool frameEligible;
    /// <summary>Velocities as the last step began: the speed of an impact the sweep braked before the shapes met.</summary>
    internal Vector3 stepStartVelocity, stepStartAngularVelocity;
    private bool interpolate;
    /// <summary>Colliders whose shapes ride on this body.</summary>
    internal readonly List<Collider> attached = new(2);

    // Pending changes, applied at the start of the next step in the order they were asked for.
    internal Vector3 pendingDeltaV;
    internal Vector3 pendingDeltaW;
    internal Vector3 pendingAngularImpulse;
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;
    internal bool hasRotateTarget;
    internal Quaternion rotateTarget;

    /// <summary>Kilograms; must be above zero.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            if (body is not null) system!.RefreshMass(this);
        }
    }

    /// <summary>Linear drag per second: velocity loses this fraction of itself each second.</summary>
    public float Drag { get => drag; set { drag = Math.Max(0f, value); dampingStep = -1f; } }

    /// <summary>Angular drag per second.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = Math.Max(0f, value); dampingStep = -1f; } }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    /// <summary>
    /// False takes the body and its colliders out of the simulation and out of every query while keeping
    /// them built, so bringing it back is cheap: nothing moves it, nothing meets it, and it costs the step
    /// nothing. True puts it back at once where its transform stands.
    /// </summary>
    public bool InSimulation
    {
        get => inSimulation;
        set
        {
            if (inSimulation == value) return;
            inSimulation = value;
            if (body is not null) system!.SetInSimulation(this, value);
        }
    }

    internal bool inSimulation = true;

    /// <summary>A kinematic body is moved by code, is not pushed, and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            // What the other mode was asked to do must not act later, when the body switches back
            // (a death mid-stride would otherwise drag the risen hero to where he fell).
            ForgetPendingMoves();
            if (body is not null) system!.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (body is not null) body.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Shortcut for freezing or freeing all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// Draws the body between its last two physics poses in frames that fall between steps, so it moves
    /// smoothly at any frame rate (about one step behind). Code sees the true pose everywhere except in
    /// late updates and drawing. For the hero, cars and anything the camera follows.
    /// </summary>
    public bool Interpolate
    {
        get => interpolate;
        set
        {
            if (interpolate == value) return;
            interpolate = value;
            if (system is not null && body is not null) system.interpolatedCount += value ? 1 : -1;
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set { collisionDetection = value; if (body is not null) body.EnableCcd = value == CollisionDetectionMode.Continuous || autoCcd; }
    }

    /// <summary>Metres per second in world space.</summary>
    public Vector3 Velocity
    {
        get => body is null ? velocity : body.Velocity.ToV();
        set
        {
            velocity = value;
            pendingDeltaV = Vector3.Zero;
            if (body is null || isKinematic) return;
            body.Velocity = value.ToJ();
            if (value != Vector3.Zero && !body.IsActive && inSimulation) body.SetActivationState(true);
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? angularVelocity : body.AngularVelocity.ToV();
        set
        {
            angularVelocity = value;
            pendingDeltaW = Vector3.Zero;
            pendingAngularImpulse = Vector3.Zero;
            if (body is null || isKinematic) return;
            body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero && !body.IsActive && inSimulation) body.SetActivationState(true);
        }
    }

    /// <summary>The body's position in the simulation (the transform catches up after each step).</summary>
    public Vector3 Position
    {
        get => body?.Position.ToV() ?? Transform.Position;
        set
        {
            Transform.Position = value;
            if (body is not null) system!.Teleport(this);
        }
    }

    public Quaternion Rotation
    {
        get => body?.Orientation.ToQ() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (body is not null) system!.Teleport(this);
        }
    }

    /// <summary>
    /// Point the body turns about; the body's own origin. After code moved the object (a teleport not yet
    /// handed to the simulation) it is where the object now stands, so a push at a point in the same step
    /// turns the body about the right place.
    /// </summary>
    public Vector3 WorldCenterOfMass =>
        body is not null && Transform.Version != syncedVersion && Transform.Version != interpolatedVersion ? Transform.Position : Position;

    /// <summary>A sleeping body costs nothing until something touches it or code wakes it.</summary>
    public bool IsSleeping => body is not null && !body.IsActive && !isKinematic;

    public void WakeUp()
    {
        if (inSimulation) body?.SetActivationState(true);
    }

    private void WakeIfAsleep()
    {
        if (body is { IsActive: false }) body.SetActivationState(true);
    }

    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    // --- forces ------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        float dt = StepLength;
        pendingDeltaV += mode switch
        {
            ForceMode.Force => force * (dt / mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / mass,
            _ => force,
        };
        WakeIfAsleep();
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        float dt = StepLength;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * dt; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingDeltaW += torque * dt; break;
            default: pendingDeltaW += torque; break;
        }
        WakeIfAsleep();
    }

    /// <summary>A force at a world point: pushes and, off the centre, turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with <paramref name="explosionForce"/>
    /// falling off linearly to nothing at <paramref name="explosionRadius"/> (0: no fall-off, any distance).
    /// <paramref name="upwardsModifier"/> lowers the apparent centre of the blast, so bodies are thrown upwards.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = WorldCenterOfMass;
        float distance = Vector3.Distance(center, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var origin = explosionPosition - Vector3.UnitY * upwardsModifier;
        var dir = center - origin;
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Kinematic bodies travel to the point during the next step, pushing what is in the way; others teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        if (isKinematic && body is not null) { moveTarget = position; hasMoveTarget = true; }
        else Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic && body is not null) { rotateTarget = Quaternion.Normalize(rotation); hasRotateTarget = true; }
        else Rotation = rotation;
    }

    // --- life cycle ---------------------------------------------------------------------

    protected internal override void OnEnable() => PhysicsSystem.Of(World).Register(this);

    protected internal override void OnDisable() => system?.Unregister(this);

    /// <summary>Values set before the body existed, or kept while it was out of the world.</summary>
    internal void CaptureState()
    {
        if (body is null) return;
        velocity = body.Velocity.ToV();
        angularVelocity = body.AngularVelocity.ToV();
    }

    internal void ApplyStateTo(JRigidBody b)
    {
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToMotionAxes(constraints);
        b.EnableCcd = collisionDetection == CollisionDetectionMode.Continuous;
        if (!isKinematic)
        {
            b.Velocity = velocity.ToJ();
            b.AngularVelocity = angularVelocity.ToJ();
        }
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private void ForgetPendingMoves()
    {
        pendingDeltaV = pendingDeltaW = pendingAngularImpulse = Vector3.Zero;
        hasMoveTarget = hasRotateTarget = false;
    }

    /// <summary>Frozen axes take no part of a push.</summary>
    internal void MaskPendingByConstraints()
    {
        var c = constraints;
        pendingDeltaV = Mask(pendingDeltaV, c, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
        pendingDeltaW = Mask(pendingDeltaW, c, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
        pendingAngularImpulse = Mask(pendingAngularImpulse, c, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
    }

    private static Vector3 Mask(Vector3 v, RigidbodyConstraints c, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z) =>
        new((c & x) != 0 ? 0f : v.X, (c & y) != 0 ? 0f : v.Y, (c & z) != 0 ? 0f : v.Z);

    internal (float Linear, float Angular) DampingFor(float dt) => (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));

    private float StepLength => World.Clock.FixedDeltaTime;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
