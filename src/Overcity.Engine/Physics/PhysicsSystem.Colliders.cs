/*
 * Keeps colliders in step with the solver: a collider's shapes go either onto the nearest
 * Rigidbody at or above it, or onto a static solver body of its own. Register attaches and
 * Unregister detaches; a change in between marks the collider dirty, and FlushChanges detaches and
 * attaches it again. Attach and Detach must mirror each other, since both maintain the shapes, the
 * host, the body's attached list and the static list.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overcity.Engine.Physics;

public sealed partial class PhysicsSystem
{
    // --- colliders ------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        // A repeated call returns here, so shapes are not added twice. The flag set below stays
        // true even if Attach builds nothing, which lets a later flush try again.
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
        // Leaves the queue too, so the next flush does not hold on to a collider that has gone.
        if (c.dirty)
        {
            c.dirty = false;
            dirty.Remove(c);
        }
    }

    internal void MarkDirty(Collider c)
    {
        // The flag keeps the queue free of duplicates: five changes between two flushes cost one
        // rebuild.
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
            // Detach comes first because it empties the shape list that Attach fills.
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
            // Colliders already on the right body are skipped. FindBody passes over a Rigidbody
            // whose solver body is null, so that body must exist before this runs.
            if (!c.registered || c.attachedBody == FindBody(c)) continue;
            Detach(c);
            Attach(c);
        }
        scratchColliders.Clear();
    }

    /// <summary>
    /// Climbs from the collider's own object through its parents, so the nearest body wins. One
    /// that is about to be destroyed is passed over and the search goes on upwards.
    /// </summary>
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
        // When building is refused or fails before a host is assigned, the host stays null, and
        // the next Detach just clears any partly built shapes. In strict mode the exception
        // reaches the caller.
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
                // Expresses the collider's pose in the body's space. With the body at (10, 0, 0)
                // turned 180 degrees about Y and the collider at (12, 0, 0), the offset is (-2, 0,
                // 0).
                var place = new ShapePlacement(Vector3.Transform(t.Position - bt.Position, inv), Quaternion.Normalize(inv * t.Rotation), scale);
                c.BuildShapes(place, c.shapes);
                var b = rb.body!;
                // A body out of the simulation keeps its colliders built but out of the world.
                if (rb.inSimulation) foreach (var s in c.shapes) b.AddShape(s, MassInertiaUpdateMode.Preserve);
                c.host = b;
                c.attachedBody = rb;
                rb.attached.Add(c);
                if (rb.inSimulation) b.SetActivationState(true); // a sleeping body would not place its new shapes
                NoteQueryable(c);
                // Rereads the list from its start, so a new collider's material does not displace
                // that of an earlier one.
                ApplyBodyMaterial(rb);
                // Shapes were added with Preserve, which leaves the mass alone, so it is refreshed
                // once they are all on.
                RefreshMass(rb);
            }
            else
            {
                StaticPose(c, out var position, out var rotation);
                // Without a local pose the shapes carry scale alone; position and rotation then
                // come from the host.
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
                // Taken before the Add, so it equals the slot the collider is about to fill;
                // RemoveStatic relies on that.
                c.staticIndex = staticColliders.Count;
                staticColliders.Add(c);
                Watch(c, t);
                NoteQueryable(c);
            }
        }
        catch (Exception e) when (!StrictMode.On)
        {
            Log.Exception(e, $"[Physics] Building {c.GetType().Name} on \"{c.Name}\" failed");
        }
    }

    /// <summary>Scenery is placed once and then only again when its transform says it moved: no per-step cost.</summary>
    private static void Watch(Collider c, Transform t)
    {
        (t.staticWatchers ??= []).Add(c);
        // Remembered so that Unwatch can find the list it has to leave.
        c.watched = t;
        // A transform that is still dirty would not report the next move of a parent.
        _ = t.LocalToWorld;
    }

    private static void Unwatch(Collider c)
    {
        if (c.watched?.staticWatchers is { } list)
        {
            list.Remove(c);
            // Back to null when empty; Watch creates a new list on demand.
            if (list.Count == 0) c.watched.staticWatchers = null;
        }
        c.watched = null;
    }

    private void Detach(Collider c)
    {
        var host = c.host;
        // Covers colliders that never got a host or were already detached. After disposal the
        // solver world is not touched.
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
            // Same condition as in Attach: outside the simulation the shapes were not added to the
            // body.
            if (rb.inSimulation) foreach (var s in c.shapes) host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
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
        // The early return above skips this, so a collider without a host does not lower the
        // count.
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
        // The unsigned compare rejects -1 as well as indices past the end, so a second removal
        // does nothing.
        if ((uint)i >= (uint)staticColliders.Count || staticColliders[i] != c) return;
        Unwatch(c);
        int last = staticColliders.Count - 1;
        var moved = staticColliders[last];
        // With five entries, removing slot 1 moves entry 4 there and updates its index. If the
        // collider is itself last, it is written onto itself, which is why its index is set to -1
        // at the end.
        staticColliders[i] = moved;
        moved.staticIndex = i;
        staticColliders.RemoveAt(last);
        c.staticIndex = -1;
    }

    private static void ApplyMaterial(JRigidBody b, Collider c)
    {
        var m = c.Material;
        // No material leaves the body's current friction and restitution as they are.
        if (m is null) return;
        // Out-of-range settings are limited here: friction 12 becomes 10, and bounciness 1.5
        // becomes 1.
        b.Friction = Math.Clamp(m.Friction, 0f, 10f);
        b.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }
}
