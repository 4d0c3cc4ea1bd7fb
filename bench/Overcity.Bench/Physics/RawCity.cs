/*
 * Builds the benchmark city directly in a Jitter2 world and steps it for the timing loop, which
 * sees it only through ICitySim. The constructor adds the static boxes first, then one body per
 * car and walker, in layout order. Each Step sets the walkers' velocities, advances the world, and
 * casts rays only if asked, so rays query the poses that step produced. The ground rays share one
 * filter delegate with the caster field, which must hold the current walker during its cast.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Overcity.Bench.Physics;

/// <summary>The city built straight on the simulation library, as code without our layer would.</summary>
internal sealed class RawCity : ICitySim
{
    private readonly World world = new();
    private readonly CityLayout city;
    private readonly RigidBody[] cars;
    private readonly RigidBody[] walkers;
    private readonly DynamicTree.RayCastFilterPre skipCaster;
    private RigidBody? caster;

    public RawCity(CityLayout layout, SolveMode mode = SolveMode.Deterministic)
    {
        city = layout;
        world.SolveMode = mode;
        world.Gravity = new JVector(0, -9.81f, 0);
        AddStatic(new JVector(0, -0.5f, 0), new JVector(CityLayout.GroundSize, 1, CityLayout.GroundSize));
        foreach (var b in layout.Buildings) AddStatic(J(b.Center), J(b.Size));

        cars = new RigidBody[layout.Cars.Length];
        for (int i = 0; i < cars.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(J(CityLayout.CarSize)));
            body.Position = J(layout.Cars[i]);
            body.SetMassInertia(CityLayout.CarMass);
            // The angular part scales 0.05 by the step length, giving a per-step amount; linear
            // damping stays zero.
            body.Damping = (0f, 0.05f * CityLayout.StepLength);
            cars[i] = body;
        }
        walkers = new RigidBody[layout.Walkers.Length];
        for (int i = 0; i < walkers.Length; i++)
        {
            var body = world.CreateRigidBody();
            // The shape's length is the straight part without the round caps, so both radii come
            // off the total height: 1.8 m tall with radius 0.3 gives 1.2.
            body.AddShape(new CapsuleShape(CityLayout.WalkerRadius, CityLayout.WalkerHeight - 2 * CityLayout.WalkerRadius));
            body.Position = J(layout.Walkers[i]);
            body.SetMassInertia(CityLayout.WalkerMass);
            // Walkers may move but not rotate, which keeps the capsules upright.
            body.AllowedMotion = MotionAxes.Linear;
            body.Damping = (0f, 0.05f * CityLayout.StepLength);
            walkers[i] = body;
        }
        // Created once and reused: it reads caster when the ray runs, so changing the field
        // changes who is skipped without a new closure per ray.
        skipCaster = proxy => proxy is not RigidBodyShape s || s.RigidBody != caster;
    }

    private void AddStatic(JVector center, JVector size)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = center;
        body.AddShape(new BoxShape(size));
    }

    private static JVector J(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public int Step(int index, bool rays)
    {
        for (int i = 0; i < walkers.Length; i++)
        {
            var v = CityLayout.WalkVelocity(i, index);
            var w = walkers[i];
            // Only X and Z are driven; the body's own Y is kept so gravity and ground contact
            // still act.
            w.Velocity = new JVector(v.X, w.Velocity.Y, v.Z);
        }
        world.Step(CityLayout.StepLength, false);

        return rays ? Ground() + Shots(index) : 0;
    }

    /// <summary>Every walker's ground check: down from 1 m above its feet, 1.1 m long.</summary>
    private int Ground()
    {
        int hits = 0;
        var down = new JVector(0, -1, 0);
        for (int i = 0; i < walkers.Length; i++)
        {
            caster = walkers[i];
            // Half the height below the centre are the feet, so this starts 1 m above them and the
            // 1.1 m ray reaches 0.1 m below.
            var origin = walkers[i].Position + new JVector(0, 1f - CityLayout.WalkerHeight / 2f, 0);
            if (world.DynamicTree.RayCast(origin, down, 1.1f, skipCaster, null, out _, out _, out _)) hits++;
        }
        caster = null;
        return hits;
    }

    /// <summary>Shots and sight lines, 100 m long.</summary>
    private int Shots(int index)
    {
        int hits = 0;
        int shots = city.ShotCount;
        for (int k = 0; k < shots; k++)
        {
            // Each step takes the next ShotCount rays and wraps at the end: with 20 shots of 64,
            // step 3 uses 60 to 63, then 0 to 15.
            var ray = city.Shots[(index * shots + k) % city.Shots.Length];
            if (world.DynamicTree.RayCast(J(ray.Origin), J(ray.Direction), ray.Length, null, null, out _, out _, out _)) hits++;
        }
        return hits;
    }

    /// <summary>
    /// A negative value makes the timing loop report the library's share as NaN.
    /// </summary>
    public long LibraryBytes => -1;

    public double Checksum()
    {
        double sum = 0;
        foreach (var b in cars) sum += b.Position.X + b.Position.Y + b.Position.Z;
        foreach (var b in walkers) sum += b.Position.X + b.Position.Y + b.Position.Z;
        return sum;
    }

    public void Dispose() => world.Dispose();
}
