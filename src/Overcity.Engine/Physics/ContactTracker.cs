using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Mathematics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overcity.Engine.Physics;

/// <summary>
/// Watches every contact the simulation finds during a step (before the solver acts on it), turns
/// trigger overlaps into sensor reports instead of pushes, and after the step tells the handlers which
/// pairs began, lasted or ended. Pairs at rest on sleeping bodies keep lasting without being re-detected.
/// The simulation finds contacts in the order of its pair table, which follows a hash seeded anew in every
/// process; so the pairs are sorted by pair key before any handler hears of them, and a pair's contacts are
/// kept in the order of their shapes, so a replay in a new process hears the same events in the same order.
/// </summary>
internal sealed class ContactTracker(PhysicsSystem system, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    private struct PairRecord
    {
        public long Key;
        public Collider A;
        public Collider B;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public bool Trigger;
        /// <summary>Velocity of B's contact point relative to A's, at the contact of the lowest shape pair.</summary>
        public Vector3 RelativeVelocity;
        public ulong FirstShapeKey;
        /// <summary>Some shapes of the pair overlap; without, the pair was only seen coming or passing close.</summary>
        public bool Touching;
        public int Count;
        public RawContacts Contacts;
    }

    private struct RawContact
    {
        public Vector3 Point;
        /// <summary>Points from A towards B.</summary>
        public Vector3 Normal;
        public float Separation;
        public ulong ShapeKey;
    }

    [InlineArray(ContactBuffer.Capacity)]
    private struct RawContacts
    {
        private RawContact element;
    }

    private enum Phase { Enter, Stay, Exit }

    private List<PairRecord> current = new(256);
    private List<PairRecord> previous = new(256);
    private Dictionary<long, int> currentIndex = new(256);
    private Dictionary<long, int> previousIndex = new(256);
    private readonly List<PairRecord> ended = new(64);
    private readonly Collision collision = new();
    private readonly StateHasher events = new();
    private int nextEventId;

    /// <summary>Pair events (beginnings, lasting pairs, endings) since the world began, solid and trigger.</summary>
    public long EventCount { get; private set; }

    /// <summary>A fingerprint of every pair event so far, in order: which pair, which phase, where they touched.</summary>
    public ulong EventHash => events.Value;


    public void BeginStep()
    {
        var bodies = system.StepBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body is not { } b) continue;
            rb.stepStartVelocity = b.Velocity.ToV();
            rb.stepStartAngularVelocity = b.AngularVelocity.ToV();
        }
        (current, previous) = (previous, current);
        (currentIndex, previousIndex) = (previousIndex, currentIndex);
        current.Clear();
        currentIndex.Clear();
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ShapeOwners.OwnerOf(shapeA);
        var b = ShapeOwners.OwnerOf(shapeB);
        if (a is null || b is null) return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        if (!system.MayCollide(a, b)) return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (penetration >= 0f) Record(a, b, true, shapeA, shapeB, pointA, pointB, normal, penetration);
            return false;
        }
        if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        Record(a, b, false, shapeA, shapeB, pointA, pointB, normal, penetration);
        return true;
    }

    private void Record(Collider a, Collider b, bool trigger, RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pa, in JVector pb, in JVector n, float penetration)
    {
        var point = ((pa + pb) * 0.5f).ToV();
        var normal = n.ToV();
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (shapeA, shapeB) = (shapeB, shapeA);
            normal = -normal;
        }
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        long key = PhysicsSystem.PairKey(a, b);
        ulong shapeKey = ShapeKey(shapeA, shapeB);
        ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(currentIndex, key, out bool exists);
        if (!exists)
        {
            slot = current.Count;
            current.Add(new PairRecord
            {
                Key = key,
                A = a,
                B = b,
                BodyA = a.attachedBody,
                BodyB = b.attachedBody,
                Trigger = trigger,
                RelativeVelocity = PointVelocity(bodyB, point) - PointVelocity(bodyA, point),
                FirstShapeKey = shapeKey,
            });
        }
        ref var rec = ref CollectionsMarshal.AsSpan(current)[slot];
        if (trigger)
        {
            // Compound colliders meet through several shape pairs, found in no fixed order: the lowest pair speaks.
            if (exists && shapeKey < rec.FirstShapeKey) TakeVelocity(ref rec, shapeKey, bodyA, bodyB, point);
            return;
        }
        bool touching = penetration >= 0f;
        if (touching && !rec.Touching)
        {
            // The first overlap of the step: what was seen apart before it (which the simulation looks at
            // in no fixed order) gives way, so a touching pair speaks only of where it touches.
            rec.Touching = true;
            rec.Count = 0;
            TakeVelocity(ref rec, shapeKey, bodyA, bodyB, point);
        }
        else if (touching != rec.Touching) return;
        else if (exists && shapeKey < rec.FirstShapeKey) TakeVelocity(ref rec, shapeKey, bodyA, bodyB, point);
        InsertContact(ref rec, new RawContact { Point = point, Normal = normal, Separation = -penetration, ShapeKey = shapeKey });
    }

    private static void TakeVelocity(ref PairRecord rec, ulong shapeKey, JRigidBody bodyA, JRigidBody bodyB, Vector3 point)
    {
        rec.FirstShapeKey = shapeKey;
        rec.RelativeVelocity = PointVelocity(bodyB, point) - PointVelocity(bodyA, point);
    }

    /// <summary>Keeps a pair's contacts sorted by shape pair; when full, the highest shape pair gives way.</summary>
    private static void InsertContact(ref PairRecord rec, in RawContact contact)
    {
        int at = rec.Count;
        while (at > 0 && rec.Contacts[at - 1].ShapeKey > contact.ShapeKey) at--;
        if (at >= ContactBuffer.Capacity) return;
        int last = Math.Min(rec.Count, ContactBuffer.Capacity - 1);
        for (int i = last; i > at; i--) rec.Contacts[i] = rec.Contacts[i - 1];
        rec.Contacts[at] = contact;
        if (rec.Count < ContactBuffer.Capacity) rec.Count++;
    }

    /// <summary>Shapes are numbered in the order they were made, the same in every process.</summary>
    private static ulong ShapeKey(RigidBodyShape onA, RigidBodyShape onB) => (onA.ShapeId << 32) ^ (onB.ShapeId & 0xFFFFFFFFUL);

    private static Vector3 PointVelocity(JRigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), point - body.Position.ToV());
    }

    /// <summary>Keeps resting pairs, then calls the handlers: beginnings, then lasting pairs, then endings.</summary>
    public void EndStep()
    {
        ended.Clear();
        DropNearMisses();
        var prev = CollectionsMarshal.AsSpan(previous);
        for (int i = 0; i < prev.Length; i++)
        {
            ref var p = ref prev[i];
            if (currentIndex.TryGetValue(p.Key, out int now))
            {
                // A collider switched between solid and trigger: the old kind of meeting ends, the new one begins.
                if (current[now].Trigger != p.Trigger) ended.Add(p);
                continue;
            }
            if (IsResting(p.A) && IsResting(p.B) && !BothScenery(p.A, p.B) && system.MayCollide(p.A, p.B) && p.Trigger == (p.A.IsTrigger || p.B.IsTrigger))
            {
                currentIndex[p.Key] = current.Count;
                current.Add(p);
            }
            else ended.Add(p);
        }
        SortByPairKey();

        var debug = system.Debug;
        // Handlers cannot add pairs (only the step does), so the span stays valid while they run.
        var lasting = CollectionsMarshal.AsSpan(current);
        for (int i = 0; i < lasting.Length; i++)
        {
            ref var rec = ref lasting[i];
            bool stays = previousIndex.TryGetValue(rec.Key, out int before) && previous[before].Trigger == rec.Trigger;
            Dispatch(stays ? Phase.Stay : Phase.Enter, in rec);
            if (debug.Enabled)
                for (int k = 0; k < rec.Count; k++)
                    debug.AddLine(rec.Contacts[k].Point, rec.Contacts[k].Point + rec.Contacts[k].Normal * 0.3f, Color.Yellow);
        }
        var gone = CollectionsMarshal.AsSpan(ended);
        for (int i = 0; i < gone.Length; i++) Dispatch(Phase.Exit, in gone[i]);
        ended.Clear();
    }

    /// <summary>
    /// A pair seen only apart (within the contact margin, or found by the sweep that keeps fast bodies
    /// from passing through each other) counts only where the solver pushed the two apart this step.
    /// The others are near misses the simulation drops itself; which of them it looks at at all follows
    /// its pair table, which holds pairs of sleeping bodies for a time the per-process hash decides, so
    /// counting them would make the events differ from process to process while the bodies do not.
    /// </summary>
    private void DropNearMisses()
    {
        float step = system.World.Clock.FixedDeltaTime;
        var span = CollectionsMarshal.AsSpan(current);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            ref var rec = ref span[i];
            // Judged on the solver's contacts and the velocities the step began with, not on the reports.
            if (!rec.Trigger && !rec.Touching && !(TakeSolverContacts(ref rec) && Closing(in rec, step)))
            {
                currentIndex.Remove(rec.Key);
                continue;
            }
            if (kept != i)
            {
                span[kept] = rec;
                currentIndex[rec.Key] = kept;
            }
            kept++;
        }
        if (kept < span.Length) current.RemoveRange(kept, span.Length - kept);
    }

    /// <summary>The pair closes its nearest gap within the step: an impact coming, not two bodies at rest a hair apart.</summary>
    private static bool Closing(in PairRecord rec, float step)
    {
        if (rec.Count == 0) return false;
        ref readonly var c = ref rec.Contacts[0];
        float closing = -Vector3.Dot(rec.RelativeVelocity, c.Normal);
        return closing > MinimumImpactSpeed && closing * step >= c.Separation;
    }

    /// <summary>Slower than this, bodies seen apart are settling, not meeting.</summary>
    private const float MinimumImpactSpeed = 1f;

    /// <summary>
    /// Whether contacts between the pair's bodies took part in the last solve with a push; if so they
    /// become the pair's contacts, and its velocity is taken from the start of the step. What the
    /// simulation reported on the way there (several sweeps a step, in no fixed order) does not last.
    /// </summary>
    private static bool TakeSolverContacts(ref PairRecord rec)
    {
        var ha = rec.A.host;
        var hb = rec.B.host;
        if (ha is null || hb is null) return false;
        // The moving side has the shorter list (scenery touches everything on it).
        var from = ha.MotionType == MotionType.Static ? hb : ha;
        var to = from == ha ? hb : ha;
        int before = rec.Count;
        rec.Count = 0;
        foreach (var arbiter in from.Contacts)
        {
            if (arbiter.Body1 != to && arbiter.Body2 != to) continue;
            ref var data = ref arbiter.Handle.Data;
            uint used = (uint)data.UsageMask >> 4;
            ulong key = (data.Key.Key1 << 32) ^ (data.Key.Key2 & 0xFFFFFFFFUL);
            bool flip = arbiter.Body1 != ha;
            if ((used & 1) != 0) TakeSolverContact(ref rec, in data.Contact0, arbiter, flip, key);
            if ((used & 2) != 0) TakeSolverContact(ref rec, in data.Contact1, arbiter, flip, key);
            if ((used & 4) != 0) TakeSolverContact(ref rec, in data.Contact2, arbiter, flip, key);
            if ((used & 8) != 0) TakeSolverContact(ref rec, in data.Contact3, arbiter, flip, key);
        }
        if (rec.Count == 0)
        {
            rec.Count = before;
            return false;
        }
        var point = rec.Contacts[0].Point;
        rec.RelativeVelocity = StartPointVelocity(hb, point) - StartPointVelocity(ha, point);
        return true;
    }

    private static void TakeSolverContact(ref PairRecord rec, in ContactData.Contact c, Arbiter arbiter, bool flip, ulong key)
    {
        if (!(c.Impulse > 0f)) return;
        var p1 = arbiter.Body1.Position.ToV() + c.RelativePosition1.ToV();
        var p2 = arbiter.Body2.Position.ToV() + c.RelativePosition2.ToV();
        // The solver's normal points from body 1 towards body 2; ours from A towards B.
        var normal = c.Normal.ToV();
        float separation = Vector3.Dot(p2 - p1, normal);
        InsertContact(ref rec, new RawContact { Point = (p1 + p2) * 0.5f, Normal = flip ? -normal : normal, Separation = separation, ShapeKey = key });
    }

    private static Vector3 StartPointVelocity(JRigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static || body.Tag is not Rigidbody rb) return Vector3.Zero;
        return rb.stepStartVelocity + Vector3.Cross(rb.stepStartAngularVelocity, point - body.Position.ToV());
    }

    private (long Key, int Index)[] order = new (long, int)[256];
    private List<PairRecord> sorted = new(256);

    /// <summary>
    /// Puts this step's pairs in pair-key order and renumbers the index over them. The small keys are
    /// sorted, then each record is copied once, so a busy step does not shuffle whole records around.
    /// </summary>
    private void SortByPairKey()
    {
        int n = current.Count;
        if (n < 2) return;
        if (order.Length < n) order = new (long, int)[Math.Max(n, order.Length * 2)];
        bool inOrder = true;
        for (int i = 0; i < n; i++)
        {
            order[i] = (current[i].Key, i);
            if (i > 0 && order[i].Key < order[i - 1].Key) inOrder = false;
        }
        if (inOrder) return;
        Array.Sort(order, 0, n);
        sorted.Clear();
        for (int i = 0; i < n; i++)
        {
            sorted.Add(current[order[i].Index]);
            currentIndex[order[i].Key] = i;
        }
        (current, sorted) = (sorted, current);
    }

    /// <summary>The pairs held now, by their event numbers: part of the simulation, as they decide the next events.</summary>
    public void HashState(StateHasher hash)
    {
        hash.Add(current.Count).Add(EventCount).Add(EventHash);
    }

    /// <summary>
    /// Wakes whatever sleeps against <paramref name="c"/> (trigger overlaps leave the simulation no contact
    /// to do it by), so a pair whose rules just changed is looked at again in the next step.
    /// </summary>
    public void WakePartnersOf(Collider c)
    {
        var span = CollectionsMarshal.AsSpan(current);
        for (int i = 0; i < span.Length; i++)
        {
            ref var rec = ref span[i];
            if (!rec.Trigger) continue; // solid contacts wake through the simulation's own contact list
            var other = rec.A == c ? rec.B : rec.B == c ? rec.A : null;
            if (other?.host is { MotionType: not MotionType.Static, IsActive: false } h) h.SetActivationState(true);
        }
    }

    /// <summary>Neither side will be re-detected this step because neither moves.</summary>
    private static bool IsResting(Collider c)
    {
        if (!c.IsLive || c.host is null) return false;
        return c.host.MotionType == MotionType.Static || !c.host.IsActive;
    }

    /// <summary>A body taken away leaves its colliders as scenery, and two pieces of scenery never meet.</summary>
    private static bool BothScenery(Collider a, Collider b) =>
        a.host!.MotionType == MotionType.Static && b.host!.MotionType == MotionType.Static;

    /// <summary>A side whose collider has left the world (destroyed, disabled, inactive) hears nothing more.</summary>
    private void Dispatch(Phase phase, in PairRecord rec)
    {
        Fingerprint(phase, in rec);
        if (rec.A.IsLive) DeliverTo(phase, in rec, true);
        if (rec.B.IsLive) DeliverTo(phase, in rec, false);
    }

    /// <summary>
    /// Colliders are numbered in the order their first event comes (sorted, so the same in every process
    /// and in every world of one process), and each event goes into the stream's fingerprint.
    /// </summary>
    private void Fingerprint(Phase phase, in PairRecord rec)
    {
        if (rec.A.eventId == 0) rec.A.eventId = ++nextEventId;
        if (rec.B.eventId == 0) rec.B.eventId = ++nextEventId;
        EventCount++;
        events.Add((int)phase).Add(rec.Trigger).Add(rec.A.eventId).Add(rec.B.eventId).Add(rec.Count);
        for (int k = 0; k < rec.Count; k++)
        {
            ref readonly var c = ref rec.Contacts[k];
            events.Add(c.Point).Add(c.Normal).Add(c.Separation);
        }
    }

    private void DeliverTo(Phase phase, in PairRecord rec, bool sideA)
    {
        var self = sideA ? rec.A : rec.B;
        var other = sideA ? rec.B : rec.A;
        var body = sideA ? rec.BodyA : rec.BodyB;
        if (self.IsDestroyed || self.GameObject.IsDestroyed) return;
        var own = self.GameObject;
        var bodyObject = body is not null && body.GameObject != own ? body.GameObject : null;
        // Most objects listen to nothing: skip them without looking at their components.
        var flags = self.listeners.For(own) | (bodyObject is null ? Listeners.None : body!.listeners.For(bodyObject));
        if (rec.Trigger)
        {
            if ((flags & Listeners.Trigger) == 0) return;
            DeliverTrigger(phase, own, other);
            if (bodyObject is not null) DeliverTrigger(phase, bodyObject, other);
            return;
        }
        if ((flags & Listeners.Collision) == 0) return;
        // Both the relative velocity and the normal are turned to face the receiver.
        collision.Set(self, other, sideA ? rec.RelativeVelocity : -rec.RelativeVelocity);
        for (int k = 0; k < rec.Count; k++)
        {
            var raw = rec.Contacts[k];
            collision.AddContact(new ContactPoint(raw.Point, sideA ? -raw.Normal : raw.Normal, raw.Separation, self, other));
        }
        DeliverCollision(phase, own);
        if (bodyObject is not null) DeliverCollision(phase, bodyObject);
        collision.Clear();
    }



    private void DeliverCollision(Phase phase, GameObject target)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (target.IsDestroyed) return;
            if (comps[i] is not ICollisionHandler h || comps[i].IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: h.OnCollisionEnter(collision); break;
                    case Phase.Stay: h.OnCollisionStay(collision); break;
                    default: h.OnCollisionExit(collision); break;
                }
            }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[Physics] {comps[i].GetType().Name}.OnCollision{phase} on \"{target.Name}\" failed"); }
        }
    }

    private static void DeliverTrigger(Phase phase, GameObject target, Collider other)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (target.IsDestroyed) return;
            if (comps[i] is not ITriggerHandler h || comps[i].IsDestroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Enter: h.OnTriggerEnter(other); break;
                    case Phase.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[Physics] {comps[i].GetType().Name}.OnTrigger{phase} on \"{target.Name}\" failed"); }
        }
    }
}

[Flags]
internal enum Listeners : byte
{
    None = 0,
    Collision = 1,
    Trigger = 2,
}

/// <summary>Which handler kinds an object carries, recomputed only when its components change.</summary>
internal struct ListenerCache
{
    private int version;
    private Listeners flags;
    private bool known;

    public Listeners For(GameObject go)
    {
        int v = go.ComponentsVersion;
        if (known && v == version) return flags;
        var f = Listeners.None;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ICollisionHandler) f |= Listeners.Collision;
            if (comps[i] is ITriggerHandler) f |= Listeners.Trigger;
        }
        flags = f;
        version = v;
        known = true;
        return f;
    }
}
