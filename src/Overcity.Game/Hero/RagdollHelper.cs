using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Humanoid;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Hero;

/// <summary>
/// Switches a character between animation and a limp body. Going limp, the limb bodies turn dynamic with
/// the speed the character had and the animator stops; the invisible root follows the body. Getting up,
/// the limbs follow the animation again, the root turns so the get-up clip lines up with the body, and the
/// clip is chosen by the side the body lies on.
/// </summary>
public sealed class RagdollHelper : Behaviour, IStateHashed
{
    public enum RagdollState
    {
        animated = 0,
        ragdolled = 1,
        blendToAnim = 2,
    }

    public sealed class BodyPart
    {
        public required Transform transform;
        public Vector3 storedPosition;
        public Quaternion storedRotation = Quaternion.Identity;
    }

    public RagdollState state = RagdollState.animated;
    [NotHashed("a tuning value")]
    public float ragdollToAnimBlendTime = 0.5f;
    [NotHashed("a tuning value")]
    public float animToGetUpTransitionTime = 0.05f;
    public float ragdollingEndTime = -100f;
    public Vector3 ragdolledHipPosition, ragdolledHeadPosition, ragdolledFeetPosition;
    public readonly List<BodyPart> bodyParts = [];
    public Animator? anim;
    public Transform? hips;
    [NotHashed("a tuning value")]
    public float intervalOfRootUpdate = 1f;
    public float lastUpdateTime;

    /// <summary>Its part of the state hash: where the limp spell stands and where the body lay (hips, head and feet).</summary>
    public void HashState(StateHasher hash) =>
        hash.Add((int)state).Add(ragdollingEndTime).Add(lastUpdateTime).Add(ragdolledHipPosition)
            .Add(ragdolledHeadPosition).Add(ragdolledFeetPosition);

    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliderScratch = [];
    private ThirdPersonCharacter? controller;

    #pragma warning disable IDE1006 // names the game's stored data and callers rely on
    /// <summary>True while limp or getting up; setting it starts or ends a limp spell.</summary>
    public bool ragdolled
    #pragma warning restore IDE1006
    {
        get => state != RagdollState.animated;
        set
        {
            if (value) GoLimp();
            else StandUp();
        }
    }

    /// <summary>False while the limb bodies are out of the simulation (an animated person far from the camera).</summary>
    [field: NotHashed("the physics hash sees the limbs' bodies in the world or out of it")]
    public bool LimbsInWorld { get; private set; } = true;

    /// <summary>Takes the limb bodies out of the simulation, or puts them back on the bones.</summary>
    public void SetLimbsInWorld(bool inWorld)
    {
        if (LimbsInWorld == inWorld) return;
        // Bodies gathered before the character started are not all there yet.
        if (bodies.Count < 2) CollectBodies();
        LimbsInWorld = inWorld;
        for (int i = 1; i < bodies.Count; i++)
            if (bodies[i].IsAlive()) bodies[i].InSimulation = inWorld;
    }

    protected override void OnEnable() => LimbCulling.Of(World).Add(this);

    protected override void OnDisable() => LimbCulling.Of(World).Remove(this);

    /// <summary>The physics bodies of the character, the root's first (a ragdoll needs at least two).</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Raised when the character starts to get up, with true for getting up from the back.</summary>
    public event Action<bool>? GettingUp;

    protected override void Start()
    {
        ragdollToAnimBlendTime = 0f;
        anim = GetComponent<Animator>();
        controller = GetComponent<ThirdPersonCharacter>();
        hips = anim?.GetBoneTransform(HumanBone.Hips);
        CollectBodies();
        IgnoreOwnLimbs();
        // A character that was never limp stays where it was put.
        SetKinematic(true, moveRoot: false);
        bodyParts.Clear();
        GameObject.GetComponentsInChildren(colliderScratch);
        var seen = new HashSet<Transform>();
        foreach (var c in colliderScratch)
            if (seen.Add(c.Transform)) bodyParts.Add(new BodyPart { transform = c.Transform });
    }

    /// <summary>The carrying capsule never meets the limbs inside it (deep overlaps every step cost the most).</summary>
    private void IgnoreOwnLimbs()
    {
        if (bodies.Count < 2) return;
        var rootColliders = new List<Collider>();
        bodies[0].GameObject.GetComponents(rootColliders);
        if (rootColliders.Count == 0) return;
        var physics = PhysicsSystem.Of(World);
        for (int i = 1; i < bodies.Count; i++)
        {
            colliderScratch.Clear();
            bodies[i].GameObject.GetComponents(colliderScratch);
            foreach (var limb in colliderScratch)
                foreach (var own in rootColliders) physics.IgnoreCollision(own, limb);
        }
    }

    private void CollectBodies()
    {
        bodies.Clear();
        GameObject.GetComponentsInChildren(bodies);
    }

    /// <summary>True when the limp body still moves faster than <paramref name="speed"/> (it does not get up yet).</summary>
    public bool StillTumbling(float speed) => bodies.Count > 2 && bodies[1].IsAlive() && bodies[1].Velocity.Length() > speed;

    /// <summary>
    /// Cuts a get-up short, so that the next request to go limp is obeyed (death must fell a character
    /// that is just rising; a knock-down during the get-up is still ignored).
    /// </summary>
    public void InterruptGetUp()
    {
        if (state == RagdollState.blendToAnim) state = RagdollState.animated;
    }

    private void GoLimp()
    {
        if (state != RagdollState.animated) return;
        // A body far from the camera falls with its limbs all the same.
        SetLimbsInWorld(true);
        if (!SetKinematic(false)) return;
        if (anim is not null) anim.Enabled = false;
        state = RagdollState.ragdolled;
        lastUpdateTime = PhysicsTime;
    }

