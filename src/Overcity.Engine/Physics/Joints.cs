using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Overcity.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Overcity.Engine.Physics;

/// <summary>
/// Ties the <see cref="Rigidbody"/> on this object to <see cref="ConnectedBody"/> (or to the world when
/// that is null). The joint is built from the pose the two bodies have when it is enabled: limits are
/// measured from there. Disabling or destroying it removes it; enabling it again rebuilds it from the
/// current pose, which is how ragdolls are switched on and off. Changing a setting rebuilds it too.
/// Limits push back once crossed, so a fast limb overshoots by about one step of its turn; raise
/// <see cref="PhysicsSystem.SubstepCount"/> where that shows.
/// </summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private bool enableCollision;
    private bool autoConfigureConnectedAnchor = true;
    private Vector3 connectedAnchor;
    private float breakForce = float.PositiveInfinity;
    private float breakTorque = float.PositiveInfinity;
    internal BallSocket? socket;

    internal PhysicsSystem? system;
    internal bool registered;
    internal readonly List<Constraint> constraints = new(3);
    internal JRigidBody? builtBody1;
    internal JRigidBody? builtBody2;
    internal bool ignoresPair;

    /// <summary>The other body; null fixes this body to a point in the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; Rebuild(); } }

    /// <summary>The pivot, in this object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; Rebuild(); } }

    /// <summary>The main axis in this object's local space: the hinge axis, or a limb's twist axis.</summary>
    public Vector3 Axis { get => axis; set { axis = value; Rebuild(); } }

    /// <summary>Whether the two joined bodies' colliders touch each other (off by default, like a limb and its parent).</summary>
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Rebuild(); } }

    /// <summary>
    /// On (the default), the other body is held wherever <see cref="Anchor"/> lies when the joint is built.
    /// Off, it is held at <see cref="ConnectedAnchor"/>, and the bodies are pulled together if those differ.
    /// </summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; Rebuild(); }
    }

    /// <summary>The pivot on the connected body, in its local space (in world space with no connected body).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; Rebuild(); }
    }

    /// <summary>Newtons the pivot may carry before the joint breaks (and its component is destroyed).</summary>
    public float BreakForce { get => breakForce; set => breakForce = float.IsNaN(value) ? float.PositiveInfinity : Math.Max(0f, value); }

    /// <summary>Newton-metres the angular limits may carry before the joint breaks.</summary>
    public float BreakTorque { get => breakTorque; set => breakTorque = float.IsNaN(value) ? float.PositiveInfinity : Math.Max(0f, value); }

    internal bool CanBreak => float.IsFinite(breakForce) || float.IsFinite(breakTorque);

    /// <summary>Size of the angular constraints' last impulse; the pivot's is read from the socket.</summary>
    internal virtual float AngularImpulse => 0f;

    /// <summary>After the joint is built with auto-configuration: where the pivot sits on the connected body.</summary>
    internal void RecordConnectedAnchor()
    {
        if (!autoConfigureConnectedAnchor) return;
        var world = WorldAnchor;
        connectedAnchor = connectedBody is { } other ? other.Transform.InverseTransformPoint(world) : world;
    }

    /// <summary>World point where the connected side holds the pivot.</summary>
    internal Vector3 ConnectedWorldAnchor => connectedBody is { } other ? other.Transform.TransformPoint(connectedAnchor) : connectedAnchor;

    /// <summary>True while the joint acts in the simulation.</summary>
    public bool IsBuilt => constraints.Count > 0;

    /// <summary>World-space pivot.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    protected void Rebuild()
    {
        if (registered) system!.MarkJointsDirty(this);
    }

    protected internal override void OnEnable() => PhysicsSystem.Of(World).Register(this);

    protected internal override void OnDisable() => system?.Unregister(this);

    /// <summary>Adds the constraints between the two bodies, given the pivot and the main axis in world space.</summary>
    internal abstract void Build(JWorld world, JRigidBody body1, JRigidBody body2, JVector pivot, JVector mainAxis);

    private protected static T Add<T>(List<Constraint> into, JWorld world, JRigidBody body1, JRigidBody body2) where T : Constraint, new()
    {
        var c = world.CreateConstraint<T>(body1, body2);
        into.Add(c);
        return c;
    }

    /// <summary>
    /// Limits stiffer than the solver's defaults: a limb pushed hard against its limit gives a few degrees,
    /// not tens of them.
    /// </summary>
    private protected const float LimitSoftness = 1e-4f;
    private protected const float LimitBias = 0.2f;

    internal Vector3 WorldAxis(Vector3 local)
    {
        var w = Transform.TransformDirection(local);
        return w.LengthSquared() > 1e-12f ? Vector3.Normalize(w) : Transform.Right;
    }
}

/// <summary>Told when a joint on its object breaks under load (the joint component is destroyed after the call).</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(Joint joint, float force);
}

/// <summary>A ball socket that cannot turn: glues two bodies together.</summary>
public sealed class FixedJoint : Joint
{
    private FixedAngle? fixedAngle;

