/*
 * Parks the joints of a jointed body at start and rebuilds them once on demand. Awake walks the
 * object and its children, inactive ones included, and moves the settings of each character or
 * hinge joint into a CharacterJointDisabler on the same object. The list of these copies is what
 * links the two phases: ActivateRagdoll walks it, frees each limb and lets the copy recreate its
 * joint and remove itself. Awake must have run first, or there is nothing to rebuild.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Game.Hero;

/// <summary>
/// Keeps a body's ragdoll joints switched off (saved aside, limbs kinematic and without colliders)
/// until death, then rebuilds them so the body falls limp.
/// </summary>
public sealed class RagdollEnabler : Behaviour
{
    /// <summary>
    /// Holds one entry per parked joint, so an object with two joints appears twice; it is empty
    /// before Awake and again after ActivateRagdoll.
    /// </summary>
    public readonly List<CharacterJointDisabler> _jointDisablers = [];

    private Rigidbody? ownBody;
    private Collider? ownCollider;

    protected override void Awake()
    {
        foreach (var body in GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            body.CollisionDetection = CollisionDetectionMode.Continuous;
        foreach (var joint in GameObject.GetComponentsInChildren<Joint>(includeInactive: true))
        {
            // Other joint types stay in place, because a saved copy can rebuild only these two:
            // anything else would leave IsHinge false and come back as a CharacterJoint.
            if (joint is not (CharacterJoint or HingeJoint)) continue;
            var go = joint.GameObject;
            var collider = go.GetComponent<Collider>();
            if (collider is not null) collider.Enabled = false;
            var body = go.GetComponent<Rigidbody>();
            if (body is not null) body.IsKinematic = true;
            var saved = go.AddComponent<CharacterJointDisabler>();
            // The settings must be read before the joint is destroyed below, since the copy is
            // then their only record.
            saved.CopyFrom(joint);
            _jointDisablers.Add(saved);
            Destroy(joint);
        }
        ownBody = GetComponent<Rigidbody>();
        ownCollider = GetComponent<Collider>();
        if (ownBody is not null) ownBody.UseGravity = false;
        if (ownCollider is not null) ownCollider.Enabled = false;
    }

    /// <summary>Switches the ragdoll on: gravity and colliders back, every saved joint rebuilt. Returns the own body.</summary>
    public Rigidbody? ActivateRagdoll()
    {
        if (ownBody is not null)
        {
            ownBody.UseGravity = true;
            // Constraints set on the body earlier are dropped for good, as nothing stores them.
            ownBody.Constraints = RigidbodyConstraints.None;
        }
        if (ownCollider is not null) ownCollider.Enabled = true;
        foreach (var saved in _jointDisablers)
        {
            // A limb destroyed in the meantime takes its copy with it; it is skipped and the
            // others are still rebuilt.
            if (!saved.IsAlive()) continue;
            var go = saved.GameObject;
            var collider = go.GetComponent<Collider>();
            if (collider is not null) collider.Enabled = true;
            var body = go.GetComponent<Rigidbody>();
            if (body is not null) body.IsKinematic = false;
            saved.CreateJointAndDestoryThis();
        }
        // The copies are used up, so a second call rebuilds no joints and only sets the own body
        // and collider again.
        _jointDisablers.Clear();
        return ownBody;
    }
}

/// <summary>A saved copy of one ragdoll joint, turned back into the joint on demand.</summary>
public sealed class CharacterJointDisabler : Behaviour
{
    public Rigidbody? ConnectedBody;
    public System.Numerics.Vector3 Anchor;
    public System.Numerics.Vector3 Axis;
    public bool AutoConfigureConnectedAnchor = true;
    public System.Numerics.Vector3 ConnectedAnchor;
    public System.Numerics.Vector3 SwingAxis;
    public float LowTwistLimit;
    public float HighTwistLimit;
    public float Swing1Limit;
    public float Swing2Limit;
    public float BreakForce = float.PositiveInfinity;
    public float BreakTorque = float.PositiveInfinity;
    public bool EnableCollision;
    /// <summary>Knees and elbows are hinges: their bend limits are kept too.</summary>
    public bool IsHinge;
    public bool UseLimits;
    public float MinAngle;
    public float MaxAngle;

    public void CopyFrom(Joint joint)
    {
        ConnectedBody = joint.ConnectedBody;
        Anchor = joint.Anchor;
        Axis = joint.Axis;
        AutoConfigureConnectedAnchor = joint.AutoConfigureConnectedAnchor;
        ConnectedAnchor = joint.ConnectedAnchor;
        BreakForce = joint.BreakForce;
        BreakTorque = joint.BreakTorque;
        EnableCollision = joint.EnableCollision;
        // Only the fields of the matching type are filled. A hinge bending from 0 to 120 sets
        // IsHinge, MinAngle 0 and MaxAngle 120, while its twist and swing fields keep their
        // defaults and are not read on rebuilding.
        if (joint is CharacterJoint c)
        {
            SwingAxis = c.SwingAxis;
            LowTwistLimit = c.LowTwistLimit;
            HighTwistLimit = c.HighTwistLimit;
            Swing1Limit = c.Swing1Limit;
            Swing2Limit = c.Swing2Limit;
        }
        else if (joint is HingeJoint h)
        {
            IsHinge = true;
            UseLimits = h.UseLimits;
            MinAngle = h.MinAngle;
            MaxAngle = h.MaxAngle;
        }
    }

    /// <summary>Adds a joint with every saved setting and removes this copy.</summary>
    public Joint CreateJointAndDestoryThis()
    {
        Joint joint = IsHinge
            ? new HingeJoint { UseLimits = UseLimits, MinAngle = MinAngle, MaxAngle = MaxAngle }
            : new CharacterJoint { SwingAxis = SwingAxis, LowTwistLimit = LowTwistLimit, HighTwistLimit = HighTwistLimit, Swing1Limit = Swing1Limit, Swing2Limit = Swing2Limit };
        joint.ConnectedBody = ConnectedBody;
        joint.Anchor = Anchor;
        joint.Axis = Axis;
        joint.EnableCollision = EnableCollision;
        joint.BreakForce = BreakForce;
        joint.BreakTorque = BreakTorque;
        joint.AutoConfigureConnectedAnchor = AutoConfigureConnectedAnchor;
        // The saved connected anchor counts only when it was set by hand; with auto-configuration
        // on, it is left out.
        if (!AutoConfigureConnectedAnchor) joint.ConnectedAnchor = ConnectedAnchor;
        // The joint is attached only once its settings are complete.
        GameObject.AddComponent(joint);
        Destroy(this);
        return joint;
    }
}
