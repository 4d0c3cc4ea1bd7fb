/*
 * Builds a fresh world for each of three set-ups and times its frames, so that the differences
 * between the printed lines give the cost of moving ragdolls and of limb bodies. Measure registers
 * a scene whose callback fills the walker and ragdoll lists, loads it, warms it up through the
 * local Step function and then times further calls of the same function. During each tick the
 * walkers steer their own animators and turn root motion into a circular path. Counters are read
 * before and after the timed loop and only the differences are reported.
 */
using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Animation;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Game.Humanoid;
using Overcity.Game.Hero;
using Overcity.Game.City.People;

namespace Overcity.Bench.Animation;

/// <summary>
/// Cost of people: 30 animated humanoids (limb bodies riding on the bones, walking and running in
/// circles with root motion and a ground ray, punching and kicking now and then) and 10 limp ragdolls
/// that are dropped again one after another so some are always tumbling. One frame per fixed step;
/// reports ms and bytes allocated per step, with and without the ragdolls and limb bodies.
/// </summary>
public static class AnimationBench
{
    /// <summary>Stands in for the character controller: damped parameters, a ground ray, blows with an impact handler.</summary>
    private sealed class BenchWalker : Behaviour, IAnimatorMoveReceiver
    {
        /// <summary>
        /// Radius is in metres and sets how sharply the path bends; AttackEvery is in seconds.
        /// </summary>
        public float Forward, Radius = 2f, AttackEvery = 3f;
        public int Impacts;
        private Animator animator = null!;
        private float attackTimer;
        private int blow;

        protected override void Start()
        {
            animator = GetComponent<Animator>()!;
            // Spreads the first blows so that the walkers don't all strike in the same step: as
            // the random value goes from 0 to 1, the wait goes from 0.9 to 3 s with the default
            // interval.
            attackTimer = AttackEvery * (0.3f + 0.7f * World.Random.Simulation.Value);
        }

        protected override void FixedUpdate()
        {
            float dt = Time.FixedDeltaTime;
            animator.SetFloat(HumanoidParams.Forward, Forward, 0.1f, dt);
            animator.SetFloat(HumanoidParams.Turn, 0f, 0.1f, dt);
            animator.SetBool(HumanoidParams.OnGround, true);
            attackTimer -= dt;
            // A timer that runs out during a blow stays at or below zero, and the next blow starts
            // in the first step that finds the attack layer idle.
            if (attackTimer <= 0f && !animator.IsPlayingAnyClip(HumanoidParams.AttackLayer))
            {
                attackTimer = AttackEvery;
                // Even counts set the kick trigger and odd ones the attack flag, so the two kinds
                // alternate, starting with a kick.
                if ((blow++ & 1) == 0) animator.SetTrigger(HumanoidParams.KikFootType1);
                else animator.SetBool(HumanoidParams.Attack, true);
            }
            else if (attackTimer < AttackEvery - 0.3f) animator.SetBool(HumanoidParams.Attack, false);
        }

        /// <summary>
        /// The total is never reset, so the impacts printed by Measure include those of the
        /// warm-up.
        /// </summary>
        private void MakeUdar() => Impacts++;

