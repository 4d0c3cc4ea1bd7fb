/*
 * Boots the game into Level1 with headless devices and a temporary data folder, replaces the
 * level's own traffic with a set number of cars, and measures frame time and allocations while
 * they drive. Measure does the whole sequence in order: boot, clear the spawners, place the cars,
 * add the timing markers, warm up, time the steps and print. With a soak time above zero it passes
 * the same world and cars to Soak, which drives on and counts stalls and cars off the road. The
 * marker, clock and crash log types come from CarsBench, and the crash log's counts are static.
 */
using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Physics;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Engine.Vehicles;
using Overcity.Game.City.Cars;
using Overcity.Game.Assets.City;
using Overcity.Game.City.Layout;
using Overcity.Game.Boot;
using Overcity.Game.City;
using Overcity.Game.City.Traffic;

namespace Overcity.Bench.Cars;

/// <summary>The traffic benchmark on the generated city: N cars set up as traffic over Level1's road graph.</summary>
internal static class CarsInTheCity
{
    /// <summary>
    /// The per-step figures assume that one tick of this length runs exactly one fixed step.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>
    /// Needs a car count of at least 1, as the spacing of the cars is found by dividing by it. The
    /// city always uses its default seed, so the --seed and --blocks options have no effect here.
    /// </summary>
    public static void Measure(int carCount, int warmup, int steps, int soakSeconds)
    {
        // The process id keeps two benchmarks running at once from sharing, and later deleting,
        // the same folder.
        string data = Path.Combine(Path.GetTempPath(), "overcity-carsbench-" + Environment.ProcessId);
        PrefStore.Open(data);
        try
        {
            Screen.SetSize(1280, 720);
            using var world = new World(CityGenerator.DefaultSeed);
            HeadlessDevices.Install(world, false, data, null);
            GameBootstrap.Start(world, Level1Scene.Name);
            // Loading takes a number of frames. The limit of 500, about 8.3 s of game time, keeps
            // a load that never ends from hanging the benchmark.
            for (int i = 0; i < 500 && world.Scenes.ActiveScene.Name != Level1Scene.Name; i++) world.Tick(1.0 / 60.0);
            world.Tick(1.0 / 60.0);
            var level = CityLevel.Current!;
            // The level's own spawners stop; their cars go.
            var traffic = level.TrafficSpawner.GetComponent<TrafficCarsGenerator>()!;
            var parked = level.ParkedSpawner.GetComponent<EmptyCarsGenerator>()!;
            // Generation is stopped before the lists are emptied so that no new cars take the
            // place of those removed. The traffic generator itself stays, because SetUpTraffic is
            // given it as host below.
            traffic.StopGenerate();
            parked.StopGenerate();
            foreach (var o in traffic.spawnedObjects.Concat(parked.spawnedObjects)) SceneEntity.Destroy(o);
            traffic.spawnedObjects.Clear();
            parked.spawnedObjects.Clear();
            world.Tick(1.0 / 60.0);

            // Lane points (not the junction connectors) spread over the city, every so many along the list.
            var rng = world.Random.Simulation;
            var points = level.WayPoints;
            // Relies on WayPoints and RoadPoints having the same order and length: an index chosen
            // by the kind of road point is used to look up the way point.
            var lanes = Enumerable.Range(0, points.Count).Where(i => level.Layout.RoadPoints[i].Kind == RoadPointKind.Lane).ToList();
            var cars = new List<CarController>();
            // Splits the lane points into equal stretches and draws one point from each. With 400
            // lane points and 25 cars the stride is 16, and car 2 gets a point from 32 to 47, so
            // no two cars start on the same one. With more cars than lane points the stride is 1
            // and the remainder wraps round, which reuses points.
            int stride = Math.Max(1, lanes.Count / carCount);
            for (int k = 0; k < carCount; k++)
            {
                var point = points[lanes[(k * stride + rng.Range(0, stride)) % lanes.Count]].Transform;
                var template = CarTemplates.Civilian[rng.Range(0, CarTemplates.Civilian.Length)];
                var car = world.Instantiate(template, point.Position, point.Rotation);
                // Comes before the driver is set up, so that the car is already at its ride height
                // by then.
                TrafficCars.RaiseToRideHeight(car);
                var driver = TrafficCars.SetUpTraffic(car, point, TrafficCarsGenerator.DefaultMaxSpeedKmh, rng, traffic);
                CarTemplates.SetObstacleMask(driver);
                car.AddComponent<CarsBench.CrashLog>();
                cars.Add(car.GetComponent<CarController>()!);
            }

            var clock = new CarsBench.Clock();
            // The first marker stamps the clock in BeginFrame and the second in FixedStep, ahead
            // of systems with a higher order, so the span between them covers the fixed updates.
            // Physics isn't bracketed here, so those fields of the clock stay zero and must not be
            // read.
            world.AddSystem(new CarsBench.Marker(int.MaxValue, () => { clock.BytesFrameStart = GC.GetAllocatedBytesForCurrentThread(); clock.FrameStart = clock.Watch.Elapsed.TotalMilliseconds; }, atFrameStart: true));
            world.AddSystem(new CarsBench.Marker(int.MinValue, () => { clock.BytesAfterFixedUpdates = GC.GetAllocatedBytesForCurrentThread(); clock.AfterFixedUpdates = clock.Watch.Elapsed.TotalMilliseconds; }));
            for (int i = 0; i < warmup; i++) world.Tick(Step);
            // Clears the garbage of loading and warm-up, so that less of it is left to be
            // collected during the timed steps.
            GC.Collect();
            double kit = 0, all = 0;
            long bytesKit = 0, bytesAll = 0;
            for (int i = 0; i < steps; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                double t0 = clock.Watch.Elapsed.TotalMilliseconds;
                world.Tick(Step);
                all += clock.Watch.Elapsed.TotalMilliseconds - t0;
                bytesAll += GC.GetAllocatedBytesForCurrentThread() - b0;
                // Reads the stamps that the tick just finished has left; the next tick overwrites
                // them, so they have to be added up here.
                kit += clock.AfterFixedUpdates - clock.FrameStart;
                bytesKit += clock.BytesAfterFixedUpdates - clock.BytesFrameStart;
            }
            var physics = PhysicsSystem.Of(world);
            Console.WriteLine($"cars in the city: {cars.Count} cars over Level1's {points.Count} way points ({physics.StaticColliderCount} static colliders), {steps} steps after {warmup} of warm-up");
            // The share of one car is in microseconds: 0.5 ms per step over 25 cars gives 20.0.
            Console.WriteLine($"  ms per frame (one fixed step each, the whole level): {all / steps:0.000}; the kit's fixed updates {kit / steps:0.000} ({kit / steps / cars.Count * 1000:0.0} us a car)");
            Console.WriteLine($"  bytes per step: the kit's fixed updates {bytesKit / (double)steps:0.0}; the whole frame {bytesAll / (double)steps:0.0}");
            Console.WriteLine($"  traffic now: mean speed {cars.Where(c => c.IsAlive()).Average(c => c.SpeedKmh):0.0} km/h, {cars.Count(c => c.IsAlive() && c.SpeedKmh < 2f)} standing");
            if (soakSeconds > 0) Soak(world, cars, soakSeconds);
        }
        finally
        {
            // The world is already disposed at this point, since its using scope ends with the try
            // block. The store is closed before its folder is deleted.
            PrefStore.Close();
            // A folder that can't be deleted because of an I/O error is left behind, so that
            // clean-up neither fails the run nor hides an earlier exception.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Keeps one slot per car in each array, matched by index to the list, so the list must not
    /// change while this runs.
    /// </summary>
    private static void Soak(World world, List<CarController> cars, int seconds)
    {
        int n = cars.Count;
        var still = new float[n];
        var worst = new float[n];
        var offRoad = new bool[n];
        var crashed = new bool[n];
        var standing = new float[n];
        float longestStanding = 0f;
        int stalls = 0, offClean = 0, offCrashed = 0;
        double distance = 0;
        var last = cars.Select(c => c.Transform.Position).ToArray();
        var physics = PhysicsSystem.Of(world);
        int stepsToRun = (int)(seconds / Step);
        for (int s = 0; s < stepsToRun; s++)
        {
            world.Tick(Step);
            // Each look stands for 25 steps, or 0.5 s, which is why the timers below grow by Step
            // * 25. A soak of 60 s makes 3000 steps and 120 looks.
            if (s % 25 != 0) continue; // twice a second is enough to watch
            for (int i = 0; i < n; i++)
            {
                var car = cars[i];
                if (!car.IsAlive()) continue;
                var p = car.Transform.Position;
                // Adds straight lines between looks, so a curve counts slightly shorter than it
                // was driven.
                distance += Vector3.Distance(p, last[i]);
                last[i] = p;
                var life = car.GetComponent<CarLife>()!;
                // Once set, the mark stays. It is updated before the road check, so damage and
                // leaving the road within the same look count as off the road after a crash.
                if (life.currentHealth < life.maxHealth - 1f) crashed[i] = true;
                var driver = car.GetComponent<CarAIDriver>();
                // Waiting in a queue, for a car crossing first, or for one beside it: a blocked lane, not a stall.
                standing[i] = car.SpeedKmh < 1.5f ? standing[i] + Step * 25 : 0f;
                longestStanding = MathF.Max(longestStanding, standing[i]);
                bool queued = driver is not null && (driver.Gap < 12f || driver.CrossingGap < 12f || driver.WaitsBeside);
                // Moving or being queued at a single look sets the timer back to zero; a car
                // without a driver is never treated as queued.
                still[i] = car.SpeedKmh < 1.5f && !queued ? still[i] + Step * 25 : 0f;
                worst[i] = MathF.Max(worst[i], still[i]);
                // True only at the look where the timer passes 5 s, so a long stall counts once:
                // at 5.5 the previous value was 5.0, but at 6.0 it was already 5.5.
                if (still[i] > 5f && still[i] - Step * 25 <= 5f) stalls++;
                // Looks at what lies up to 3 m below the car. A car is counted once at most, and
                // one with nothing under it isn't counted.
                if (!offRoad[i] && physics.Raycast(p, -Vector3.UnitY, out var hit, 3f, Layers.Mask("Default"), QueryTriggerInteraction.Ignore, car.Body))
                {
                    var root = hit.Collider.Transform.Root.GameObject.Name;
                    // Zebra crossings are walkways laid over the road.
                    if (root != CityLevel.RoadsRootName && hit.Collider.GameObject.Name != "Crossing")
                    {
                        offRoad[i] = true;
                        // Both counters are still unchanged here, so the details are printed for
                        // the first five cars only.
                        if (offClean + offCrashed < 5) Console.WriteLine($"  off the road: car {i} at {p} over {hit.Collider.GameObject.Name} under {root}");
                        if (crashed[i]) offCrashed++; else offClean++;
                    }
                }
            }
        }
        // Metres per car and second times 3.6 gives km/h: 15 km by 25 cars in 60 s is 10 m/s, or
        // 36 km/h.
        Console.WriteLine($"soak in the city: {seconds} s of game time, {n} cars, {distance / 1000.0:0.0} km driven ({distance / n / seconds * 3.6:0.0} km/h a car on average)");
        Console.WriteLine($"  stalls over 5 s away from a queue: {stalls} (longest {worst.Max():0.0} s; longest standing for any reason, queues and waits included, {longestStanding:0.0} s)");
        Console.WriteLine($"  off the carriageway: {offClean} without a crash, {offCrashed} after one; cars with crash damage: {crashed.Count(c => c)}");
        // Knocks are counted from the moment the cars are placed, so warm-up and timed steps are
        // included.
        Console.WriteLine($"  knocks: {string.Join(", ", CarsBench.CrashLog.ByKind.OrderByDescending(k => k.Value).Select(k => $"{k.Key} {k.Value}"))}");
    }
}