    private void StandUp()
    {
        if (state != RagdollState.ragdolled) return;
        SetKinematic(true);
        ragdollingEndTime = PhysicsTime;
        if (anim is not null) anim.Enabled = true;
        state = RagdollState.blendToAnim;
        foreach (var part in bodyParts)
        {
            if (!part.transform.IsAlive()) continue;
            part.storedPosition = part.transform.Position;
            part.storedRotation = part.transform.Rotation;
        }
        ragdolledFeetPosition = FeetPosition();
        ragdolledHeadPosition = anim?.GetBoneTransform(HumanBone.Head)?.Position ?? Transform.Position;
        ragdolledHipPosition = hips?.Position ?? Transform.Position;
        bool onBack = hips is not null && hips.Forward.Y > 0f;
        anim?.SetTrigger(onBack ? HumanoidParams.GetUpFromBack : HumanoidParams.GetUpFromBelly);
        GettingUp?.Invoke(onBack);
    }

    /// <summary>
    /// Animated: the root's capsule carries the character and the limbs ride on the bones as triggers.
    /// Limp: the root is a kinematic shell without a collider and the limbs are solid dynamic bodies.
    /// </summary>
    private bool SetKinematic(bool animated, bool moveRoot = true)
    {
        if (bodies.Count < 2) CollectBodies();
        if (bodies.Count < 2) return false;
        var root = bodies[0];
        var second = bodies[1];
        var rootCollider = root.GetComponent<Collider>();
        if (rootCollider is not null) rootCollider.Enabled = animated;
        root.Velocity = Vector3.Zero;
        root.IsKinematic = !animated;
        root.UseGravity = animated;
        if (moveRoot) MoveRootTo(second.Transform.Position, second.Transform);

        var limpVelocity = controller?.velocity ?? Vector3.Zero;
        for (int i = 1; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsAlive()) continue;
            b.IsKinematic = animated;
            colliderScratch.Clear();
            b.GameObject.GetComponents(colliderScratch);
            foreach (var c in colliderScratch) c.IsTrigger = animated;
            if (!animated)
            {
                b.Velocity = limpVelocity;
                b.AngularVelocity = Vector3.Zero;
            }
        }
        return true;
    }

    /// <summary>Moves the root without dragging <paramref name="keep"/> (and the limbs under it) along.</summary>
    private void MoveRootTo(Vector3 position, Transform keep)
    {
        var pose = (keep.Position, keep.Rotation);
        Transform.Position = position;
        keep.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>Called by the controller at the start of every physics step.</summary>
    public void ManualFixedUpdate()
    {
        if (state == RagdollState.animated) return;
        float now = PhysicsTime;
        if (now - lastUpdateTime >= intervalOfRootUpdate && hips is not null)
        {
            // The invisible root keeps up with the limp body, so cameras, rays and spawners find it there.
            lastUpdateTime = now;
            MoveRootTo(hips.Position, hips);
        }
        if (state == RagdollState.blendToAnim && BlendAmount(now) <= 0f) state = RagdollState.animated;
    }

    protected override void AfterAnimation()
    {
        if (state != RagdollState.blendToAnim) return;
        float now = PhysicsTime;
        if (now <= ragdollingEndTime + animToGetUpTransitionTime) AlignRootWithBody();
        float amount = BlendAmount(now);
        if (amount <= 0f) return;
        // Until the get-up clip takes over, the body is shown where it lay.
        for (int i = 0; i < bodyParts.Count; i++)
        {
            var part = bodyParts[i];
            var t = part.transform;
            if (t == Transform || !t.IsAlive()) continue;
            if (t == hips) t.Position = Vector3.Lerp(t.Position, part.storedPosition, amount);
            t.Rotation = Quaternion.Slerp(t.Rotation, part.storedRotation, amount);
        }
    }

    /// <summary>Turns the root so the animated body points from feet to head the way the limp body did.</summary>
    private void AlignRootWithBody()
    {
        var head = anim?.GetBoneTransform(HumanBone.Head);
        if (head is null) return;
        var animatedDir = Flat(head.Position - FeetPosition());
        var lyingDir = Flat(ragdolledHeadPosition - ragdolledFeetPosition);
        if (animatedDir == Vector3.Zero || lyingDir == Vector3.Zero) return;
        float yaw = MathX.SignedAngle(animatedDir, lyingDir, Vector3.UnitY);
        if (MathF.Abs(yaw) < 0.01f) return;
        Transform.Rotation = Quaternion.Normalize(Transform.Rotation * Rotation.AngleAxis(yaw, Vector3.UnitY));
        // The controller restores its stored heading every step: the new heading is the one to keep.
        if (controller is not null) controller.prevRotationY = Transform.Rotation;
    }

    private float BlendAmount(float now)
    {
        float sinceEnd = now - ragdollingEndTime - animToGetUpTransitionTime;
        // With no blend time the body jumps to the clip's pose once the short transition is over.
        if (ragdollToAnimBlendTime <= 0f) return sinceEnd <= 0f ? 1f : 0f;
        return MathX.Clamp01(1f - sinceEnd / ragdollToAnimBlendTime);
    }

    private Vector3 FeetPosition()
    {
        var left = anim?.GetBoneTransform(HumanBone.LeftFoot);
        var right = anim?.GetBoneTransform(HumanBone.RightFoot);
        if (left is null || right is null) return Transform.Position;
        return (left.Position + right.Position) * 0.5f;
    }

    private static Vector3 Flat(Vector3 v) => MathX.SafeNormalize(v with { Y = 0f });

    private float PhysicsTime => (float)World.Clock.FixedTime;
}