        public void OnAnimatorMove(Animator a)
        {
            var t = Transform;
            var step = a.DeltaPosition;
            // An arc of length s on a circle of radius r turns the heading by s / r radians. A
            // step of 0.04 m at radius 2 gives 0.02 rad, or about 1.15 degrees.
            float yaw = step.Length() / Radius * MathX.Rad2Deg;
            var position = t.Position + step;
            // The ray starts 1 m above the new position and is 2 m long, so it finds ground up to
            // 1 m higher or lower; without a hit the height from the root motion stays.
            if (Engine.Physics.Physics.Raycast(position + Vector3.UnitY, -Vector3.UnitY, out var hit, 2f, Engine.Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                position.Y = hit.Point.Y;
            // Normalizing keeps rounding errors from building up in a rotation that is multiplied
            // again on each call.
            t.SetPositionAndRotation(position, Quaternion.Normalize(t.Rotation * Rotation.Euler(0, yaw, 0)));
        }
    }

    public static void Run(int animated = 30, int ragdolls = 10, int warmup = 1500, int steps = 1500)
    {
        Measure("anim: 30 animated + 10 ragdolls re-dropped", animated, ragdolls, limbBodies: true, redrop: true, warmup, steps);
        Measure("anim: 30 animated + 10 ragdolls at rest   ", animated, ragdolls, limbBodies: true, redrop: false, warmup, steps);
        Measure("anim: 30 animated, no limb bodies         ", animated, 0, limbBodies: false, redrop: false, warmup, steps);
    }

    /// <summary>
    /// Needs at least one step, because the median and p99 are read from the array of step times.
    /// </summary>
    private static void Measure(string label, int animated, int ragdolls, bool limbBodies, bool redrop, int warmup, int steps)
    {
        // The fixed seed gives each set-up the same random sequence to start from.
        using var world = new World(7);
        var walkers = new List<BenchWalker>();
        var limp = new List<HumanoidRagdoll>();
        world.Scenes.Register(SceneDefinition.FromAction("Bench", _ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            // The box is 1 m thick and centred at -0.5, which puts its top at height 0, where the
            // walkers are placed.
            ground.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
            for (int i = 0; i < animated; i++)
            {
                var root = new GameObject($"Walker {i}");
                // Rows of six, 6 m apart, leave room for circles 4 m across. Walker 7 starts at x
                // = -9, z = -6.
                root.Transform.Position = new Vector3((i % 6) * 6f - 15f, 0, (i / 6) * 6f - 12f);
                var parts = HumanoidCharacter.Build(root, Outfits.Pedestrian((ulong)i));
                if (limbBodies) HumanoidRagdoll.Build(parts.Skeleton, PersonTuning.Standard.Mass);
                walkers.Add(root.AddComponent(new BenchWalker { Forward = (i % 3) switch { 0 => 0.5f, 1 => 1f, _ => 0.75f } }));
            }
            for (int i = 0; i < ragdolls; i++)
            {
                var root = new GameObject($"Ragdoll {i}");
                root.Transform.Position = new Vector3(i * 2.5f - 12f, 1.5f, 25f);
                var parts = HumanoidCharacter.Build(root, Outfits.Pedestrian((ulong)(100 + i)));
                limp.Add(HumanoidRagdoll.Build(parts.Skeleton, PersonTuning.Standard.Mass));
            }
        }));
        world.Scenes.LoadScene("Bench");
        world.Tick(0.02);
        foreach (var r in limp) r.GoLimp(new Vector3(0, 0, 1f));

        // A generator of its own keeps the drops repeatable and leaves the world's random sequence
        // untouched.
        var rng = new Pcg32(5, 9);
        int nextDrop = 0;
        void Step(long index)
        {
            // Every 0.4 s one ragdoll is stood up at a height and let go again, so about a third are moving.
            if (redrop && limp.Count > 0 && index % 20 == 0)
            {
                var r = limp[nextDrop];
                nextDrop = (nextDrop + 1) % limp.Count;
                // The order matters: the ragdoll leaves the limp state, is moved and gets its rest
                // pose back before it is let go, so each fall starts from the same pose. With ten
                // ragdolls each one's turn comes every 4 s.
                r.GoAnimated();
                var root = r.Transform;
                root.Position = new Vector3(root.Position.X, rng.Range(1f, 2.5f), 25f);
                r.GetComponent<Skeleton>()!.ResetToRest();
                r.GoLimp(new Vector3(rng.Range(-1f, 1f), 0, rng.Range(-1f, 1f)));
            }
            world.Tick(0.02);
        }

        // Allocated ahead of the byte counters, so the array doesn't count towards the steps.
        var times = new double[steps];
        for (int i = 0; i < warmup; i++) Step(i);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long stepsBefore = world.Clock.FixedStepCount;
        var watch = new Stopwatch(); // made before counting, so the bytes are the steps' alone
        long libraryBefore = PhysicsSystem.Of(world).SimulationBytesAllocated;
        // Counts this thread only; allocations made on other threads don't show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        watch.Start();
        double worst = 0;
        for (int i = 0; i < steps; i++)
        {
            double t0 = watch.Elapsed.TotalMilliseconds;
            // The index continues from the warm-up, which keeps the rhythm of the drops unbroken.
            Step(warmup + i);
            times[i] = watch.Elapsed.TotalMilliseconds - t0;
            worst = Math.Max(worst, times[i]);
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long library = PhysicsSystem.Of(world).SimulationBytesAllocated - libraryBefore;
        // The mean and the bytes are divided by the fixed steps the world really ran, while
        // median, p99 and worst are per tick.
        long fixedSteps = world.Clock.FixedStepCount - stepsBefore;
        Array.Sort(times);
        int impacts = walkers.Sum(w => w.Impacts);
        Console.WriteLine($"{label}: {watch.Elapsed.TotalMilliseconds / fixedSteps:0.000} ms/step (median {times[steps / 2]:0.000}, p99 {times[(int)(steps * 0.99)]:0.000}, worst {worst:0.000}), "
            + $"{allocated / (double)fixedSteps:0.0} bytes allocated/step ({(allocated - library) / (double)fixedSteps:0.0} outside the physics library's step), {GC.CollectionCount(0) - gen0} gen0 GCs over {fixedSteps} steps; "
            + $"{PhysicsSystem.Of(world).BodyCount} bodies, {PhysicsSystem.Of(world).JointCount} joints, {impacts} impacts");
    }
}
