using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Storage;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.City.People;

namespace Overcity.Bench.Hero;

/// <summary>
/// Cost of people on foot: the hero and 40 walkers on a flat ground, all driven through the character
/// controller's own command with seeded orders that change every few seconds: stand, walk, run, turn
/// while walking, jump, and collapse into a ragdoll (a movement order later stands them up). The hero
/// also flies now and then (his player controls are switched off and the bench drives him directly).
/// One frame per fixed step; reports ms per step (mean, median, p95, worst) and bytes allocated per
/// step after warm-up, split into the fixed updates (controller, ragdoll switching), animation with
/// root motion, the physics step, and the rest of the frame (after-animation pass, flight pose,
/// timers). Options: --walkers N, --warmup N, --steps N (fixed steps), --no-collapses, --ignore-own-limbs, --alloc-types (what the bytes are,
/// sampled by the runtime about every 100 KB).
/// </summary>
public static class HeroBench
{
    private const float Step = 0.02f;
    private const float FieldRadius = 45f;

    private enum Order { Stand, Walk, Run, Turn, Jump, Collapse, Fly }

    /// <summary>What one character is told, and until when.</summary>
    private sealed class Driven
    {
        public required ThirdPersonCharacter Character;
        public required bool IsHero;
        public Order Order;
        public int Until;
        public float Yaw;
        public float TurnRate;
        public float Length;
        public int JumpSteps;
        public bool WasRagdolled;
    }

    /// <summary>Time and bytes at the points of a fixed step the phases are read between.</summary>
    private sealed class StepClock
    {
        public readonly Stopwatch Watch = Stopwatch.StartNew();
        public double AfterFixedUpdates, BeforePhysics, AfterPhysics;
        public long BytesAfterFixedUpdates, BytesBeforePhysics, BytesAfterPhysics;

        public void Mark(ref double time, ref long bytes)
        {
            bytes = GC.GetAllocatedBytesForCurrentThread();
            time = Watch.Elapsed.TotalMilliseconds;
        }
    }

    /// <summary>Notes the time inside the fixed step at its place in the order of systems.</summary>
    private sealed class Marker(int order, Action mark) : EngineSystem
    {
        public override int Order => order;
        public override void FixedStep(float dt) => mark();
    }

    private readonly record struct Tally(int Jumps, int Collapses, int GetUps, int Flights, double RagdolledShare, double FlyingShare);

