/*
 * Keeps the joints of the physics world and turns each into solver constraints once both of its
 * bodies exist. Register tries to build at once; a joint that can't be built stays listed, and
 * jointsDirty asks RebuildPendingJoints to try again. TearDown is the shared way back to the
 * unbuilt state, used when bodies leave, settings change, a build throws or a load is too high.
 * BreakOverloadedJoints reads the solver's impulses, so it must run after a step.
 */
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overcity.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly List<Joint> joints = new(64);
    private readonly List<(Joint Joint, float Force)> broken = new(4);
    private bool jointsDirty;

    public int JointCount => joints.Count;

    internal void Register(Joint j)
    {
        if (j.registered || disposed) return;
        j.system = this;
        j.registered = true;
        joints.Add(j);
        FlushChanges();
        TryBuild(j);
        if (!j.IsBuilt) jointsDirty = true;
    }

    internal void Unregister(Joint j)
    {
        if (!j.registered) return;
        TearDown(j);
        j.registered = false;
        joints.Remove(j);
    }

    /// <summary>
    /// Only takes the joint apart; it stays listed, and RebuildPendingJoints builds it again.
    /// </summary>
    internal void MarkJointsDirty(Joint j)
    {
        TearDown(j);
        jointsDirty = true;
    }

    /// <summary>Bodies came or went: joints whose bodies changed are torn down and built again when both exist.</summary>
    private void RefreshJoints()
    {
        jointsDirty = true;
    }

    private void RebuildPendingJoints()
    {
        if (!jointsDirty) return;
        // Cleared before the loop, so a request raised while building survives to the next call. A
        // joint still lacking a body waits until the flag is set again.
        jointsDirty = false;
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.IsBuilt && (j.builtBody1 != BodyOf(j) || j.builtBody2 != ConnectedBodyOf(j))) TearDown(j);
            if (!j.IsBuilt) TryBuild(j);
        }
    }

    private static JRigidBody? BodyOf(Joint j)
    {
        var rb = j.GetComponent<Rigidbody>();
        return rb is { IsDestroyed: false } ? rb.body : null;
    }

    /// <summary>
    /// No connected body means the joint is anchored to the world through NullBody. A destroyed one
    /// gives null instead, which keeps the joint unbuilt.
    /// </summary>
    private JRigidBody? ConnectedBodyOf(Joint j)
    {
        var other = j.ConnectedBody;
        if (other is null) return jworld.NullBody;
        return other.IsAlive() ? other.body : null;
    }

    private void TryBuild(Joint j)
    {
        if (j.IsBuilt || j.destroyRequested) return;
        var b1 = BodyOf(j);
        var b2 = ConnectedBodyOf(j);
        if (b1 is null || b2 is null) return; // waits until both bodies are in the world
        if (b1 == b2)
        {
            Log.Warning($"[Physics] {j.GetType().Name} on \"{j.Name}\" is connected to its own body; it does nothing.");
            return;
        }
        try
        {
            // The solver measures angles of its second body against its first: ours is the second.
            j.Build(jworld, b2, b1, j.WorldAnchor.ToJ(), j.WorldAxis(j.Axis).ToJ());
            // The connected body was passed first, so its side of the socket is Anchor1; a
            // hand-set anchor replaces the one Build derived from the joint's own.
            if (j.AutoConfigureConnectedAnchor) j.RecordConnectedAnchor();
            else if (j.socket is not null) j.socket.Anchor1 = j.ConnectedWorldAnchor.ToJ();
            j.builtBody1 = b1;
            j.builtBody2 = b2;
            if (!j.EnableCollision && b2 != jworld.NullBody)
            {
                AddIgnoredBodyPair(b1, b2);
                j.ignoresPair = true;
            }
        }
        catch (Exception e) when (!StrictMode.On)
        {
            Log.Exception(e, $"[Physics] Building {j.GetType().Name} on \"{j.Name}\" failed");
            TearDown(j);
        }
    }

    /// <summary>After a step: joints whose load passed their break force or torque break and are destroyed.</summary>
    private void BreakOverloadedJoints(float dt)
    {
        // Impulse over substep time gives force: dt 0.02 with 4 substeps is 0.005, so an impulse
        // of 10 reads as 2000.
        float substep = dt / Math.Max(1, jworld.SubstepCount);
        // All breaks are found before any handler runs: a handler may switch other joints off.
        broken.Clear();
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (!j.CanBreak || !j.IsBuilt || j.destroyRequested) continue;
            float force = j.socket is { IsValid: true } s ? s.Impulse.Length() / substep : 0f;
            float torque = j.AngularImpulse / substep;
            // A load exactly at its limit still holds.
            if (force <= j.BreakForce && torque <= j.BreakTorque) continue;
            TearDown(j);
            broken.Add((j, force));
        }
        for (int i = 0; i < broken.Count; i++)
        {
            var (j, force) = broken[i];
            // An earlier joint's handler may have destroyed this one already.
            if (j.destroyRequested) continue;
            var comps = j.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not IJointBreakHandler h || comps[k].IsDestroyed) continue;
                try { h.OnJointBreak(j, force); }
                catch (Exception e) when (!StrictMode.On) { Log.Exception(e, $"[Physics] {comps[k].GetType().Name}.OnJointBreak on \"{j.Name}\" failed"); }
            }
            SceneEntity.Destroy(j);
        }
        broken.Clear();
    }

    private void TearDown(Joint j)
    {
        if (!disposed)
            foreach (var c in j.constraints)
                if (c.IsValid) jworld.Remove(c);
        j.constraints.Clear();
        j.socket = null;
        // Ignored pairs are counted, so two joints on the same bodies need two releases before
        // they collide again. This must come before the built bodies are cleared, as they form the
        // key.
        if (j.ignoresPair && j.builtBody1 is not null && j.builtBody2 is not null) RemoveIgnoredBodyPair(j.builtBody1, j.builtBody2);
        j.ignoresPair = false;
        j.builtBody1 = null;
        j.builtBody2 = null;
    }

    /// <summary>The simulation drops a removed body's constraints itself; forget them before it does.</summary>
    private void RemoveJointsOf(JRigidBody body)
    {
        // TearDown leaves the joints list alone, so indexing stays valid. It raises no flag:
        // rebuilding waits for jointsDirty to be set elsewhere.
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.builtBody1 == body || j.builtBody2 == body) TearDown(j);
        }
    }
}
