using Jitter2;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Physics;

public sealed partial class PhysicsSystem : IStateHashed
{
    /// <summary>
    /// Solves each group of touching bodies in a fixed order (contacts by pair, joints by creation), so a
    /// run repeats in every process, not only within one; the regular order follows a per-process hash.
    /// </summary>
    public bool DeterministicSolver
    {
        get => jworld.SolveMode == SolveMode.Deterministic;
        set => jworld.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>The bodies in step order (parents before children), for the contact tracker.</summary>
    internal List<Rigidbody> StepBodies => bodies;

    /// <summary>Contact and trigger events (beginnings, lasting pairs, endings) dispatched so far.</summary>
    public long ContactEventCount => contacts.EventCount;

    /// <summary>A fingerprint of every contact and trigger event so far, in the order they were dispatched.</summary>
    public ulong ContactEventHash => contacts.EventHash;

    /// <summary>
    /// Every body as the simulation holds it (the true pose, not the one drawn between steps), whether it
    /// sleeps, and how much scenery and how many joints there are.
    /// </summary>
    public void HashState(StateHasher hash)
    {
        hash.Add(bodies.Count).Add(staticColliders.Count).Add(joints.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b is null)
            {
                hash.Add(-1);
                continue;
            }
            hash.Add((int)b.MotionType).Add(b.IsActive)
                .Add(b.Position.ToV()).Add(b.Orientation.ToQ())
                .Add(b.Velocity.ToV()).Add(b.AngularVelocity.ToV());
        }
        contacts.HashState(hash);
    }
}