    internal override float AngularImpulse => fixedAngle is { IsValid: true } f ? f.Impulse.Length() : 0f;

    internal override void Build(JWorld world, JRigidBody body1, JRigidBody body2, JVector pivot, JVector mainAxis)
    {
        socket = Add<BallSocket>(constraints, world, body1, body2);
        socket.Initialize(pivot);
        fixedAngle = Add<FixedAngle>(constraints, world, body1, body2);
        fixedAngle.Initialize();
    }
}

/// <summary>
/// A door hinge or a knee: turns about <see cref="Joint.Axis"/>, optionally between two angles. Angles are
/// those of this body turning about the axis (right-hand rule) relative to the connected body.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool useLimits;
    private float minAngle = -45f;
    private float maxAngle = 45f;
    private HingeAngle? hinge;

    public bool UseLimits { get => useLimits; set { useLimits = value; Rebuild(); } }

    /// <summary>Degrees from the pose the joint was built in.</summary>
    public float MinAngle { get => minAngle; set { minAngle = value; Rebuild(); } }

    public float MaxAngle { get => maxAngle; set { maxAngle = value; Rebuild(); } }

    /// <summary>Current angle in degrees from the pose the joint was built in; 0 while not built.</summary>
    public float Angle => hinge is { IsValid: true } h ? h.Angle.Degree : 0f;

    internal override float AngularImpulse => hinge is { IsValid: true } h ? h.Impulse.Length() : 0f;

    internal override void Build(JWorld world, JRigidBody body1, JRigidBody body2, JVector pivot, JVector mainAxis)
    {
        socket = Add<BallSocket>(constraints, world, body1, body2);
        socket.Initialize(pivot);
        hinge = Add<HingeAngle>(constraints, world, body1, body2);
        float lo = MathF.Min(minAngle, maxAngle), hi = MathF.Max(minAngle, maxAngle);
        hinge.Initialize(mainAxis, useLimits ? AngularLimit.FromDegree(lo, hi) : AngularLimit.Full);
        hinge.LimitSoftness = LimitSoftness;
        hinge.LimitBias = LimitBias;
    }
}

/// <summary>
/// A shoulder, hip or neck: a ball socket whose twist about <see cref="Joint.Axis"/> stays between
/// <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/> and whose swing away from that axis stays
/// within a cone (the larger of the two swing limits; the solver's cone is round).
/// </summary>
public sealed class CharacterJoint : Joint
{
    private Vector3 swingAxis = Vector3.UnitY;
    private float lowTwistLimit = -20f;
    private float highTwistLimit = 70f;
    private float swing1Limit = 40f;
    private float swing2Limit = 40f;
    private ConeLimit? cone;
    private TwistAngle? twist;

    /// <summary>Kept with the joint's settings; swing is limited by a round cone about <see cref="Joint.Axis"/>.</summary>
    public Vector3 SwingAxis { get => swingAxis; set { swingAxis = value; Rebuild(); } }
    public float LowTwistLimit { get => lowTwistLimit; set { lowTwistLimit = value; Rebuild(); } }
    public float HighTwistLimit { get => highTwistLimit; set { highTwistLimit = value; Rebuild(); } }
    public float Swing1Limit { get => swing1Limit; set { swing1Limit = value; Rebuild(); } }
    public float Swing2Limit { get => swing2Limit; set { swing2Limit = value; Rebuild(); } }

    /// <summary>Current twist about the axis from the built pose, in degrees.</summary>
    public float TwistAngle => twist is { IsValid: true } t ? t.Angle.Degree : 0f;

    internal override float AngularImpulse =>
        (cone is { IsValid: true } c ? MathF.Abs(c.Impulse) : 0f) + (twist is { IsValid: true } t ? MathF.Abs(t.Impulse) : 0f);

    internal override void Build(JWorld world, JRigidBody body1, JRigidBody body2, JVector pivot, JVector mainAxis)
    {
        socket = Add<BallSocket>(constraints, world, body1, body2);
        socket.Initialize(pivot);
        float swing = Math.Clamp(MathF.Max(MathF.Abs(swing1Limit), MathF.Abs(swing2Limit)), 0f, 179f);
        cone = Add<ConeLimit>(constraints, world, body1, body2);
        cone.Initialize(mainAxis, AngularLimit.FromDegree(0f, swing));
        cone.Softness = LimitSoftness;
        cone.Bias = LimitBias;
        float lo = Math.Clamp(MathF.Min(lowTwistLimit, highTwistLimit), -179f, 179f);
        float hi = Math.Clamp(MathF.Max(lowTwistLimit, highTwistLimit), -179f, 179f);
        twist = Add<Jitter2.Dynamics.Constraints.TwistAngle>(constraints, world, body1, body2);
        twist.Initialize(mainAxis, mainAxis, AngularLimit.FromDegree(lo, hi));
        twist.Softness = LimitSoftness;
        twist.Bias = LimitBias;
    }
}
