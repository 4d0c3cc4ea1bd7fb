using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overcity.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Overcity.Engine.Physics;

/// <summary>
/// The physics world of one game world. Each fixed step it pushes moved transforms and kinematic targets
/// into the simulation, steps it on one thread (so runs repeat exactly within a process), writes bodies
/// back to their transforms and then calls the contact and trigger handlers. Colliders and bodies add
/// themselves when enabled; the system is created on first use, so scenes need not add it.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    private readonly JWorld jworld;
    private readonly List<Rigidbody> bodies = new(256);
    private readonly List<Collider> staticColliders = new(1024);
    /// <summary>Static colliders whose object moved since the last step.</summary>
    private readonly List<Collider> movedStatics = new(64);
    private readonly List<Collider> dirty = new(64);
    private readonly List<Collider> scratchColliders = new(32);
    private readonly int[] layerMasks = new int[Layers.Count];
    private readonly HashSet<long> ignoredColliderPairs = [];
    private readonly Dictionary<(ulong, ulong), int> ignoredBodyPairs = [];
    private readonly ContactTracker contacts;
    private bool disposed;

    public PhysicsSystem()
    {
        jworld = new JWorld();
        jworld.Gravity = new JVector(0f, -9.81f, 0f);
        // Contacts and joints solved in a fixed order, so a seed and an input script replay in any process.
        jworld.SolveMode = Jitter2.SolveMode.Deterministic;
        Array.Fill(layerMasks, ~0);
        contacts = new ContactTracker(this, jworld.NarrowPhaseFilter);
        jworld.NarrowPhaseFilter = contacts;
        jworld.BroadPhaseFilter = new PairFilter(this);
        preRay = RayPreFilter;
        postRay = RayPostFilter;
        postRayAll = RayPostFilterAll;
        preSweep = SweepPreFilter;
        postSweep = SweepPostFilter;
    }

    /// <summary>The physics system of a world, created and added when first asked for.</summary>
    public static PhysicsSystem Of(World world)
    {
        if (lastWorld == world && lastSystem is { disposed: false }) return lastSystem;
        var system = world.GetSystem<PhysicsSystem>() ?? world.AddSystem(new PhysicsSystem());
        lastWorld = world;
        lastSystem = system;
        return system;
    }

    [ThreadStatic] private static World? lastWorld;
    [ThreadStatic] private static PhysicsSystem? lastSystem;

    /// <summary>Runs after the fixed updates of behaviours; animation systems that feed kinematic bodies go first.</summary>
    public override int Order => 100;

    public Vector3 Gravity
    {
        get => jworld.Gravity.ToV();
        set => jworld.Gravity = value.ToJ();
    }

    /// <summary>Solver passes per step; more make stacks and ragdolls stiffer at a cost.</summary>
    public int SolverIterations
    {
        get => jworld.SolverIterations.solver;
        set => jworld.SolverIterations = (Math.Max(1, value), jworld.SolverIterations.relaxation);
    }

    /// <summary>Sub-steps per step: a cheaper way than iterations to make joints hold.</summary>
    public int SubstepCount
    {
        get => jworld.SubstepCount;
        set => jworld.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether resting bodies fall asleep (they wake when touched or pushed).</summary>
    public bool AllowSleeping
    {
        get => jworld.AllowDeactivation;
        set => jworld.AllowDeactivation = value;
    }

    /// <summary>
    /// Bytes allocated inside the simulation library's steps so far (our contact filters run in there too
    /// and allocate nothing): benchmarks subtract it to show what our own layer allocates.
    /// </summary>
    public long SimulationBytesAllocated { get; private set; }

    public int BodyCount => bodies.Count;
    public int StaticColliderCount => staticColliders.Count;
    /// <summary>Static colliders whose placement the last step brought up to date (those that moved).</summary>
    public int ScenerySyncedLastStep { get; private set; }
    public PhysicsDebug Debug { get; } = new();


    // --- the step -----------------------------------------------------------------------

    public override void BeginFrame()
    {
        Debug.BeginFrame();
        RestoreTruePoses();
    }

    public override void Animate(float dt) => ShowInterpolatedPoses();

    public override void FixedStep(float dt)
    {
        if (disposed || dt <= 0f) return;
        FlushChanges();
        RefreshLayersIfChanged();
        RebuildPendingJoints();
        for (int i = 0; i < bodies.Count; i++) PushBody(bodies[i], dt);
        // Only the scenery that moved: a still city costs nothing here however big it is.
        ScenerySyncedLastStep = movedStatics.Count;
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var c = movedStatics[i];
            c.moveQueued = false;
            if (c.staticIndex >= 0) PushStatic(c);
        }
        movedStatics.Clear();
        FlushChanges();
        contacts.BeginStep();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        jworld.Step(dt, false);
        SimulationBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        for (int i = 0; i < bodies.Count; i++) PullBody(bodies[i]);
        // Parents wrote their children's transforms too: none of that counts as code moving them.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.syncedVersion = rb.Transform.Version;
            if (rb.Interpolate)
            {
                rb.currentPosition = rb.body!.Position.ToV();
                rb.currentRotation = rb.body.Orientation.ToQ();
            }
        }
        if (joints.Count > 0) BreakOverloadedJoints(dt);
        contacts.EndStep();
    }

    private void PushBody(Rigidbody rb, float dt)
    {
        if (!rb.inSimulation) return;
        var b = rb.body!;
        var t = rb.Transform;
        if (t.Version != rb.syncedVersion)
        {
            // Code moved the transform: the body goes there at once. A kinematic body moved a little (a limb
            // on its bone) goes there without a trip through the broad phase.
            if (rb.IsKinematic && !rb.hasMoveTarget && !rb.hasRotateTarget
                && Vector3.DistanceSquared(t.Position, b.Position.ToV()) < FollowReach * FollowReach) Follow(rb, t);
            else Teleport(rb);
        }
        if (rb.Interpolate)
        {
            rb.previousPosition = b.Position.ToV();
            rb.previousRotation = b.Orientation.ToQ();
        }
        if (rb.dampingStep != dt)
        {
            b.Damping = rb.DampingFor(dt);
            rb.dampingStep = dt;
        }
        if (rb.IsKinematic)
        {
            PushKinematic(rb, b, dt);
            return;
        }
        if (rb.Constraints != RigidbodyConstraints.None) rb.MaskPendingByConstraints();
        if (rb.pendingDeltaV != Vector3.Zero)
        {
            b.Velocity += rb.pendingDeltaV.ToJ();
            rb.pendingDeltaV = Vector3.Zero;
        }
        if (rb.pendingAngularImpulse != Vector3.Zero)
        {
            var local = JVector.ConjugatedTransform(rb.pendingAngularImpulse.ToJ(), b.Orientation);
            var inv = b.InverseInertia;
            var spin = JVector.Transform(JVector.Transform(local, inv), b.Orientation);
            b.AngularVelocity += spin;
            rb.pendingAngularImpulse = Vector3.Zero;
        }
        if (rb.pendingDeltaW != Vector3.Zero)
        {
            b.AngularVelocity += rb.pendingDeltaW.ToJ();
            rb.pendingDeltaW = Vector3.Zero;
        }
        if (rb.CollisionDetection == CollisionDetectionMode.Discrete)
        {
            // A body that would cross more than half its own size in one step is swept this step.
            float travel = b.Velocity.Length() * dt;
            bool fast = travel > 0.5f * rb.minExtent;
            if (fast != rb.autoCcd)
            {
                rb.autoCcd = fast;
                b.EnableCcd = fast;
            }
        }
    }

    private static void PushKinematic(Rigidbody rb, JRigidBody b, float dt)
    {
        var v = JVector.Zero;
        var w = JVector.Zero;
        if (rb.hasMoveTarget)
        {
            v = (rb.moveTarget.ToJ() - b.Position) * (1f / dt);
            rb.hasMoveTarget = false;
        }
        if (rb.hasRotateTarget)
        {
            var current = b.Orientation.ToQ();
            var delta = Quaternion.Normalize(rb.rotateTarget * Quaternion.Inverse(current));
            if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
            float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
            if (sinHalf > 1e-7f)
            {
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
                w = (axis * (angle / dt)).ToJ();
            }
            rb.hasRotateTarget = false;
        }
        b.Velocity = v;
        b.AngularVelocity = w;
        rb.kinematicMoving = v.LengthSquared() > 0f || w.LengthSquared() > 0f;
        if (rb.kinematicMoving) b.SetActivationState(true);
    }

    internal void QueueStaticMove(Collider c) => movedStatics.Add(c);

    private void PushStatic(Collider c)
    {
        var t = c.FastTransform;
        if (t.Version == c.placedVersion) return;
        // A new scale, or a new parent that may carry a body, needs a rebuild rather than a move.
        if (t.LossyScale != c.placedScale || t.Parent != c.placedParent)
        {
            c.placedVersion = t.Version;
            MarkDirty(c); // rebuilt after the loop: a rebuild reorders the list being walked
            return;
        }
        var host = c.host!;
        StaticPose(c, out var position, out var rotation);
        host.Position = position.ToJ();
        host.Orientation = rotation.ToJ();
        c.placedVersion = t.Version;
    }

    /// <summary>Where a static collider's holder stands: on its one primitive, or on its object.</summary>
    private static void StaticPose(Collider c, out Vector3 position, out Quaternion rotation)
    {
        var t = c.Transform;
        if (c.TryGetLocalPose(out var center, out var turn))
        {
            position = t.TransformPoint(center);
            rotation = Quaternion.Normalize(t.Rotation * turn);
        }
        else
        {
            position = t.Position;
            rotation = t.Rotation;
        }
    }

    /// <summary>How far a kinematic body's transform may move in a step and still be followed in place, in metres.</summary>
    private const float FollowReach = 1.5f;

    /// <summary>
    /// Sets a kinematic body on its moved transform without taking it out of the broad phase: the step's
    /// own pass over the tree finds its new box, and puts it back only when it has left the margin the tree
    /// keeps round it (a limb on a walking bone does every few steps, not every step).
    /// </summary>
    private static void Follow(Rigidbody rb, Transform t)
    {
        var b = rb.body!;
        b.Data.Position = t.Position.ToJ();
        b.Data.Orientation = t.Rotation.ToJ();
        rb.syncedVersion = t.Version;
        rb.previousPosition = rb.currentPosition = t.Position;
        rb.previousRotation = rb.currentRotation = t.Rotation;
        if (!b.IsActive) b.SetActivationState(true);
    }

    private static void PullBody(Rigidbody rb)
    {
        if (!rb.inSimulation) return;
        var b = rb.body!;
        // Kinematic bodies only move when sent somewhere; a bone-driven one already stands at its transform.
        if (rb.IsKinematic ? !rb.kinematicMoving : !b.IsActive) return;
        rb.Transform.SetPositionAndRotation(b.Position.ToV(), b.Orientation.ToQ());
    }

    // --- bodies ---------------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (rb.body is not null || disposed) return;
        FlushChanges();
        rb.system = this;
        var t = rb.Transform;
        var b = jworld.CreateRigidBody();
        b.Tag = rb;
        b.Position = t.Position.ToJ();
        b.Orientation = t.Rotation.ToJ();
        rb.body = b;
        ApplyMotionType(rb);
        rb.ApplyStateTo(b);
        rb.dampingStep = -1f;
        rb.syncedVersion = t.Version;
        rb.depth = Depth(t);
        rb.previousPosition = rb.currentPosition = t.Position;
        rb.previousRotation = rb.currentRotation = t.Rotation;
        if (rb.Interpolate) interpolatedCount++;
        // Parents are written back before their children, so a child's world pose is not disturbed.
        int at = bodies.Count;
        while (at > 0 && bodies[at - 1].depth > rb.depth) at--;
        bodies.Insert(at, rb);
        RehomeColliders(rb.GameObject);
        RefreshMass(rb);
        RefreshJoints();
        if (!rb.inSimulation) SetInSimulation(rb, false);
    }

    /// <summary>Takes a body's shapes out of the world (kept built) or puts them back where its transform stands.</summary>
    internal void SetInSimulation(Rigidbody rb, bool on)
    {
        var b = rb.body;
        if (b is null || disposed) return;
        FlushChanges();
        foreach (var c in rb.attached)
        {
            foreach (var s in c.shapes)
            {
                if (on) b.AddShape(s, MassInertiaUpdateMode.Preserve);
                else b.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        if (on)
        {
            Teleport(rb);
            return;
        }
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        rb.kinematicMoving = false;
        b.SetActivationState(false);
    }

    internal void Unregister(Rigidbody rb)
    {
        var b = rb.body;
        if (b is null) return;
        if (disposed)
        {
            // The world is gone with everything in it (objects torn down after shutdown).
            rb.body = null;
            return;
        }
        rb.CaptureState();
        if (rb.Interpolate) interpolatedCount--;
        bodies.Remove(rb);
        scratchColliders.Clear();
        scratchColliders.AddRange(rb.attached);
        rb.attached.Clear();
        foreach (var c in scratchColliders)
        {
            c.shapes.Clear();
            c.host = null;
            c.attachedBody = null;
            if (c.IsTrigger) triggerCount--;
        }
        rb.body = null;
        RemoveJointsOf(b);
        jworld.Remove(b);
        // The colliders that rode on it fall to the next body above, or become scenery.
        foreach (var c in scratchColliders)
            if (c.registered && !c.destroyRequested) Attach(c);
        scratchColliders.Clear();
        RefreshJoints();
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var b = rb.body!;
        if (rb.IsKinematic)
        {
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        else
        {
            b.MotionType = MotionType.Dynamic;
            RefreshMass(rb);
        }
        b.SetActivationState(rb.inSimulation);
    }

    internal void RefreshMass(Rigidbody rb)
    {
        var b = rb.body!;
        if (b.MotionType == MotionType.Dynamic) b.SetMassInertia(rb.Mass);
        float min = float.PositiveInfinity;
        foreach (var c in rb.attached)
        {
            foreach (var s in c.shapes)
            {
                // The shape's own box: its world box is not known until the next step.
                s.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
                var size = box.Max - box.Min;
                min = MathF.Min(min, MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
            }
        }
        rb.minExtent = min;
    }

    internal void Teleport(Rigidbody rb)
    {
        var b = rb.body!;
        var t = rb.Transform;
        // Each of the library's pose setters moves the body through the broad phase: the orientation goes in
        // raw and the position setter then places the body once, with both.
        b.Data.Orientation = t.Rotation.ToJ();
        b.Position = t.Position.ToJ();
        rb.syncedVersion = t.Version;
        // A jump is not drawn as a slide.
        rb.previousPosition = rb.currentPosition = t.Position;
        rb.previousRotation = rb.currentRotation = t.Rotation;
        b.SetActivationState(true);
    }

    // --- drawing between steps ------------------------------------------------------------------

    internal int interpolatedCount;

    /// <summary>
    /// Before late updates and drawing: bodies that asked for it are shown between their last two poses.
    /// Only bodies no code has moved since the step take part; children move along with their parents.
    /// </summary>
    private void ShowInterpolatedPoses()
    {
        if (interpolatedCount <= 0 || disposed) return;
        var clock = World.Clock;
        float alpha = clock.FixedStepFraction;
        for (int i = 0; i < bodies.Count; i++) bodies[i].frameEligible = bodies[i].Transform.Version == bodies[i].syncedVersion;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.frameEligible || !rb.Interpolate || rb.previousPosition == rb.currentPosition && rb.previousRotation == rb.currentRotation) continue;
            rb.Transform.SetPositionAndRotation(Vector3.Lerp(rb.previousPosition, rb.currentPosition, alpha),
                Quaternion.Slerp(rb.previousRotation, rb.currentRotation, alpha));
        }
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].frameEligible) bodies[i].interpolatedVersion = bodies[i].Transform.Version;
    }

    /// <summary>At the start of a frame: bodies shown between poses go back to where the simulation has them.</summary>
    private void RestoreTruePoses()
    {
        if (interpolatedCount <= 0 || disposed) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].frameEligible = bodies[i].Transform.Version == bodies[i].interpolatedVersion;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.frameEligible && rb.Interpolate) rb.Transform.SetPositionAndRotation(rb.currentPosition, rb.currentRotation);
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.frameEligible) continue;
            rb.syncedVersion = rb.Transform.Version;
            rb.interpolatedVersion = int.MinValue;
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    public override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        jworld.Dispose();
        if (lastSystem == this) { lastSystem = null; lastWorld = null; }
    }
}
