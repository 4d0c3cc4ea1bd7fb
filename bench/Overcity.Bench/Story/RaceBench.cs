/*
 * Compares the cost of a running level with and without a race, then checks that the race can be
 * finished. For each seed, OneSeed builds a fresh world and store, lets the city settle, and takes
 * a baseline through Measure. It then pushes a race quest through the static quest system,
 * measures again in the same world, and plays on until a rival is first or time runs out. Run
 * gathers the results and sets the process exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Overcity.Bench.Core;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.City;
using Overcity.Game.Quests;
using Overcity.Game.Story.Racing;

namespace Overcity.Bench.Story;

/// <summary>
/// A checkpoint race in Level1 with its traffic and people, headless: per seed, the time per physics step
/// and the bytes per frame with a race of three rivals under way against the same stretch without one,
/// and whether the rivals reach the finish within five minutes, sampling each second how far each is from
/// the course (off the road means more than 9 m from it). Options: --seeds N (5), --seconds S (20).
/// </summary>
public static class RaceBench
{
    public static void Run(string[] args)
    {
        int seeds = Option(args, "--seeds", 5), seconds = Option(args, "--seconds", 20);
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        bool allFinished = true;
        try
        {
            // The &= operator does not short-circuit, so the remaining seeds still run and print
            // after one has failed.
            for (int seed = 0; seed < seeds; seed++) allFinished &= OneSeed((ulong)seed, seconds);
        }
        finally { CultureInfo.CurrentCulture = culture; }
        Console.WriteLine(allFinished ? "race: every seed's rivals reached the finish" : "race: FAILED: a seed's rivals did not reach the finish");
        if (!allFinished) Environment.ExitCode = 1;
    }

    private static bool OneSeed(ulong seed, int seconds)
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-racebench-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(folder);
        try
        {
            using var world = new World(seed);
            HeadlessDevices.Install(world, dev: false, folder);
            GameBootstrap.Start(world, "Level1");
            var play = new PlayGuard(world);
            for (int i = 0; i < 300 && world.Scenes.ActiveScene.Name != "Level1"; i++) world.Tick(1.0 / 60.0);
            // Twenty seconds of play let the start-up work pass, so that the baseline is not
            // charged for it.
            for (int i = 0; i < 20 * 60; i++) play.Tick(1.0 / 60.0);
            var (baseMs, baseBytes) = Measure(world, play, seconds);

            // The race, with the course from the loop's first point so every seed lays a whole one.
            var quest = new QuestTemplate
            {
                Id = "bench race", Gold = 0,
                Objectives = [ObjectiveSpec.FromJson("race", """{"rivals": 3, "checkpoints": 6, "length": 1400, "time": 600, "start": "first"}""")],
            };
            // The quest system belongs to the level, so this also stops the bench when Level1 did
            // not go live in the 300 ticks above.
            var system = UrbQuestSystem.inst ?? throw new InvalidOperationException("no quest system in Level1");
            // The offer is written straight into the quest system instead of being met in play.
            // Both the quest and the ready flag are set before AcceptQuest, and one tick follows
            // before the race is looked up.
            system.offeredQuest = quest;
            UrbQuestSystem.questIsReady = true;
            UrbQuestSystem.AcceptQuest();
            play.Tick(1.0 / 60.0);
            var race = RaceGame.instance ?? throw new InvalidOperationException("the race did not start");
            // Started by hand, as the bench drives nobody to the start line. Two seconds of ticks
            // then pass before the measured stretch.
            race.StartRacing();
            for (int i = 0; i < 120; i++) play.Tick(1.0 / 60.0);
            var (raceMs, raceBytes) = Measure(world, play, seconds);

            // Inactive way points are included, so the array holds the whole course whichever
            // points are switched on at this moment.
            var course = race.GameObject.GetComponentsInChildren<RaceWayPoint>(includeInactive: true).Select(p => p.Transform.Position).ToArray();
            int samples = 0, offRoad = 0;
            float t = 0f;
            // Runs in steps of 60 ticks, so t is in whole seconds. It counts from here, after the
            // settling and the measured stretch, and the loop is skipped when a rival has finished
            // already.
            while (race.carFirst is null && t < 300f && !race.Ended)
            {
                for (int i = 0; i < 60; i++) play.Tick(1.0 / 60.0);
                t += 1f;
                foreach (var car in race.carsInRace)
                {
                    if (!car.IsAlive()) continue;
                    samples++;
                    if (Nearest(course, car.Transform.Position) > 9f) offRoad++;
                }
            }
            play.AssertPlayed();
            // A race that ended without a first car counts as not finished.
            bool finished = race.carFirst is not null;
            Console.WriteLine($"race seed {seed}: {baseMs:0.000} ms per step without a race, {raceMs:0.000} with one (+{raceMs - baseMs:0.000}); " +
                $"bytes per frame {baseBytes:0.0} / {raceBytes:0.0}; first rival at the finish after {(finished ? t.ToString("0", CultureInfo.InvariantCulture) + " s" : "never")}; " +
                $"off the road in {offRoad} of {samples} samples");
            return finished;
        }
        finally
        {
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Gives milliseconds per physics step and bytes per frame over the given seconds. The time is
    /// that of whole ticks divided by the steps taken, so it includes the game's other work. The
    /// bytes are those of the calling thread: 2400 bytes in 20 seconds are 2.0 per frame over 1200
    /// frames.
    /// </summary>
    private static (double Ms, double Bytes) Measure(World world, PlayGuard play, int seconds)
    {
        play.Mark();
        long steps0 = world.Clock.FixedStepCount;
        long bytes = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < seconds * 60; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            play.Tick(1.0 / 60.0);
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        play.AssertPlayed();
        // Max keeps the division valid when the clock took no step at all.
        return (watch.Elapsed.TotalMilliseconds / Math.Max(1, world.Clock.FixedStepCount - steps0), bytes / (seconds * 60.0));
    }

    /// <summary>
    /// Height is ignored, so a slope or a car in the air does not count as off the road. The
    /// distance is to the way points themselves, not to the lines between them; with no points it
    /// stays at the largest float.
    /// </summary>
    private static float Nearest(Vector3[] points, Vector3 at)
    {
        float best = float.MaxValue;
        foreach (var p in points) best = MathF.Min(best, Vector2.Distance(new(p.X, p.Z), new(at.X, at.Z)));
        return best;
    }

    /// <summary>
    /// Takes plain digits above zero after the name; anything else, or no value, gives the
    /// fallback.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
