using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Physics;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Cars;
using Overcity.Game.City.Traffic;

namespace Overcity.Bench.Cars;

/// <summary>
/// Cost of traffic: N cars (25 by default) of the game's kinds driven by the automatic driver round a
/// street grid of solid blocks, set up as the traffic spawner sets them up (top speed drawn from
/// [25, 50] km/h, side rays 3 m, forward rays 5 m). One frame per fixed step; reports ms per step
/// (mean, median, p95, worst) split into the fixed updates (the kit: wheel rays, tyres, obstacle rays,
/// steering; timed from the start of the frame, so it includes the frame's input polling), the physics
/// step and the rest of the frame (wheel models, lights, sounds), and bytes allocated per step.
/// With --soak S it then drives on for S seconds of game time and reports every car that stood still
/// for more than 5 s with nothing ahead of it (a stall that is not a queue behind a standing car) and
/// every car found off the carriageway, with whether it had crashed first.
/// With --city the cars drive the generated city of Level1 instead (its own spawners stopped), and
/// "off the carriageway" means standing on a walkway, lot or building rather than the roads.
/// Options: --cars N, --blocks N, --warmup N, --steps N, --soak S, --seed N, --city.
/// </summary>
public static class CarsBench
{
    private const float Step = 0.02f;

    internal sealed class Clock
    {
        public readonly Stopwatch Watch = Stopwatch.StartNew();
        public double FrameStart, AfterFixedUpdates, BeforePhysics, AfterPhysics;
        public long BytesFrameStart, BytesAfterFixedUpdates, BytesBeforePhysics, BytesAfterPhysics;
    }

    internal sealed class Marker(int order, Action mark, bool atFrameStart = false) : EngineSystem
    {
        public override int Order => order;
        public override void BeginFrame() { if (atFrameStart) mark(); }
        public override void FixedStep(float dt) { if (!atFrameStart) mark(); }
    }