    public static void Run(string[] args)
    {
        int walkers = Option(args, "--walkers", 40);
        int warmup = Option(args, "--warmup", 1500);
        int steps = Option(args, "--steps", 3000);
        bool sampleTypes = args.Contains("--alloc-types");
        bool ignoreOwnLimbs = args.Contains("--ignore-own-limbs");
        collapsesOn = !args.Contains("--no-collapses");
        deterministic = !(Array.IndexOf(args, "--solver") is int at && at >= 0 && at + 1 < args.Length && args[at + 1] == "regular");
        string folder = Path.Combine(Path.GetTempPath(), "overcity-herobench-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(folder);
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture; // figures print with a decimal point everywhere
        try
        {
            Measure(walkers, warmup, steps, sampleTypes, ignoreOwnLimbs);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Measure(int walkerCount, int warmup, int steps, bool sampleTypes, bool ignoreOwnLimbs)
    {
        using var world = new World(11);
        var clock = new StepClock();
        // The animator runs at -100 and physics at 100: these marks fall between the phases.
        world.AddSystem(new Marker(int.MinValue, () => clock.Mark(ref clock.AfterFixedUpdates, ref clock.BytesAfterFixedUpdates)));
        world.AddSystem(new Marker(99, () => clock.Mark(ref clock.BeforePhysics, ref clock.BytesBeforePhysics)));
        world.AddSystem(new Marker(101, () => clock.Mark(ref clock.AfterPhysics, ref clock.BytesAfterPhysics)));

        var people = new List<Driven>();
        world.Scenes.Register(SceneDefinition.FromAction("HeroBench", _ =>
        {
            var ground = new GameObject("Ground") { Layer = Layers.Define(ThirdPersonCharacter.GroundLayerName) };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(300, 1, 300) });
            var w = World.Current;
            var hero = w.Instantiate(CharacterTemplates.Hero, Vector3.Zero, Quaternion.Identity);
            // The bench is the hero's driver: no player reads the keyboard here.
            hero.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
            people.Add(new Driven { Character = hero.GetComponent<ThirdPersonCharacter>()!, IsHero = true });
            for (int i = 0; i < walkerCount; i++)
            {
                float angle = i * MathF.Tau / walkerCount;
                float radius = 8f + (i % 4) * 6f;
                var at = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
                var walker = w.Instantiate(CharacterTemplates.Walker((ulong)(i + 1)), at, Rotation.Euler(0, i * 37f, 0));
                people.Add(new Driven { Character = walker.GetComponent<ThirdPersonCharacter>()!, IsHero = false });
            }
        }));
        world.Scenes.LoadScene("HeroBench");
        PhysicsSystem.Of(world).DeterministicSolver = deterministic;
        world.Tick(Step);
        if (ignoreOwnLimbs) IgnoreOwnLimbs(world, people);

        var rng = new Pcg32(2024, 17);
        foreach (var p in people) p.Until = rng.Range(0, 100);
        var tally = new int[4];
        int stepIndex = 0;

        var total = new double[steps];
        double fixedUpdates = 0, animation = 0, physics = 0, rest = 0;
        long bytesFixed = 0, bytesAnimation = 0, bytesPhysics = 0, bytesRest = 0;
        long ragdolledSteps = 0, flyingSteps = 0;

        for (int i = 0; i < warmup; i++) DriveAndTick(world, people, rng, ref stepIndex, tally);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = (int[])tally.Clone();
        var physicsSystem = PhysicsSystem.Of(world);
        long libraryBefore = physicsSystem.SimulationBytesAllocated;
        long stepsBefore = world.Clock.FixedStepCount;
        int gen0 = GC.CollectionCount(0);
        // The sampler's own events are handled on another thread, so the counts below stay the steps' alone.
        using var sampler = sampleTypes ? new AllocationSampler { Recording = true } : null;
        for (int i = 0; i < steps; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            double t0 = clock.Watch.Elapsed.TotalMilliseconds;
            DriveAndTick(world, people, rng, ref stepIndex, tally);
            double t1 = clock.Watch.Elapsed.TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            total[i] = t1 - t0;
            fixedUpdates += clock.AfterFixedUpdates - t0;
            animation += clock.BeforePhysics - clock.AfterFixedUpdates;
            physics += clock.AfterPhysics - clock.BeforePhysics;
            rest += t1 - clock.AfterPhysics;
            bytesFixed += clock.BytesAfterFixedUpdates - b0;
            bytesAnimation += clock.BytesBeforePhysics - clock.BytesAfterFixedUpdates;
            bytesPhysics += clock.BytesAfterPhysics - clock.BytesBeforePhysics;
            bytesRest += b1 - clock.BytesAfterPhysics;
            foreach (var p in people)
            {
                if (p.Character.m_ragdolThis is { ragdolled: true }) ragdolledSteps++;
                if (p.Character.IsFlying) flyingSteps++;
            }
        }
        if (sampler is not null) sampler.Recording = false;
        long fixedSteps = world.Clock.FixedStepCount - stepsBefore;
        if (fixedSteps != steps) Console.WriteLine($"warning: {fixedSteps} fixed steps in {steps} frames; the split assumes one a frame.");
        long library = physicsSystem.SimulationBytesAllocated - libraryBefore;
        int gcs = GC.CollectionCount(0) - gen0;

        var sorted = (double[])total.Clone();
        Array.Sort(sorted);
        double mean = total.Average();
        int n = people.Count;
        Console.WriteLine($"solver: {(deterministic ? "deterministic" : "regular")}");
        Console.WriteLine($"hero{(ignoreOwnLimbs ? " (capsules ignore their own limbs)" : "")}: 1 hero + {walkerCount} walkers, {steps} fixed steps of {Step} s after {warmup} of warm-up; "
            + $"{physicsSystem.BodyCount} bodies, {physicsSystem.JointCount} joints");
        Console.WriteLine($"  ms per step: mean {mean:0.000}, median {sorted[steps / 2]:0.000}, p95 {sorted[(int)(steps * 0.95)]:0.000}, "
            + $"p99 {sorted[(int)(steps * 0.99)]:0.000}, worst {sorted[^1]:0.000}");
        Console.WriteLine($"  split (ms per step): fixed updates (bench driver, controller, ragdoll switching) {fixedUpdates / steps:0.000}, "
            + $"animation and root motion {animation / steps:0.000}, physics {physics / steps:0.000}, rest of the frame {rest / steps:0.000}");
        Console.WriteLine($"  bytes per step: {(bytesFixed + bytesAnimation + bytesPhysics + bytesRest) / (double)steps:0.0} in all; "
            + $"fixed updates {bytesFixed / (double)steps:0.0}, animation {bytesAnimation / (double)steps:0.0}, "
            + $"physics {bytesPhysics / (double)steps:0.0} (inside the library's step {library / (double)steps:0.0}), rest {bytesRest / (double)steps:0.0}; "
            + $"{gcs} gen0 collections");
        Console.WriteLine($"  mix while measured: {tally[0] - before[0]} jumps, {tally[1] - before[1]} collapses, {tally[2] - before[2]} get-ups, "
            + $"{tally[3] - before[3]} flights; ragdolled {100.0 * ragdolledSteps / (steps * (double)n):0.0}% of character-steps, "
            + $"hero flying {100.0 * flyingSteps / steps:0.0}% of steps");
        if (sampler is not null)
        {
            Thread.Sleep(200); // the last samples arrive on the listener's thread
            foreach (var (type, count) in sampler.Samples()) Console.WriteLine($"  allocation samples: {count,5} {type}");
        }
    }

    /// <summary>
    /// Keeps each character's carrying capsule and its own limbs apart in the physics step, as the
    /// templates mean to: with the option the figures show what that is worth.
    /// </summary>
    private static void IgnoreOwnLimbs(World world, List<Driven> people)
    {
        var physics = PhysicsSystem.Of(world);
        foreach (var p in people)
        {
            var capsule = p.Character.GetComponent<CapsuleCollider>();
            if (capsule is null) continue;
            foreach (var limb in p.Character.GameObject.GetComponentsInChildren<Collider>())
                if (limb != capsule) physics.IgnoreCollision(capsule, limb);
        }
    }

    /// <summary>Hands out new orders where they are due, sends every command, and runs one frame.</summary>
    private static void DriveAndTick(World world, List<Driven> people, Pcg32 rng, ref int stepIndex, int[] tally)
    {
        int now = stepIndex++;
        foreach (var p in people)
        {
            var c = p.Character;
            bool ragdolled = c.m_ragdolThis is { ragdolled: true };
            if (p.WasRagdolled && !ragdolled) tally[2]++;
            p.WasRagdolled = ragdolled;
            if (now >= p.Until) NewOrder(p, rng, now, tally);
            var position = c.Transform.Position;
            if (new Vector2(position.X, position.Z).Length() > FieldRadius && p.Order is Order.Walk or Order.Run or Order.Turn or Order.Fly)
            {
                // Head back towards the middle so the crowd stays on the ground and meets now and then.
                p.Yaw = MathF.Atan2(-position.X, -position.Z) * MathX.Rad2Deg;
                p.TurnRate = 0f;
            }
            p.Yaw += p.TurnRate * Step;
            var direction = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, p.Yaw, 0));
            bool jump = p.Order == Order.Fly || (p.Order == Order.Jump && p.JumpSteps-- > 0);
            c.Move(direction * p.Length, false, jump);
        }
        world.Tick(Step);
    }

    /// <summary>Off with --no-collapses: what the limp bodies cost shows as the difference.</summary>
    private static bool collapsesOn = true;
    private static bool deterministic = true;

    private static void NewOrder(Driven p, Pcg32 rng, int now, int[] tally)
    {
        var c = p.Character;
        float roll = rng.Value;
        p.Order = p.IsHero && roll < 0.2f ? Order.Fly
            : roll < 0.10f ? Order.Stand
            : roll < 0.45f ? Order.Walk
            : roll < 0.65f ? Order.Run
            : roll < 0.85f ? Order.Turn
            : roll < 0.93f || !collapsesOn ? Order.Jump
            : Order.Collapse;
        p.Until = now + rng.Range(100, 250); // 2 to 5 s
        p.TurnRate = 0f;
        p.JumpSteps = 0;
        if (rng.Chance(0.6f)) p.Yaw = rng.Range(0f, 360f);
        switch (p.Order)
        {
            case Order.Stand: p.Length = 0f; break;
            case Order.Walk: p.Length = 0.5f; break;
            case Order.Run: p.Length = 1f; break;
            case Order.Turn:
                p.Length = 0.5f;
                p.TurnRate = rng.Chance(0.5f) ? 90f : -90f;
                break;
            case Order.Jump:
                p.Length = 0.5f;
                p.JumpSteps = 5;
                tally[0]++;
                break;
            case Order.Collapse:
                // Lying still for the rest of the order; the next moving order stands the character up.
                p.Length = 0f;
                if (c.m_ragdolThis is { ragdolled: false })
                {
                    c.SetIsStandable(false);
                    tally[1]++;
                }
                break;
            case Order.Fly:
                p.Length = 1f;
                p.Until = now + rng.Range(75, 150); // 1.5 to 3 s up, then a fall
                tally[3]++;
                break;
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
