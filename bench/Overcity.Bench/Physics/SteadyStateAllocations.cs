/*
 * Builds the city through the engine's game objects and counts the bytes the current thread
 * allocates per tick. Colliders and bodies are placed first, with ContactReader on the ground, the
 * trigger zone and the cars. The loop then drives the walkers, ticks the world, and runs an
 * overlap and a ray query per walker. Both byte counters are sampled after 300 warm-up ticks, and
 * their growth is divided by the number of measured steps.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Bench.Physics;

/// <summary>
/// Bytes our layer allocates per step in the busy case the timing run leaves out: cars that listen to
/// their contacts, a car detector overlap per walker, all-hit rays, and a trigger zone with walkers in it.
/// </summary>
internal static class SteadyStateAllocations
{
    /// <summary>
    /// Reads contact data as a game script would, so the cost of delivering and reading it is
    /// included. Sum gives those reads a use.
    /// </summary>
    private sealed class ContactReader : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public float Sum;

        public void OnCollisionEnter(Collision c) => Read(c);
        public void OnCollisionStay(Collision c) => Read(c);
        public void OnTriggerStay(Collider other) => Sum += other.WorldCenter.Y;

        private void Read(Collision c)
        {
            // A collision can be reported with no contact points, so the count is checked before
            // contact 0 is read.
            if (c.ContactCount > 0) Sum += c.RelativeVelocity.Length() + c.GetContact(0).Point.Y;
        }
    }

    /// <summary>Bytes per step in all, and of them those allocated inside the library's own step.</summary>
    public static (double All, double Library) BytesPerStep(CityLayout city, int steps)
    {
        using var world = new World(seed: 1);
        // The result counts one tick as one step, so the fixed step has to match the length passed
        // to Tick below.
        world.Clock.FixedDeltaTime = CityLayout.StepLength;
        var physics = PhysicsSystem.Of(world);
        var ground = new GameObject(world, "Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(CityLayout.GroundSize, 1, CityLayout.GroundSize) });
        ground.AddComponent<ContactReader>();
        foreach (var b in city.Buildings)
        {
            var go = new GameObject(world, "Building");
            go.Transform.Position = b.Center;
            go.AddComponent(new BoxCollider { Size = b.Size });
        }
        var zone = new GameObject(world, "Zone");
        zone.AddComponent(new BoxCollider { Size = new Vector3(400, 4, 400), IsTrigger = true });
        zone.AddComponent<ContactReader>();
        foreach (var p in city.Cars)
        {
            var go = new GameObject(world, "Car");
            go.Transform.Position = p;
            go.AddComponent(new Rigidbody { Mass = CityLayout.CarMass, Interpolate = true });
            go.AddComponent(new BoxCollider { Size = CityLayout.CarSize });
            go.AddComponent<ContactReader>();
        }
        var walkers = new List<Rigidbody>();
        foreach (var p in city.Walkers)
        {
            var go = new GameObject(world, "Walker");
            go.Transform.Position = p;
            walkers.Add(go.AddComponent(new Rigidbody { Mass = CityLayout.WalkerMass, FreezeRotation = true }));
            go.AddComponent(new CapsuleCollider { Radius = CityLayout.WalkerRadius, Height = CityLayout.WalkerHeight });
        }

        // Both buffers are allocated once, before counting starts, and are overwritten by each
        // query. Their lengths cap how many results a query can return.
        var near = new Collider[32];
        var hits = new RaycastHit[16];
        long before = 0, libraryBefore = 0;
        for (int step = 0; step < 300 + steps; step++)
        {
            // Sampled before step 300 does any work: with steps at 2000 the loop runs 2300 ticks
            // and exactly 2000 are counted. Steps must be at least 1, since it is the divisor
            // below; the benchmark's option parser replaces zero or negative values with its
            // default.
            if (step == 300)
            {
                libraryBefore = physics.SimulationBytesAllocated;
                before = GC.GetAllocatedBytesForCurrentThread();
            }
            for (int i = 0; i < walkers.Count; i++)
            {
                var v = CityLayout.WalkVelocity(i, step);
                walkers[i].Velocity = new Vector3(v.X, walkers[i].Velocity.Y, v.Z);
            }
            world.Tick(CityLayout.StepLength);
            for (int i = 0; i < walkers.Count; i++)
            {
                // Queries run after the tick, from the walkers' new positions. Their return values
                // are ignored because only the allocation matters here.
                physics.OverlapSphereNonAlloc(walkers[i].Position, 2f, near);
                physics.RaycastNonAlloc(walkers[i].Position, Vector3.UnitX, hits, 50f);
            }
        }
        double all = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / steps;
        return (all, (double)(physics.SimulationBytesAllocated - libraryBefore) / steps);
    }
}
