using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Game.Humanoid;
using Overcity.Game.Hero;
using Overcity.Game.City.People;

namespace Overcity.Game.Assets.PhysicsLab;

/// <summary>Builds the lab's people: a humanoid with limb bodies, dressed in an outfit.</summary>
internal static class LabCharacters
{
    public static (HumanoidParts parts, HumanoidRagdoll ragdoll) Spawn(string name, Outfit outfit, Vector3 position, float yawDegrees)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = Rotation.Euler(0, yawDegrees, 0);
        var parts = HumanoidCharacter.Build(root, outfit);
        var ragdoll = HumanoidRagdoll.Build(parts.Skeleton, PersonTuning.Standard.Mass);
        return (parts, ragdoll);
    }

    /// <summary>Where a limp body lies: the root goes under the hips, facing so the get-up clip lines up with it.</summary>
    public static (Vector3 position, Quaternion rotation, bool onBack) RestingPose(Skeleton skeleton, float groundY)
    {
        var hips = skeleton.GetBone(HumanBone.Hips)!;
        var head = skeleton.GetBone(HumanBone.Head)!.Position;
        var feet = (skeleton.GetBone(HumanBone.LeftFoot)!.Position + skeleton.GetBone(HumanBone.RightFoot)!.Position) * 0.5f;
        var toHead = MathX.SafeNormalize(new Vector3(head.X - feet.X, 0, head.Z - feet.Z));
        if (toHead == Vector3.Zero) toHead = Vector3.UnitZ;
        // The belly faces along the hips' forward axis: up means lying on the back.
        bool onBack = hips.Forward.Y > 0f;
        // Getting up from the back starts with the head behind the root; from the belly, ahead of it.
        var forward = onBack ? -toHead : toHead;
        var rotation = Rotation.LookRotation(forward);
        var position = new Vector3(hips.Position.X, groundY, hips.Position.Z) - forward * (onBack ? -0.15f : 0.1f);
        return (position, rotation, onBack);
    }
}

/// <summary>
/// Walks its character round a circle with the animator's root motion; now and then it is knocked over,
/// lies limp for a while and gets up again, from the back or the belly as it fell. A ray keeps it on the
/// ground and is drawn so the queries can be seen.
/// </summary>
internal sealed class CircleWalker : Behaviour, IAnimatorMoveReceiver
{
    public float Forward = 0.5f;
    public Vector3 Centre;
    public float Radius = 3f;
    public bool Clockwise = true;
    public float KnockEvery = 9f;
    public float LieFor = 2.5f;

    private Animator animator = null!;
    private HumanoidRagdoll ragdoll = null!;
    private float timer;
    private float lying = -1f;
    private float groundY;

    protected override void Start()
    {
        animator = GetComponent<Animator>()!;
        ragdoll = GetComponent<HumanoidRagdoll>()!;
        timer = KnockEvery * (0.4f + 0.6f * World.Random.Simulation.Value);
        groundY = Transform.Position.Y;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (ragdoll.IsRagdolled)
        {
            lying -= dt;
            if (lying <= 0f && ragdoll.FastestLimbSpeed() < 0.3f) StandUp();
            return;
        }
        animator.SetFloat(HumanoidParams.Forward, Forward, 0.1f, dt);
        timer -= dt;
        if (timer <= 0f && animator.GetCurrentStateInfo(HumanoidParams.BaseLayer).IsName(HumanoidParams.GroundedState))
        {
            timer = KnockEvery;
            KnockDown();
        }
    }

    private void KnockDown()
    {
        // A shove from ahead topples the walker backwards; one from behind throws it on its face.
        var rng = World.Random.Simulation;
        var push = rng.Chance(0.5f)
            ? Transform.Forward * -2.2f + Vector3.UnitY * 1.2f + Transform.Right * rng.Range(-0.6f, 0.6f)
            : Transform.Forward * 1.2f + Vector3.UnitY * 0.6f;
        ragdoll.GoLimp(animator.Velocity + push);
        lying = LieFor;
    }

    private void StandUp()
    {
        var (position, rotation, onBack) = LabCharacters.RestingPose(animator.Skeleton!, groundY);
        // Bodies that ride on the bones must not be dragged by the root's jump under the hips.
        var hips = animator.Skeleton!.GetBone(HumanBone.Hips)!;
        var hipsPose = (hips.Position, hips.Rotation);
        Transform.SetPositionAndRotation(position, rotation);
        hips.SetPositionAndRotation(hipsPose.Position, hipsPose.Rotation);
        ragdoll.GoAnimated();
        animator.SetTrigger(onBack ? HumanoidParams.GetUpFromBack : HumanoidParams.GetUpFromBelly);
    }

