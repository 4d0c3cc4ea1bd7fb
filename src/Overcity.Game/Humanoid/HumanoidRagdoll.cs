using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Game.Humanoid;

/// <summary>
/// The limb bodies of a humanoid: a rigid body and collider on the hips, chest, head, upper and lower
/// arms and legs, tied by joints built in the rest pose. While animated the bodies are kinematic and
/// ride on the animated bones (their colliders are triggers, so rays and blows still find them); when
/// the character goes limp they turn dynamic, take the velocity it had and the animator stops.
/// </summary>
public sealed class HumanoidRagdoll : Behaviour
{
    /// <summary>One simulated limb and what it hangs from.</summary>
    public readonly record struct Limb(HumanBone Bone, HumanBone? Parent, Rigidbody Body, Collider Collider, Joint? Joint);

    /// <summary>Clothes and skin grip: a limp body scrapes to a stop instead of sliding like a crate on ice.</summary>
    private static readonly PhysicMaterial Skin = new(friction: 1.1f, bounciness: 0f);

    private readonly List<Limb> limbs = new(11);
    private Animator? animator;

    public IReadOnlyList<Limb> Limbs => limbs;
    public bool IsRagdolled { get; private set; }

    /// <summary>Limb bodies keep solid colliders while animated (for props that must be pushed); off by default.</summary>
    public bool SolidWhileAnimated { get; set; }

    private readonly record struct LimbPlan(HumanBone Bone, HumanBone? Parent, float MassShare, Func<GameObject, Collider> Shape, JointPlan Joint);
    private readonly record struct JointPlan(bool Hinge, Vector3 Axis, float Swing, float TwistLow, float TwistHigh, float HingeMin, float HingeMax);

    private static JointPlan Cone(Vector3 axis, float swing, float twist) => new(false, axis, swing, -twist, twist, 0, 0);
    // Knees and elbows bend one way only.
    private static JointPlan Hinge(float min, float max) => new(true, Vector3.UnitX, 0, 0, 0, min, max);

    private static Collider Capsule(GameObject go, float centreY, float radius, float height) =>
        go.AddComponent(new CapsuleCollider { Center = new Vector3(0, centreY, 0), Radius = radius, Height = height, Direction = 1 });

    private static readonly LimbPlan[] Plans =
    [
        new(HumanBone.Hips, null, 0.15f, go => go.AddComponent(new BoxCollider { Center = new Vector3(0, 0.0f, 0), Size = new Vector3(0.27f, 0.2f, 0.2f) }), default),
        new(HumanBone.Chest, HumanBone.Hips, 0.25f, go => go.AddComponent(new BoxCollider { Center = new Vector3(0, 0.08f, 0), Size = new Vector3(0.34f, 0.4f, 0.22f) }), Cone(Vector3.UnitY, 30f, 25f)),
        new(HumanBone.Head, HumanBone.Chest, 0.08f, go => go.AddComponent(new SphereCollider { Center = new Vector3(0, 0.12f, 0.01f), Radius = 0.12f }), Cone(Vector3.UnitY, 40f, 45f)),
        new(HumanBone.LeftUpperArm, HumanBone.Chest, 0.03f, go => Capsule(go, -0.145f, 0.05f, 0.29f), Cone(-Vector3.UnitY, 85f, 60f)),
        new(HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, 0.025f, go => Capsule(go, -0.2f, 0.045f, 0.4f), Hinge(-140f, 0f)),
        new(HumanBone.RightUpperArm, HumanBone.Chest, 0.03f, go => Capsule(go, -0.145f, 0.05f, 0.29f), Cone(-Vector3.UnitY, 85f, 60f)),
        new(HumanBone.RightLowerArm, HumanBone.RightUpperArm, 0.025f, go => Capsule(go, -0.2f, 0.045f, 0.4f), Hinge(-140f, 0f)),
        new(HumanBone.LeftUpperLeg, HumanBone.Hips, 0.10f, go => Capsule(go, -0.21f, 0.07f, 0.42f), Cone(-Vector3.UnitY, 60f, 30f)),
        new(HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, 0.05f, go => Capsule(go, -0.23f, 0.06f, 0.46f), Hinge(0f, 140f)),
        new(HumanBone.RightUpperLeg, HumanBone.Hips, 0.10f, go => Capsule(go, -0.21f, 0.07f, 0.42f), Cone(-Vector3.UnitY, 60f, 30f)),
        new(HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, 0.05f, go => Capsule(go, -0.23f, 0.06f, 0.46f), Hinge(0f, 140f)),
    ];

