/*
 * Measures what a synthetic stretch of city costs per tick, without the real level. Run reads the
 * options, points the preference store at a throwaway folder and hands over to Measure, which
 * registers Build as a scene, loads it, warms up and then samples tick after tick. Build needs a
 * current world, so it runs as the scene's load action and not on its own. Two Marker systems
 * write timestamps into locals of Measure from inside the tick, and the gap between them is the
 * physics time. The limb radius travels in a static field, which Run must set before Measure
 * configures the culling.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Rendering;
using Overcity.Engine.Storage;
using Overcity.Game.City;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Bench.People;

/// <summary>
/// Cost of the city's people: the hero, N passers-by wandering by their own behaviour among houses,
/// two fights of a red and a green brawler each, and 25 car-sized boxes driving back and forth (stand-ins
/// until the city's traffic is on main). The camera follows the hero. One frame per fixed step; reports ms
/// per step (mean, median, p95, worst), the share of the physics step, bytes per step after warm-up, and
/// how many limb bodies were in the simulation. Options: --walkers N (35), --warmup N (1000),
/// --steps N (3000), --no-cars.
/// </summary>
public static class PeopleBench
{
    private const float Step = 0.02f;

    /// <summary>
    /// Calls back at a chosen place in the order of systems, so a pair with orders on either side
    /// of another system brackets that system's work.
    /// </summary>
    private sealed class Marker(int order, Action mark) : EngineSystem
    {
        public override int Order => order;
        public override void FixedStep(float dt) => mark();
    }

    /// <summary>
    /// A car-sized box driven back and forth along a street by its kinematic body; like the traffic's
    /// drivers it waits while someone stands in the way ahead.
    /// </summary>
    private sealed class ShuttleCar : Behaviour
    {
        /// <summary>
        /// The two ends must differ: their distance is a divisor in FixedUpdate, and a zero vector
        /// has no heading to normalize.
        /// </summary>
        public Vector3 From, To;
        public float Speed = 9f;
        /// <summary>
        /// Fraction of the way from From to To, kept within 0 to 1 whichever way the car is
        /// driving; direction is 1 or -1 and carries the sign.
        /// </summary>
        private float t;
        private int direction = 1;
        private Rigidbody? body;

        protected override void Start() => body = GetComponent<Rigidbody>();

        protected override void FixedUpdate()
        {
            if (body is null) return;
            var heading = Vector3.Normalize(To - From) * direction;
            // 2.3 m from the centre lies outside the car's own box, whose longest half-side is 2.1
            // m.
            var nose = Transform.Position + heading * 2.3f;
            // Only a hit that belongs to a rigidbody holds the car back; houses and roads are bare
            // colliders and do not. While it waits, t stays put, so the car resumes from the same
            // spot.
            if (Overcity.Engine.Physics.Physics.Current.Raycast(nose, heading, out var hit, 7f, Overcity.Engine.Physics.Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, body) && hit.Rigidbody is not null)
                return;
            float length = Vector3.Distance(From, To);
            // Metres per step turned into a fraction of the route: at 8 m/s over 180 m a 0.02 s
            // step adds 0.16 / 180, about 0.0009, so one way takes 22.5 s.
            t += direction * Speed * Time.FixedDeltaTime / length;
            if (t >= 1f || t <= 0f)
            {
                // Clamping before the turn puts the car exactly on the end point, and the next
                // step then moves t back inside the range.
                t = Math.Clamp(t, 0f, 1f);
                direction = -direction;
            }
            body.MovePosition(Vector3.Lerp(From, To, t));
        }

        /// <summary>
        /// Sets the starting fraction; it has to agree with the position the object was given, or
        /// the car would jump on its first move.
        /// </summary>
        public void Place(float at) => t = at;
    }

    /// <summary>Keeps the camera behind the hero, as the chase camera would.</summary>
    private sealed class FollowEye : Behaviour
    {
        public Transform? Target;

        protected override void LateUpdate()
        {
            if (Target is null) return;
            // The offset is in world axes, so the eye stays on the hero's -Z side and does not
            // swing round when the hero turns.
            Transform.Position = Target.Position + new Vector3(0, 2.6f, -4.5f);
            Transform.LookAt(Target.Position + Vector3.UnitY * 1.4f);
        }
    }

    public static void Run(string[] args)
    {
        // Zero is allowed here alone, so "--walkers 0" measures the scene without passers-by; a
        // zero for the other options gives their default.
        int walkers = args.Contains("--walkers") ? Option(args, "--walkers", 35, allowZero: true) : 35;
        int warmup = Option(args, "--warmup", 1000);
        int steps = Option(args, "--steps", 3000);
        bool cars = !args.Contains("--no-cars");
        nearRadius = Option(args, "--near", 30);
        string folder = Path.Combine(Path.GetTempPath(), "overcity-peoplebench-" + Guid.NewGuid().ToString("N"));
        // A fresh folder per run keeps stored preferences from earlier runs out of the figures.
        PrefStore.Open(folder);
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Measure(walkers, warmup, steps, cars);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            // The store is closed before its folder is deleted; a folder that still cannot be
            // removed is left behind and does not fail the bench.
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Build(int walkers, bool cars)
    {
        var w = World.Current;
        var terrain = new GameObject("Terrain");
        var ground = new GameObject("Ground") { Layer = Layers.Define(ThirdPersonCharacter.GroundLayerName) };
        ground.Transform.SetParent(terrain.Transform, worldPositionStays: false);
        // Half a metre down with a 1 m thick box puts the walking surface at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 1, 400) });
        // Houses on a grid of blocks, streets between them.
        for (int x = -3; x <= 3; x++)
        for (int z = -3; z <= 3; z++)
        {
            // The middle block stays empty because the hero is placed at the origin.
            if (x == 0 && z == 0) continue;
            var house = new GameObject("House") { Layer = ground.Layer };
            house.Transform.Position = new Vector3(x * 30f, 6f, z * 30f);
            house.AddComponent(new BoxCollider { Size = new Vector3(16f, 12f, 16f) });
        }
        // Carriageways down the middle of every street, outside the walkable ground: wanderers keep to the
        // sidewalks as in the city, and the cars drive on these.
        var roads = new GameObject("Roads");
        for (int k = -3; k < 3; k++)
        {
            // Street middles fall halfway between house rows: -75, -45, -15, 15, 45 and 75. Houses
            // reach 8 m from their centres, which leaves 14 m between facing walls, 8 m of it road
            // and 3 m of sidewalk on either side.
            float c = k * 30f + 15f;
            // One road along Z and one along X for the same c. Their tops are at -0.045 + 0.05 =
            // 0.005, just above the ground, so a ray from above meets the road first.
            foreach (var (centre, size) in new[] { (new Vector3(c, -0.045f, 0), new Vector3(8f, 0.1f, 200f)), (new Vector3(0, -0.045f, c), new Vector3(200f, 0.1f, 8f)) })
            {
                var road = new GameObject("Road") { Layer = ground.Layer };
                road.Transform.SetParent(roads.Transform, worldPositionStays: false);
                road.Transform.Position = centre;
                road.AddComponent(new BoxCollider { Size = size });
            }
        }
        new GameObject("NPC Event Master").AddComponent<NPCEventMaster>();
        var hero = w.Instantiate(CharacterTemplates.Hero, Vector3.Zero, Quaternion.Identity);
        hero.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent(new Camera());
        eye.AddComponent(new FollowEye { Target = hero.Transform });

        // The fixed seed gives the same starting places and headings in every run, so runs can be
        // compared.
        var rng = new Pcg32(77, 3);
        for (int i = 0; i < walkers; i++)
        {
            // On the streets between the houses, within 60 m of the hero.
            float along = rng.Range(-60f, 60f);
            // On a sidewalk: 5 to 7 m either side of a street's middle.
            float street = rng.Range(-2, 3) * 30f + 15f * (rng.Chance(0.5f) ? 1 : -1) + (rng.Chance(0.5f) ? 1f : -1f) * rng.Range(5f, 6.5f);
            // The coin decides which axis the street runs along. For example 30 + 15 - 5.5 gives
            // 39.5: between the house wall at 38 and the road's edge at 41.
            var at = rng.Chance(0.5f) ? new Vector3(along, 0f, street) : new Vector3(street, 0f, along);
            w.Instantiate(NpcTemplates.Find($"Pedestrian {1 + i % 5}")!, at, Rotation.Euler(0, rng.Range(0f, 360f), 0));
        }
        for (int f = 0; f < 2; f++)
        {
            // The fights stand on the two sidewalks of the street at 15, 5.5 m either side of its
            // middle, clear of the cars.
            var centre = new Vector3(f == 0 ? 20.5f : 9.5f, 0f, 5f);
            var red = w.Instantiate(NpcTemplates.Find("Red Brawler")!, centre + new Vector3(-0.7f, 0, 0), Rotation.Euler(0, 90, 0));
            var green = w.Instantiate(NpcTemplates.Find("Green Brawler")!, centre + new Vector3(0.7f, 0, 0), Rotation.Euler(0, -90, 0));
            // Targets are set once both brawlers exist, since each needs the other's transform.
            red.GetComponent<AIChar>()!.SetAttakedTarged(green.Transform);
            green.GetComponent<AIChar>()!.SetAttakedTarged(red.Transform);
        }
        if (!cars) return;
        for (int i = 0; i < 25; i++)
        {
            var car = new GameObject("Car");
            float lane = (i % 5 - 2) * 30f + 15f;
            // Five groups start 24 m apart along the route. Car 7, for example, has lane 15 and
            // offset -24; being odd it drives along Z at x = 13, starting at fraction 66 / 180,
            // which is z = -24.
            float offset = (i / 5) * 24f - 48f;
            bool alongX = i % 2 == 0;
            var from = alongX ? new Vector3(-90f, 0.8f, lane + 2f) : new Vector3(lane - 2f, 0.8f, -90f);
            var to = alongX ? new Vector3(90f, 0.8f, lane + 2f) : new Vector3(lane - 2f, 0.8f, 90f);
            float at = (offset + 90f) / 180f;
            car.Transform.Position = Vector3.Lerp(from, to, at);
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.4f, 4.2f) });
            car.AddComponent(new Rigidbody { Mass = 1200f, IsKinematic = true });
            car.AddComponent(new ShuttleCar { From = from, To = to, Speed = 8f + i % 4 }).Place(at);
        }
    }

    private static void Measure(int walkerCount, int warmup, int steps, bool cars)
    {
        using var world = new World(13);
        double beforePhysics = 0, afterPhysics = 0;
        var watch = Stopwatch.StartNew();
        // Physics runs at order 100, so 99 and 101 enclose it.
        world.AddSystem(new Marker(99, () => beforePhysics = watch.Elapsed.TotalMilliseconds));
        world.AddSystem(new Marker(101, () => afterPhysics = watch.Elapsed.TotalMilliseconds));
        world.Scenes.Register(SceneDefinition.FromAction("PeopleBench", _ => Build(walkerCount, cars)));
        world.Scenes.LoadScene("PeopleBench");
        var culling = LimbCulling.Of(world);
        culling.NearRadius = nearRadius;
        // The outer radius follows the inner one at 6 m, so --near moves both.
        culling.FarRadius = nearRadius + 6f;
        for (int i = 0; i < warmup; i++) world.Tick(Step);

        var physicsSystem = PhysicsSystem.Of(world);
        var total = new double[steps];
        double physics = 0;
        long bytes = 0, libraryBefore = physicsSystem.SimulationBytesAllocated;
        int gen0 = GC.CollectionCount(0);
        long limbSteps = 0;
        // The library's own timings of each phase of its step, summed over the measured steps.
        var library = (Jitter2.World)typeof(PhysicsSystem).GetField("jworld", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(physicsSystem)!;
        var phases = new double[library.DebugTimings.Length];
        for (int i = 0; i < steps; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            double t0 = watch.Elapsed.TotalMilliseconds;
            world.Tick(Step);
            double t1 = watch.Elapsed.TotalMilliseconds;
            // Bytes are read before the bookkeeping below, so the object searches of the limb
            // count are not charged to the step.
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            total[i] = t1 - t0;
            // The marks hold the latest fixed step only, so this sum is right as long as a tick
            // runs exactly one.
            physics += afterPhysics - beforePhysics;
            var timings = library.DebugTimings;
            for (int k = 0; k < phases.Length; k++) phases[k] += timings[k];
            // Searching the world is slow, so limbs are counted on every 20th step and each one
            // found stands for 20 steps; dividing by the step count later gives the average.
            if (i % 20 == 0)
                foreach (var r in world.FindObjectsOfType<RagdollHelper>())
                    foreach (var b in r.Bodies) if (b.InSimulation && b.IsAlive()) limbSteps += 20;
        }
        long libraryBytes = physicsSystem.SimulationBytesAllocated - libraryBefore;
        int gcs = GC.CollectionCount(0) - gen0;
        var sorted = (double[])total.Clone();
        Array.Sort(sorted);
        int fighting = world.FindObjectsOfType<AIChar>().Count(a => a.fighting_mode_ai);
        int limp = world.FindObjectsOfType<RagdollHelper>().Count(r => r.ragdolled);
        int dead = world.FindObjectsOfType<CharLife>().Count(l => l.IsDead);
        Console.WriteLine($"people: 1 hero + {walkerCount} walkers + 2 fights{(cars ? " + 25 shuttle cars" : "")}, {steps} steps of {Step} s after {warmup} of warm-up");
        // Percentiles are read by index from the sorted copy: with 3000 steps the median is entry
        // 1500 and p95 entry 2850. Option rejects zero steps, so the array has at least one entry.
        Console.WriteLine($"  ms per step: mean {total.Average():0.000}, median {sorted[steps / 2]:0.000}, p95 {sorted[(int)(steps * 0.95)]:0.000}, worst {sorted[^1]:0.000}; physics step {physics / steps:0.000}");
        Console.WriteLine($"  character bodies in the simulation: {limbSteps / (double)steps:0.0} on average (limbs within {nearRadius} m of the camera); fighters at it: {fighting}; limp at the end {limp}, dead {dead}");
        Console.WriteLine($"  bytes per step: {bytes / (double)steps:0.0} (inside the library's step {libraryBytes / (double)steps:0.0}); {gcs} gen0 collections");
        // Kinematic bodies are left out, which drops the shuttle cars.
        var moving = world.FindObjectsOfType<Rigidbody>().Where(r => r.InSimulation && !r.IsKinematic).ToList();
        Console.WriteLine($"  dynamic bodies in the simulation at the end: {moving.Count} (" + string.Join(", ", moving.GroupBy(r => r.GameObject.Name).OrderByDescending(g => g.Count()).Take(4).Select(g => $"{g.Key} x{g.Count()}")) + ")");
        // Phases below 0.005 ms per step are not printed; the index into the timings doubles as
        // the enum value that names the phase.
        Console.WriteLine("  the library's step, ms per step: " + string.Join(", ", Enumerable.Range(0, phases.Length)
            .Where(k => phases[k] / steps >= 0.005).Select(k => $"{(Jitter2.World.Timings)k} {phases[k] / steps:0.000}")));
    }

    private static int nearRadius = 30;

    /// <summary>
    /// Falls back when the name is absent, is the last argument, or is followed by something that
    /// is not plain digits or does not fit an int; "-5" therefore gives the default, as signs are
    /// not accepted.
    /// </summary>
    private static int Option(string[] args, string name, int fallback, bool allowZero = false)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && (v > 0 || allowZero && v == 0) ? v : fallback;
    }
}
