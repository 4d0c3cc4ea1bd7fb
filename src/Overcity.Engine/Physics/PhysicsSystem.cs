using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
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
        for (int i = 0; i < staticColliders.Count; i++) PushStatic(staticColliders[i]);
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
        var b = rb.body!;
        var t = rb.Transform;
        if (t.Version != rb.syncedVersion)
        {
            // Code moved the transform: the body goes there at once.
            Teleport(rb);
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

    private static void PullBody(Rigidbody rb)
    {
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
        b.SetActivationState(true);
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
        b.Position = t.Position.ToJ();
        b.Orientation = t.Rotation.ToJ();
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

    // --- colliders ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.registered || disposed) return;
        c.system = this;
        c.registered = true;
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        Detach(c);
        c.registered = false;
        if (c.dirty)
        {
            c.dirty = false;
            dirty.Remove(c);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (c.dirty) return;
        c.dirty = true;
        dirty.Add(c);
    }

    /// <summary>Rebuilds colliders whose shape or placement changed; runs before each step and query.</summary>
    internal void FlushChanges()
    {
        if (dirty.Count == 0) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            var c = dirty[i];
            c.dirty = false;
            if (!c.registered) continue;
            Detach(c);
            Attach(c);
        }
        dirty.Clear();
    }

    /// <summary>After a body appears, the colliders below it move onto it.</summary>
    private void RehomeColliders(GameObject root)
    {
        scratchColliders.Clear();
        root.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (!c.registered || c.attachedBody == FindBody(c)) continue;
            Detach(c);
            Attach(c);
        }
        scratchColliders.Clear();
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { body: not null } rb && !rb.destroyRequested) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = FindBody(c);
        var t = c.Transform;
        var scale = t.LossyScale;
        try
        {
            if (rb is not null)
            {
                if (c.StaticOnly)
                {
                    Log.Warning($"[Physics] {c.GetType().Name} on \"{c.Name}\" is static scenery only; it is ignored on a moving body.");
                    return;
                }
                var bt = rb.Transform;
                var inv = Quaternion.Inverse(bt.Rotation);
                var place = new ShapePlacement(Vector3.Transform(t.Position - bt.Position, inv), Quaternion.Normalize(inv * t.Rotation), scale);
                c.BuildShapes(place, c.shapes);
                var b = rb.body!;
                foreach (var s in c.shapes) b.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.host = b;
                c.attachedBody = rb;
                rb.attached.Add(c);
                b.SetActivationState(true); // a sleeping body would not place its new shapes
                NoteQueryable(c);
                ApplyBodyMaterial(rb);
                RefreshMass(rb);
            }
            else
            {
                StaticPose(c, out var position, out var rotation);
                var place = c.TryGetLocalPose(out var center, out var turn)
                    ? ShapePlacement.Inverse(center, turn, scale)
                    : new ShapePlacement(Vector3.Zero, Quaternion.Identity, scale);
                c.BuildShapes(place, c.shapes);
                var host = jworld.CreateRigidBody();
                host.Tag = c;
                host.MotionType = MotionType.Static;
                host.Position = position.ToJ();
                host.Orientation = rotation.ToJ();
                foreach (var s in c.shapes) host.AddShape(s, MassInertiaUpdateMode.Preserve);
                ApplyMaterial(host, c);
                c.host = host;
                c.attachedBody = null;
                c.placedVersion = t.Version;
                c.placedScale = scale;
                c.placedParent = t.Parent;
                c.staticIndex = staticColliders.Count;
                staticColliders.Add(c);
                NoteQueryable(c);
            }
        }
        catch (Exception e) when (!StrictMode.On)
        {
            Log.Exception(e, $"[Physics] Building {c.GetType().Name} on \"{c.Name}\" failed");
        }
    }

    private void Detach(Collider c)
    {
        var host = c.host;
        if (host is null || disposed)
        {
            c.shapes.Clear();
            c.host = null;
            c.attachedBody = null;
            return;
        }
        var rb = c.attachedBody;
        if (rb is not null)
        {
            foreach (var s in c.shapes) host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.attached.Remove(c);
            if (rb.body is not null) RefreshMass(rb);
        }
        else
        {
            RemoveStatic(c);
            jworld.Remove(host);
        }
        c.shapes.Clear();
        c.host = null;
        c.attachedBody = null;
        if (c.IsTrigger) triggerCount--;
    }

    /// <summary>The solver keeps one surface per body: the first of its colliders that has a material decides.</summary>
    private static void ApplyBodyMaterial(Rigidbody rb)
    {
        foreach (var c in rb.attached)
        {
            if (c.Material is null) continue;
            ApplyMaterial(rb.body!, c);
            return;
        }
    }

    /// <summary>Swap-remove, so unloading a city of thousands of buildings stays linear.</summary>
    private void RemoveStatic(Collider c)
    {
        int i = c.staticIndex;
        if ((uint)i >= (uint)staticColliders.Count || staticColliders[i] != c) return;
        int last = staticColliders.Count - 1;
        var moved = staticColliders[last];
        staticColliders[i] = moved;
        moved.staticIndex = i;
        staticColliders.RemoveAt(last);
        c.staticIndex = -1;
    }

    private static void ApplyMaterial(JRigidBody b, Collider c)
    {
        var m = c.Material;
        if (m is null) return;
        b.Friction = Math.Clamp(m.Friction, 0f, 10f);
        b.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    /// <summary>
    /// Layers colliders were built on and how many triggers exist: queries skip their per-candidate
    /// filter when it could reject nothing. A collider that changed layer later only sends queries down
    /// their slower exact path; results never depend on this being current.
    /// </summary>
    private int usedLayers;
    internal int triggerCount;

    private static int BitIndex(int bit) => System.Numerics.BitOperations.TrailingZeroCount(bit);

    private int seenLayerChanges = -1;

    /// <summary>Re-reads every collider's layer after any object changed layer (rare: spawns, ragdolls).</summary>
    internal void RefreshLayersIfChanged()
    {
        int changes = GameObject.LayerChanges;
        if (changes == seenLayerChanges) return;
        seenLayerChanges = changes;
        for (int i = 0; i < staticColliders.Count; i++) RefreshLayer(staticColliders[i]);
        for (int i = 0; i < bodies.Count; i++)
        {
            var attached = bodies[i].attached;
            for (int k = 0; k < attached.Count; k++) RefreshLayer(attached[k]);
        }
    }

    private void RefreshLayer(Collider c)
    {
        int before = c.layerBit;
        c.RefreshLayer();
        usedLayers |= c.layerBit;
        // Contacts made under the old layer's rules must not hold the bodies apart any longer.
        if (c.layerBit != before) ResetContacts(c);
    }

    private void NoteQueryable(Collider c)
    {
        c.RefreshLayer();
        usedLayers |= c.LayerBit;
        if (c.IsTrigger) triggerCount++;
    }

    // --- layers and ignored pairs -------------------------------------------------------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= Layers.Count || (uint)layerB >= Layers.Count)
        {
            Log.Warning($"[Physics] Layers {layerA} and {layerB}: both must be 0 to {Layers.Count - 1}.");
            return;
        }
        if (ignore)
        {
            layerMasks[layerA] &= ~(1 << layerB);
            layerMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1 << layerB;
            layerMasks[layerB] |= 1 << layerA;
        }
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < Layers.Count && (uint)layerB < Layers.Count && (layerMasks[layerA] & (1 << layerB)) == 0;

    /// <summary>The layers that layer <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < Layers.Count ? layerMasks[layer] : 0;

    /// <summary>
    /// Makes two colliders pass through each other (or touch again). The pair is kept while either is
    /// switched off and forgotten when either is destroyed.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        long key = PairKey(a, b);
        if (ignore)
        {
            if (a.IsDestroyed || b.IsDestroyed) return; // would never be forgotten
            if (ignoredColliderPairs.Count + pairOwners.Count >= sweepPairsAt) SweepDestroyedPairs();
            if (ignoredColliderPairs.Add(key))
            {
                NotePartner(a, b);
                NotePartner(b, a);
            }
        }
        else if (ignoredColliderPairs.Remove(key))
        {
            a.ignoredPartners?.Remove(b);
            b.ignoredPartners?.Remove(a);
        }
        ResetContacts(a);
        ResetContacts(b);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredColliderPairs.Contains(PairKey(a, b));

    /// <summary>How many collider pairs are told to ignore each other (it stays flat as people come and go).</summary>
    public int IgnoredPairCount => ignoredColliderPairs.Count;

    /// <summary>Colliders that have ignored partners, so the pairs of any destroyed unseen can be swept up.</summary>
    private readonly List<Collider> pairOwners = [];
    private int sweepPairsAt = MinPairSweep;
    private const int MinPairSweep = 64;

    private void NotePartner(Collider owner, Collider partner)
    {
        if (owner.ignoredPartners is null) owner.ignoredPartners = new List<Collider>(4);
        if (owner.ignoredPartners.Count == 0 && owner.pairSystem != this)
        {
            owner.pairSystem = this;
            pairOwners.Add(owner);
        }
        owner.ignoredPartners.Add(partner);
    }

    /// <summary>A destroyed collider's pairs go with it: pedestrians come and go all day.</summary>
    internal void ForgetIgnoredPairs(Collider c)
    {
        var partners = c.ignoredPartners;
        if (partners is null) return;
        for (int i = 0; i < partners.Count; i++)
        {
            var p = partners[i];
            ignoredColliderPairs.Remove(PairKey(c, p));
            p.ignoredPartners?.Remove(c);
        }
        partners.Clear();
    }

    /// <summary>
    /// Colliders destroyed before they ever entered a live scene get no teardown call of their own; their
    /// pairs, and owners left with no pairs, are swept up whenever the two tables together have doubled
    /// since the last sweep, so neither can grow for ever.
    /// </summary>
    private void SweepDestroyedPairs()
    {
        int kept = 0;
        for (int i = 0; i < pairOwners.Count; i++)
        {
            var c = pairOwners[i];
            if (c.IsDestroyed) ForgetIgnoredPairs(c);
            if (c.ignoredPartners is { Count: > 0 }) pairOwners[kept++] = c;
            else c.pairSystem = null;
        }
        pairOwners.RemoveRange(kept, pairOwners.Count - kept);
        sweepPairsAt = Math.Max(MinPairSweep, 2 * (ignoredColliderPairs.Count + pairOwners.Count));
    }

    internal static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Whether two colliders may touch: both live, layers allow it, not ignored, not joined without collision.</summary>
    internal bool MayCollide(Collider a, Collider b)
    {
        if (!a.IsLive || !b.IsLive) return false;
        if ((layerMasks[BitIndex(a.layerBit)] & b.layerBit) == 0) return false;
        if (ignoredColliderPairs.Count > 0 && ignoredColliderPairs.Contains(PairKey(a, b))) return false;
        if (ignoredBodyPairs.Count > 0 && a.host is { } ha && b.host is { } hb && ignoredBodyPairs.ContainsKey(BodyKey(ha, hb))) return false;
        return true;
    }

    private static (ulong, ulong) BodyKey(JRigidBody a, JRigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    internal void AddIgnoredBodyPair(JRigidBody a, JRigidBody b)
    {
        var key = BodyKey(a, b);
        ignoredBodyPairs[key] = ignoredBodyPairs.GetValueOrDefault(key) + 1;
    }

    internal void RemoveIgnoredBodyPair(JRigidBody a, JRigidBody b)
    {
        var key = BodyKey(a, b);
        if (!ignoredBodyPairs.TryGetValue(key, out int n)) return;
        if (n <= 1) ignoredBodyPairs.Remove(key);
        else ignoredBodyPairs[key] = n - 1;
    }

    private void WakeAll()
    {
        foreach (var rb in bodies)
        {
            rb.body!.SetActivationState(true);
            rb.body.ClearContactCache();
        }
    }

    /// <summary>
    /// Drops the saved contacts of a collider's body after the rules for it changed (trigger switch,
    /// ignored pair), so a pair that may no longer touch is not held apart by a stale contact.
    /// <paramref name="wakeOverlapping"/> also wakes bodies asleep in its trigger overlaps, which have no
    /// contact of their own to wake them: needed when the collider turns solid or back.
    /// </summary>
    internal void ResetContacts(Collider c, bool wakeOverlapping = false)
    {
        var host = c.host;
        if (host is null) return;
        if (wakeOverlapping) contacts.WakePartnersOf(c);
        foreach (var arbiter in host.Contacts)
        {
            if (arbiter.Body1.MotionType != MotionType.Static) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2.MotionType != MotionType.Static) arbiter.Body2.SetActivationState(true);
        }
        if (host.MotionType != MotionType.Static) host.SetActivationState(true);
        host.ClearContactCache();
    }

    private sealed class PairFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = ShapeOwners.OwnerOf(proxyA);
            var b = ShapeOwners.OwnerOf(proxyB);
            return a is null || b is null || system.MayCollide(a, b);
        }
    }

    public override void Shutdown()
    {
        if (disposed) return;
        disposed = true;
        jworld.Dispose();
        if (lastSystem == this) { lastSystem = null; lastWorld = null; }
    }
}