    /// <summary>
    /// Adds the limb bodies to a skeleton in its rest pose (the joints measure their limits from it) and
    /// returns the ragdoll component, added to the skeleton's object. The limbs share the person's mass.
    /// </summary>
    public static HumanoidRagdoll Build(Skeleton skeleton, float totalMass)
    {
        var ragdoll = skeleton.GameObject.AddComponent<HumanoidRagdoll>();
        float shares = 0f;
        foreach (var s in Plans) shares += s.MassShare;
        var byBone = new Dictionary<HumanBone, Rigidbody>();
        foreach (var plan in Plans)
        {
            var bone = skeleton.GetBone(plan.Bone);
            if (bone is null) continue;
            var go = bone.GameObject;
            var body = go.AddComponent(new Rigidbody { Mass = totalMass * plan.MassShare / shares, IsKinematic = true, UseGravity = true, Drag = 0.1f, AngularDrag = 0.8f });
            var collider = plan.Shape(go);
            collider.IsTrigger = true;
            collider.Material = Skin;
            byBone[plan.Bone] = body;
            Joint? joint = null;
            if (plan.Parent is { } parentBone && byBone.TryGetValue(parentBone, out var parentBody))
            {
                var j = plan.Joint;
                joint = j.Hinge
                    ? go.AddComponent(new HingeJoint { ConnectedBody = parentBody, Axis = j.Axis, UseLimits = true, MinAngle = j.HingeMin, MaxAngle = j.HingeMax })
                    : go.AddComponent(new CharacterJoint { ConnectedBody = parentBody, Axis = j.Axis, Swing1Limit = j.Swing, Swing2Limit = j.Swing, LowTwistLimit = j.TwistLow, HighTwistLimit = j.TwistHigh });
            }
            ragdoll.limbs.Add(new Limb(plan.Bone, plan.Parent, body, collider, joint));
        }
        // Limbs of one body never push each other: a hand resting on a thigh would otherwise kick the
        // two apart the moment the body goes limp. The joint limits keep the pose believable. The pairs
        // are forgotten when the limbs are destroyed.
        var limbs = ragdoll.limbs;
        for (int i = 0; i < limbs.Count; i++)
            for (int k = i + 1; k < limbs.Count; k++)
                PhysicsSystem.Of(skeleton.World).IgnoreCollision(limbs[i].Collider, limbs[k].Collider);
        return ragdoll;
    }

    protected override void Awake() => animator = GetComponent<Animator>();

    /// <summary>Goes limp: every limb turns dynamic with <paramref name="velocity"/>, and the animation stops.</summary>
    public void GoLimp(Vector3 velocity)
    {
        if (IsRagdolled) return;
        IsRagdolled = true;
        if (animator is not null) animator.Enabled = false;
        for (int i = 0; i < limbs.Count; i++)
        {
            var l = limbs[i];
            l.Collider.IsTrigger = false;
            l.Body.IsKinematic = false;
            l.Body.Velocity = velocity;
            l.Body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Takes the body back: limbs follow the animation again from the next pose it writes.</summary>
    public void GoAnimated()
    {
        if (!IsRagdolled) return;
        IsRagdolled = false;
        for (int i = 0; i < limbs.Count; i++)
        {
            var l = limbs[i];
            l.Body.IsKinematic = true;
            l.Collider.IsTrigger = !SolidWhileAnimated;
        }
        if (animator is not null) animator.Enabled = true;
    }

    /// <summary>Pushes every limb by a change of velocity (a blast, a car), waking the limp body.</summary>
    public void AddVelocity(Vector3 deltaV)
    {
        if (!IsRagdolled) return;
        for (int i = 0; i < limbs.Count; i++) limbs[i].Body.AddForce(deltaV, ForceMode.VelocityChange);
    }

    /// <summary>The limb body of a bone, or null.</summary>
    public Rigidbody? BodyOf(HumanBone bone)
    {
        for (int i = 0; i < limbs.Count; i++) if (limbs[i].Bone == bone) return limbs[i].Body;
        return null;
    }

    /// <summary>The fastest a limb moves now (a body still tumbling does not get up).</summary>
    public float FastestLimbSpeed()
    {
        float max = 0f;
        for (int i = 0; i < limbs.Count; i++) max = MathF.Max(max, limbs[i].Body.Velocity.Length());
        return max;
    }
}
