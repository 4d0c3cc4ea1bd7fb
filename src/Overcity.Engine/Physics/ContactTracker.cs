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
        /// <summary>Velocity of B's contact point relative to A's, at first detection in the step.</summary>
        public Vector3 RelativeVelocity;
        public int Count;
        public RawContacts Contacts;
    }

    private struct RawContact
    {
        public Vector3 Point;
        /// <summary>Points from A towards B.</summary>
        public Vector3 Normal;
        public float Separation;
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


    public void BeginStep()
    {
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
            if (penetration >= 0f) Record(a, b, true, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB, normal, penetration);
            return false;
        }
        if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        Record(a, b, false, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB, normal, penetration);
        return true;
    }

    private void Record(Collider a, Collider b, bool trigger, JRigidBody bodyA, JRigidBody bodyB, in JVector pa, in JVector pb, in JVector n, float penetration)
    {
        var point = ((pa + pb) * 0.5f).ToV();
        var normal = n.ToV();
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            (bodyA, bodyB) = (bodyB, bodyA);
            normal = -normal;
        }
        long key = PhysicsSystem.PairKey(a, b);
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
            });
        }
        if (trigger) return;
        ref var rec = ref CollectionsMarshal.AsSpan(current)[slot];
        if (rec.Count < ContactBuffer.Capacity)
        {
            rec.Contacts[rec.Count++] = new RawContact { Point = point, Normal = normal, Separation = -penetration };
        }
    }

    private static Vector3 PointVelocity(JRigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        return body.Velocity.ToV() + Vector3.Cross(body.AngularVelocity.ToV(), point - body.Position.ToV());
    }

    /// <summary>Keeps resting pairs, then calls the handlers: beginnings, then lasting pairs, then endings.</summary>
    public void EndStep()
    {
        ended.Clear();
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
        if (rec.A.IsLive) DeliverTo(phase, in rec, true);
        if (rec.B.IsLive) DeliverTo(phase, in rec, false);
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