    public void OnAnimatorMove(Animator a)
    {
        if (ragdoll.IsRagdolled) return;
        var t = Transform;
        float dt = a.LastDeltaTime;
        var step = a.DeltaPosition;
        // Head along the circle, leaning in or out to get back onto it after a fall moved the walker.
        var fromCentre = new Vector3(t.Position.X - Centre.X, 0, t.Position.Z - Centre.Z);
        var outward = MathX.SafeNormalize(fromCentre);
        if (outward == Vector3.Zero) outward = Vector3.UnitX;
        var tangent = Clockwise ? new Vector3(outward.Z, 0, -outward.X) : new Vector3(-outward.Z, 0, outward.X);
        float drift = fromCentre.Length() - Radius;
        var wanted = MathX.SafeNormalize(tangent - outward * Math.Clamp(drift * 0.8f, -1.5f, 1.5f));
        float yaw = MathX.SignedAngle(t.Forward with { Y = 0 }, wanted, Vector3.UnitY);
        float maxTurn = 200f * dt;
        var rotation = Quaternion.Normalize(Rotation.Euler(0, Math.Clamp(yaw, -maxTurn, maxTurn), 0) * t.Rotation);

        var position = t.Position + new Vector3(step.X, 0, step.Z);
        var origin = position + Vector3.UnitY * 1f;
        var rays = RenderSystem.Of(World).DebugLines;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, 2f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.Point.Y - groundY < MaxStepUp)
        {
            position.Y = hit.Point.Y;
            groundY = hit.Point.Y;
            rays.Line(origin, hit.Point, new Color(0.35f, 1f, 0.45f));
        }
        else
        {
            // Too high to step onto (a crate, a body on the ground): walk on at the same height.
            position.Y = groundY;
            rays.Ray(origin, -Vector3.UnitY * 2f, new Color(1f, 0.35f, 0.3f));
        }
        t.SetPositionAndRotation(position, rotation);
    }

    private const float MaxStepUp = 0.35f;
}

/// <summary>Drops a limp body from above the stairs every few seconds, reusing the oldest of five.</summary>
internal sealed class RagdollDropper : Behaviour
{
    public float Interval = 2.5f;
    public int Count = 5;
    public Vector3 DropPoint = new(7f, 4f, 3f);

    private readonly List<(HumanoidParts parts, HumanoidRagdoll ragdoll)> bodies = [];
    private float timer = 0.5f;
    private int next;

    protected override void FixedUpdate()
    {
        timer -= Time.FixedDeltaTime;
        var rays = RenderSystem.Of(World).DebugLines;
        if (Physics.Raycast(DropPoint, -Vector3.UnitY, out var hit, 10f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            rays.Line(DropPoint, hit.Point, new Color(1f, 0.8f, 0.2f));
        if (timer > 0f) return;
        timer = Interval;
        var rng = World.Random.Simulation;
        var spot = DropPoint + new Vector3(rng.Range(-1.2f, 1.2f), rng.Range(0f, 1f), rng.Range(-0.6f, 0.6f));
        float yaw = rng.Range(0f, 360f);
        if (bodies.Count < Count)
        {
            var outfit = Outfits.Pedestrian((ulong)(100 + bodies.Count));
            var made = LabCharacters.Spawn($"Ragdoll {bodies.Count + 1}", outfit, spot, yaw);
            bodies.Add(made);
            Drop(made, rng);
            return;
        }
        var reused = bodies[next];
        next = (next + 1) % bodies.Count;
        reused.ragdoll.GoAnimated();
        reused.parts.Animator.Transform.SetPositionAndRotation(spot, Rotation.Euler(0, yaw, 0));
        reused.parts.Skeleton.ResetToRest();
        Drop(reused, rng);
    }

    private static void Drop((HumanoidParts parts, HumanoidRagdoll ragdoll) body, Pcg32 rng)
    {
        var v = new Vector3(rng.Range(-1.5f, 1.5f), rng.Range(-1f, 1f), rng.Range(-1.5f, 1.5f));
        body.ragdoll.GoLimp(v);
        var chest = body.ragdoll.BodyOf(HumanBone.Chest);
        chest?.AddTorque(new Vector3(rng.Range(-30f, 30f), rng.Range(-10f, 10f), rng.Range(-30f, 30f)), ForceMode.Impulse);
    }
}
