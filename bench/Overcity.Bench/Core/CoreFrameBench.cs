/*
 * Times the engine core without game content. Run fills a scene with Mover objects, ticks it past
 * its start-up, then measures the mean and worst frame and the bytes allocated on the calling
 * thread. It ends by calling Teardown, which uses a world of its own to time instantiating a large
 * template, destroying a wide parent and unloading a full scene.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Overcity.Engine.Core;

namespace Overcity.Bench.Core;

/// <summary>
/// Frame cost of the engine core: 1,000 objects whose behaviours update, fixed-update, run routines with
/// every kind of wait and keep delayed and repeating calls going. Reports ms and bytes allocated per frame.
/// </summary>
public static class CoreFrameBench
{
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// One instance serves all Movers, so waiting on it allocates no new wait object that would
        /// show in the bytes per frame.
        /// </summary>
        private static readonly WaitForSeconds HalfSecond = new(0.5f);
        private float phase;
        private int fixedTicks;
        private Action? pulse;

        protected override void Start()
        {
            // X is read here because Update then overwrites the position with a point on a unit
            // circle. Object 85 is placed at (5, 0, 2) and so starts at phase 5.
            phase = Transform.Position.X;
            pulse = Pulse;
            InvokeRepeating(pulse, 0.1f, 0.3f);
            StartRoutine(Loop());
        }

        protected override void Update()
        {
            phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(phase), 0, MathF.Cos(phase));
        }

        protected override void FixedUpdate() => fixedTicks++;

        /// <summary>
        /// The lowest bit of the tick count picks the scale: 1.01 after 7 fixed ticks, 1 after 8.
        /// </summary>
        private void Pulse() => Transform.LocalScale = Vector3.One * (1f + (fixedTicks & 1) * 0.01f);

        /// <summary>
        /// Never finishes, so each object keeps one routine alive throughout. The half-second wait
        /// alone spans about 30 ticks of 1/60 s.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return HalfSecond;
                yield return WaitForEndOfFrame.Instance;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }

    public static void Run(int objects = 1000, int warmup = 300, int frames = 1000)
    {
        using var world = new World(1);
        world.Scenes.Register(SceneDefinition.FromAction("Bench", _ =>
        {
            for (int i = 0; i < objects; i++)
            {
                var parent = new GameObject($"Obj{i}");
                parent.Transform.Position = new Vector3(i % 40, 0, i / 40);
                parent.AddComponent<Mover>();
            }
        }));
        world.Scenes.LoadScene("Bench");
        // The default 300 ticks are 5 s of game time, enough for the scene load, the Start calls
        // and several passes of each routine to stay out of the figures.
        for (int i = 0; i < warmup; i++) world.Tick(1.0 / 60);

        // Clears set-up garbage so that collecting it is less likely to fall into a timed frame.
        // The byte counter only ever grows, so the collection does not lower it.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        double worst = 0;
        for (int i = 0; i < frames; i++)
        {
            double t0 = watch.Elapsed.TotalMilliseconds;
            world.Tick(1.0 / 60);
            worst = Math.Max(worst, watch.Elapsed.TotalMilliseconds - t0);
        }
        double ms = watch.Elapsed.TotalMilliseconds / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine($"core: {objects} objects, {world.RoutineCount} routines, {world.DelayedCallCount} delayed calls");
        Console.WriteLine($"core: {ms:0.000} ms/frame (worst {worst:0.000}), {bytes:0.0} bytes allocated/frame over {frames} frames");
        Teardown(20_000);
    }

    /// <summary>Big hierarchies must stay linear: a deep template built, one object with many children destroyed, a scene unloaded.</summary>
    private static void Teardown(int count)
    {
        using var world = new World(1);
        world.Scenes.Register(SceneDefinition.FromAction("Blocks", _ =>
        {
            // A block and its 19 parts make 20 objects, so a count of 20,000 gives 1,000 blocks.
            for (int b = 0; b < count / 20; b++)
            {
                var block = new GameObject("Block");
                for (int p = 0; p < 19; p++) new GameObject("Part").Transform.SetParent(block.Transform);
            }
        }));
        // Gives the world something to switch to, so that loading it later times the unloading of
        // the blocks.
        world.Scenes.Register(SceneDefinition.FromAction("Empty", _ => { }));
        world.Scenes.LoadScene("Empty");
        world.Tick(1.0 / 60);
        var city = new Template("City", root =>
        {
            for (int b = 0; b < count / 20; b++)
            {
                var block = new GameObject("Block");
                block.Transform.SetParent(root.Transform);
                for (int p = 0; p < 19; p++) new GameObject("Part").Transform.SetParent(block.Transform);
            }
        });
        var watch = Stopwatch.StartNew();
        // The time includes this Destroy call but not the tick that follows it.
        SceneEntity.Destroy(world.Instantiate(city));
        double instantiateMs = watch.Elapsed.TotalMilliseconds;
        world.Tick(1.0 / 60);

        var parent = new GameObject("Parent");
        for (int i = 0; i < count; i++) new GameObject("Child").Transform.SetParent(parent.Transform);
        // Restarted after the children are built, so only the destruction and its tick are timed.
        watch.Restart();
        SceneEntity.Destroy(parent);
        world.Tick(1.0 / 60);
        double destroyMs = watch.Elapsed.TotalMilliseconds;

        world.Scenes.LoadScene("Blocks");
        world.Tick(1.0 / 60);
        watch.Restart();
        world.Scenes.LoadScene("Empty");
        world.Tick(1.0 / 60);
        double unloadMs = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"core: instantiating a two-level template of {count} objects {instantiateMs:0.0} ms; " +
            $"destroying one object with {count} children {destroyMs:0.0} ms; unloading a scene of {count} objects {unloadMs:0.0} ms");
    }
}
