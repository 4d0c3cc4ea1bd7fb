using System.Globalization;
using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Mathematics;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.City.People;
using Overcity.Game.Hero;
using Overcity.Game.Progression;

namespace Overcity.Bench.People;

/// <summary>
/// A long unattended run of PeopleLab with the full population: the hero runs a loop from one end of the
/// district to the other (so the spawners keep making passers-by ahead of him and sending away those left
/// behind) for --minutes M of game time (10), one census a minute. After the first minute it measures the
/// bytes allocated per frame. It fails (exit code 1) on any error line, on passers-by beyond what the
/// spawners may keep, on anyone standing inside a house, and on memory that keeps growing.
/// Options: --minutes M, --seed N, --alloc-types (what the bytes are, sampled about every 100 KB).
/// </summary>
public static class PeopleLabSoak
{
    /// <summary>Four catalogue spawners of 7 and the simple one of 5.</summary>
    public const int MostPassersBy = 4 * 7 + 5 + 1;

    /// <summary>Runs the hero round a loop of points through the middle of the streets.</summary>
    private sealed class Tour : Behaviour
    {
        private static readonly Vector3[] Loop =
        [
            new(27, 0, -27), new(27, 0, 80), new(-27, 0, 80), new(-27, 0, -80), new(27, 0, -80),
        ];
        public ThirdPersonCharacter? Hero;
        private int next;

        protected override void FixedUpdate()
        {
            if (Hero is null || !Hero.IsAlive()) return;
            var here = Hero.Transform.Position;
            var to = (Loop[next] - here) with { Y = 0f };
            if (to.Length() < 2f) next = (next + 1) % Loop.Length;
            Hero.Move(MathX.SafeNormalize(to), false, false);
        }
    }

    public static int Run(string[] args)
    {
        int minutes = Option(args, "--minutes", 10);
        ulong seed = (ulong)Option(args, "--seed", 1);
        string folder = Path.Combine(Path.GetTempPath(), "overcity-peoplesoak-" + Guid.NewGuid().ToString("N"));
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var log = new SoakLog();
        Log.AddSink(log);
        int failures = 0;
        try
        {
            PrefStore.Open(folder);
            using var world = new World(seed);
            HeadlessDevices.Install(world, dev: false, folder);
            if (!GameBootstrap.Start(world, Overcity.Game.Assets.PeopleLab.PeopleLabScene.Name)) return 1;
            world.Tick(1.0 / 60.0);
            var hero = CharParameters.inst!.GetComponent<ThirdPersonCharacter>()!;
            hero.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
            new GameObject("Tour").AddComponent(new Tour { Hero = hero });
            var census = world.FindObjectOfType<PeopleCensus>()!;

            using var sampler = args.Contains("--alloc-types") ? new Overcity.Bench.Hero.AllocationSampler() : null;
            int framesPerMinute = 3600;
            long bytes = 0, framesMeasured = 0, framesAllocating = 0;
            var memoryByMinute = new List<long>();
            var bytesByMinute = new List<double>();
            int mostPassersBy = 0, stuck = 0;
            for (int minute = 1; minute <= minutes; minute++)
            {
                long minuteBytes = 0;
                for (int f = 0; f < framesPerMinute; f++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    world.Tick(1.0 / 60.0);
                    long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                    minuteBytes += b;
                    if (sampler is not null) sampler.Recording = minute > 1;
                    if (minute > 1)
                    {
                        bytes += b;
                        framesMeasured++;
                        if (b > 0) framesAllocating++;
                    }
                    if (f % 60 == 0)
                    {
                        var t = census.Count();
                        mostPassersBy = Math.Max(mostPassersBy, t.PassersBy);
                        stuck = Math.Max(stuck, t.Stuck);
                    }
                }
                bytesByMinute.Add(minuteBytes / (double)framesPerMinute);
                GC.Collect();
                memoryByMinute.Add(GC.GetTotalMemory(true));
            }
            if (sampler is not null)
            {
                sampler.Recording = false;
                Thread.Sleep(200);
                foreach (var (type, count) in sampler.Samples().Take(15)) Console.WriteLine($"  allocation samples: {count,5} {type}");
            }
            var errors = log.Errors;
            foreach (var line in log.Census) Console.WriteLine(line);
            Console.WriteLine($"peoplelab soak: {minutes} min of game time, seed {seed}; most passers-by at once {mostPassersBy} (at most {MostPassersBy}), most stuck in scenery {stuck}");
            if (framesMeasured > 0)
                Console.WriteLine($"  bytes per frame after the first minute: {bytes / (double)framesMeasured:0.0} ({framesAllocating} of {framesMeasured} frames allocated anything)");
            Console.WriteLine($"  bytes per frame, minute by minute: {string.Join(", ", bytesByMinute.Select(b => b.ToString("0")))}");
            var pool = PeoplePool.Of(world);
            Console.WriteLine($"  people built {pool.Made}, woken from the pool {pool.Reused}, destroyed when sent away {pool.Destroyed}, waiting now {pool.Waiting}");
            Console.WriteLine($"  memory after each minute (MB): {string.Join(", ", memoryByMinute.Select(m => (m / 1048576.0).ToString("0.0")))}");
            Console.WriteLine($"  error lines: {errors.Count}{(errors.Count > 0 ? ", first: " + errors[0] : "")}");
            if (errors.Count > 0) failures++;
            if (mostPassersBy > MostPassersBy) failures++;
            if (stuck > 0) failures++;
            // Flat memory: the last minute holds no more than the second minute and a margin.
            if (memoryByMinute.Count > 2 && memoryByMinute[^1] > memoryByMinute[1] + 8L * 1048576) failures++;
        }
        finally
        {
            Log.RemoveSink(log);
            CultureInfo.CurrentCulture = culture;
            PrefStore.Close();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        Console.WriteLine(failures == 0 ? "  passed" : $"  FAILED ({failures} checks)");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Keeps the error lines and the census lines only, so a long run's log does not fill memory.</summary>
    private sealed class SoakLog : ILogSink
    {
        public readonly List<string> Errors = [];
        public readonly List<string> Census = [];

        public void Write(in LogLine line)
        {
            if (line.Level == LogLevel.Error) lock (Errors) Errors.Add(line.Message);
            else if (line.Message.StartsWith(PeopleCensus.Prefix, StringComparison.Ordinal)) lock (Census) Census.Add(line.Message);
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;
    }
}
