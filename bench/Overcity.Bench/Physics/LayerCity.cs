/*
 * Builds the benchmark city from a CityLayout out of game objects and steps it through the world's
 * own clock. The constructor places ground, buildings, cars and walkers. Each Step then steers the
 * walkers, runs one Tick and, if asked, casts that step's rays and returns how many hit. The
 * object owns its world, and Dispose ends it.
 */
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Physics;

namespace Overcity.Bench.Physics;

/// <summary>The same city as game code builds it: objects with colliders and bodies, stepped by the world.</summary>
internal sealed class LayerCity : ICitySim
{
    private readonly World world = new(seed: 1);
    private readonly CityLayout city;
    private readonly PhysicsSystem physics;
    private readonly Rigidbody[] cars;
    private readonly Rigidbody[] walkers;
    private readonly int groundMask = Layers.Mask("Default");

    public LayerCity(CityLayout layout, bool deterministic = true)
    {
        city = layout;
        // Must equal the length Step passes to Tick, or a Tick would not run exactly one step.
        world.Clock.FixedDeltaTime = CityLayout.StepLength;
        physics = PhysicsSystem.Of(world);
        physics.DeterministicSolver = deterministic;
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(CityLayout.GroundSize, 1, CityLayout.GroundSize));
        for (int i = 0; i < layout.Buildings.Length; i++) Box("Building", layout.Buildings[i].Center, layout.Buildings[i].Size);

        cars = new Rigidbody[layout.Cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var go = new GameObject(world, "Car");
            go.Transform.Position = layout.Cars[i];
            cars[i] = go.AddComponent(new Rigidbody { Mass = CityLayout.CarMass, Drag = 0f, AngularDrag = 0.05f });
            go.AddComponent(new BoxCollider { Size = CityLayout.CarSize });
        }
        walkers = new Rigidbody[layout.Walkers.Length];
        for (int i = 0; i < walkers.Length; i++)
        {
            var go = new GameObject(world, "Walker");
            go.Transform.Position = layout.Walkers[i];
            // Frozen rotation keeps the capsule upright while Step drives it by velocity.
            walkers[i] = go.AddComponent(new Rigidbody { Mass = CityLayout.WalkerMass, FreezeRotation = true });
            go.AddComponent(new CapsuleCollider { Radius = CityLayout.WalkerRadius, Height = CityLayout.WalkerHeight });
        }
    }

    private void Box(string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = center;
        go.AddComponent(new BoxCollider { Size = size });
    }

    public int Step(int index, bool rays)
    {
        for (int i = 0; i < walkers.Length; i++)
        {
            var v = CityLayout.WalkVelocity(i, index);
            var w = walkers[i];
            // Only the horizontal part is set; the vertical speed stays with the simulation, so
            // walkers can still fall.
            w.Velocity = new Vector3(v.X, w.Velocity.Y, v.Z);
        }
        long before = world.Clock.FixedStepCount;
        world.Tick(CityLayout.StepLength);
        if (world.Clock.FixedStepCount != before + 1) throw new InvalidOperationException("A frame of one step length must run exactly one step.");

        // Cast after the Tick, so the rays meet the new positions: 60 ground rays and 240 shots
        // for the layout's 60 walkers.
        return rays ? Ground() + Shots(index) : 0;
    }

    /// <summary>Every walker's ground check: down from 1 m above its feet, 1.1 m long.</summary>
    private int Ground()
    {
        int hits = 0;
        var down = -Vector3.UnitY;
        for (int i = 0; i < walkers.Length; i++)
        {
            // The ground check of a character: it looks out from inside its own capsule.
            var origin = walkers[i].Position + new Vector3(0, 1f - CityLayout.WalkerHeight / 2f, 0);
            // With the centre at 0.9 m the ray runs from 1.0 down to -0.1, so it still hits with
            // the feet just under 0.1 m above the ground.
            if (physics.Raycast(origin, down, out _, 1.1f, groundMask, QueryTriggerInteraction.UseGlobal, walkers[i])) hits++;
        }
        return hits;
    }

    /// <summary>Shots and sight lines, 100 m long.</summary>
    private int Shots(int index)
    {
        int hits = 0;
        int shots = city.ShotCount;
        for (int k = 0; k < shots; k++)
        {
            // Each step takes the next 240 rays and wraps at 4,096: step 17 starts at 4080 and
            // returns to ray 0 after 16 rays. index must not be negative.
            var ray = city.Shots[(index * shots + k) % city.Shots.Length];
            if (physics.Raycast(ray.Origin, ray.Direction, out _, ray.Length)) hits++;
        }
        return hits;
    }

    public long LibraryBytes => physics.SimulationBytesAllocated;

    /// <summary>
    /// Adds up the coordinates of the moving bodies in a fixed order, so runs that moved alike give
    /// the same number. An equal sum alone does not prove equal motion.
    /// </summary>
    public double Checksum()
    {
        double sum = 0;
        foreach (var b in cars) sum += b.Position.X + b.Position.Y + b.Position.Z;
        foreach (var b in walkers) sum += b.Position.X + b.Position.Y + b.Position.Z;
        return sum;
    }

    public void Dispose() => world.Dispose();
}