    public static void Run(string[] args)
    {
        int cars = Option(args, "--cars", 25);
        int blocks = Option(args, "--blocks", 4);
        int warmup = Option(args, "--warmup", 1500);
        int steps = Option(args, "--steps", 3000);
        int soak = Option(args, "--soak", 0);
        int seed = Option(args, "--seed", 11);
        bool inCity = args.Contains("--city");
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            if (inCity) CarsInTheCity.Measure(cars, warmup, steps, soak);
            else Measure(cars, blocks, warmup, steps, soak, (ulong)seed);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    private static void Measure(int carCount, int blocks, int warmup, int steps, int soakSeconds, ulong seed)
    {
        using var world = new World(seed);
        var clock = new Clock();
        world.AddSystem(new Marker(int.MaxValue, () => { clock.BytesFrameStart = GC.GetAllocatedBytesForCurrentThread(); clock.FrameStart = clock.Watch.Elapsed.TotalMilliseconds; }, atFrameStart: true));
        world.AddSystem(new Marker(int.MinValue, () => { clock.BytesAfterFixedUpdates = GC.GetAllocatedBytesForCurrentThread(); clock.AfterFixedUpdates = clock.Watch.Elapsed.TotalMilliseconds; }));
        world.AddSystem(new Marker(99, () => { clock.BytesBeforePhysics = GC.GetAllocatedBytesForCurrentThread(); clock.BeforePhysics = clock.Watch.Elapsed.TotalMilliseconds; }));
        world.AddSystem(new Marker(101, () => { clock.BytesAfterPhysics = GC.GetAllocatedBytesForCurrentThread(); clock.AfterPhysics = clock.Watch.Elapsed.TotalMilliseconds; }));

        GridCity? city = null;
        var driven = new List<CarController>();
        world.Scenes.Register(SceneDefinition.FromAction("CarsBench", _ =>
        {
            var w = World.Current;
            city = new GridCity(blocks);
            new GameObject("Traffic Event Master").AddComponent<TrafficEventMaster>();
            var host = new GameObject("Traffic Spawner").AddComponent<BenchHost>();
            host.Spawn = () =>
            {
                var rng = w.Random.Simulation;
                // Entry points of lanes (every third point), spread over the grid.
                var starts = city.Points.Where((_, i) => i % 3 == 0).ToList();
                for (int i = 0; i < carCount && starts.Count > 0; i++)
                {
                    var point = starts[rng.Range(0, starts.Count)];
                    starts.Remove(point);
                    var template = CarTemplates.Civilian[rng.Range(0, CarTemplates.Civilian.Length)];
                    var kind = CarKinds.Civilian[Array.IndexOf(CarTemplates.Civilian, template)];
                    var car = w.Instantiate(template, point.Transform.Position + Vector3.UnitY * CarBody.RideHeight(kind.Tuning), Quaternion.Identity);
                    var driver = TrafficCars.SetUpTraffic(car, point.Transform, 50f, rng, host);
                    CarTemplates.SetObstacleMask(driver);
                    driven.Add(car.GetComponent<CarController>()!);
                    car.AddComponent<CrashLog>();
                }
            };
        }));
        world.Scenes.LoadScene("CarsBench");
        world.Tick(Step);
        world.Tick(Step);

        for (int i = 0; i < warmup; i++) world.Tick(Step);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var physics = PhysicsSystem.Of(world);
        long stepsBefore = world.Clock.FixedStepCount;
        int gen0 = GC.CollectionCount(0);
        var total = new double[steps];
        double kit = 0, sim = 0, rest = 0;
        long bytesKit = 0, bytesSim = 0, bytesRest = 0, bytesAll = 0;
        for (int i = 0; i < steps; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            double t0 = clock.Watch.Elapsed.TotalMilliseconds;
            world.Tick(Step);
            double t1 = clock.Watch.Elapsed.TotalMilliseconds;
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            total[i] = t1 - t0;
            kit += clock.AfterFixedUpdates - clock.FrameStart;
            sim += clock.AfterPhysics - clock.BeforePhysics;
            rest += (t1 - t0) - (clock.AfterFixedUpdates - clock.FrameStart) - (clock.AfterPhysics - clock.BeforePhysics);
            bytesKit += clock.BytesAfterFixedUpdates - clock.BytesFrameStart;
            bytesSim += clock.BytesAfterPhysics - clock.BytesBeforePhysics;
            bytesAll += b1 - b0;
        }
        bytesRest = bytesAll - bytesKit - bytesSim;
        long fixedSteps = world.Clock.FixedStepCount - stepsBefore;
        if (fixedSteps != steps) Console.WriteLine($"warning: {fixedSteps} fixed steps in {steps} frames; the split assumes one a frame.");
        var sorted = (double[])total.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"cars: {driven.Count} cars on a {blocks}x{blocks} block grid ({city!.Points.Count} way points), {steps} fixed steps of {Step} s after {warmup} of warm-up; {physics.BodyCount} bodies");
        Console.WriteLine($"  ms per step: mean {total.Average():0.000}, median {sorted[steps / 2]:0.000}, p95 {sorted[(int)(steps * 0.95)]:0.000}, worst {sorted[^1]:0.000}");
        Console.WriteLine($"  split (ms per step): the kit's fixed updates {kit / steps:0.000} ({kit / steps / Math.Max(1, driven.Count) * 1000:0.0} us a car), physics {sim / steps:0.000}, rest of the frame {rest / steps:0.000}");
        Console.WriteLine($"  bytes per step: {bytesAll / (double)steps:0.0} in all; the kit's fixed updates {bytesKit / (double)steps:0.0}, physics {bytesSim / (double)steps:0.0}, rest {bytesRest / (double)steps:0.0}; {GC.CollectionCount(0) - gen0} gen0 collections");
        float mean = driven.Average(c => c.SpeedKmh);
        Console.WriteLine($"  traffic now: mean speed {mean:0.0} km/h, {driven.Count(c => c.SpeedKmh < 2f)} standing");

        if (soakSeconds > 0) Soak(world, city, driven, soakSeconds);
    }

    /// <summary>Drives on and watches for stalls away from a queue and for cars off the carriageway.</summary>
    private static void Soak(World world, GridCity city, List<CarController> cars, int seconds)
    {
        int n = cars.Count;
        var still = new float[n];
        var worstFree = new float[n];
        var offRoad = new bool[n];
        var crashed = new bool[n];
        var standing = new float[n];
        float longestStanding = 0f;
        int freeStalls = 0, offRoadClean = 0, offRoadAfterCrash = 0, backOffs = 0;
        var wasBacking = new bool[n];
        int stepsToRun = (int)(seconds / Step);
        double distance = 0;
        var last = cars.Select(c => c.Transform.Position).ToArray();
        for (int s = 0; s < stepsToRun; s++)
        {
            world.Tick(Step);
            for (int i = 0; i < n; i++)
            {
                var car = cars[i];
                if (!car.IsAlive()) continue;
                var p = car.Transform.Position;
                distance += Vector3.Distance(p, last[i]);
                last[i] = p;
                var life = car.GetComponent<CarLife>()!;
                if (life.currentHealth < life.maxHealth - 1f) crashed[i] = true;
                var driver = car.GetComponent<CarAIDriver>();
                bool backing = driver is { IsBackingOff: true };
                if (backing && !wasBacking[i]) backOffs++;
                wasBacking[i] = backing;
                // A queue: something within 12 m ahead that stands too (a blocked lane).
                // Waiting in a queue, for a car crossing first, or for one beside it: a blocked lane, not a stall.
                standing[i] = car.SpeedKmh < 1.5f ? standing[i] + Step : 0f;
                longestStanding = MathF.Max(longestStanding, standing[i]);
                bool queued = driver is not null && (driver.Gap < 12f || driver.CrossingGap < 12f || driver.WaitsBeside);
                if (car.SpeedKmh < 1.5f && !queued) still[i] += Step;
                else still[i] = 0f;
                if (still[i] > worstFree[i]) worstFree[i] = still[i];
                if (still[i] > 5f && still[i] - Step <= 5f) freeStalls++;
                if (!offRoad[i] && city.InBlock(p))
                {
                    offRoad[i] = true;
                    if (crashed[i]) offRoadAfterCrash++; else offRoadClean++;
                }
            }
        }
        Console.WriteLine($"soak: {seconds} s of game time, {n} cars, {distance / 1000.0:0.0} km driven in all ({distance / n / seconds * 3.6:0.0} km/h a car on average)");
        Console.WriteLine($"  stalls over 5 s away from a queue: {freeStalls} (longest {worstFree.Max():0.0} s; longest standing for any reason, queues and waits included, {longestStanding:0.0} s); back-offs from something ahead: {backOffs}");
        Console.WriteLine($"  off the carriageway: {offRoadClean} without a crash, {offRoadAfterCrash} after one; cars with crash damage: {crashed.Count(c => c)}");
        Console.WriteLine($"  knocks: {string.Join(", ", CrashLog.ByKind.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}"))}");
    }

    internal static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }

    /// <summary>Counts what the cars knock into, by kind (car, building, road), and how hard.</summary>
    internal sealed class CrashLog : Behaviour, ICollisionHandler
    {
        public static readonly Dictionary<string, int> ByKind = [];

        public void OnCollisionEnter(Collision collision)
        {
            float speed = collision.RelativeVelocity.Length();
            string what = collision.Rigidbody is not null ? "car" : collision.Collider.GameObject.Name == "Asphalt" ? "road" : "building";
            string key = $"{what} {(speed < 2f ? "<2" : speed < 5f ? "2-5" : speed < 10f ? "5-10" : ">10")} m/s";
            ByKind[key] = ByKind.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>Spawns the traffic when the scene starts, and hosts the engine starts it runs as routines.</summary>
    private sealed class BenchHost : Behaviour
    {
        public Action? Spawn;
        protected override void Start() => Spawn?.Invoke();
    }
}
