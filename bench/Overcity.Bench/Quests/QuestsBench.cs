using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Overcity.Engine.Core;
using Overcity.Engine.Input;
using Overcity.Engine.Storage;
using Overcity.Game.Boot;
using Overcity.Game.Hero;
using Overcity.Game.Progression;
using Overcity.Game.Quests;
using Overcity.Game.Quests.Jobs;
using Overcity.Game.Quests.Taxi;

namespace Overcity.Bench.Quests;

/// <summary>
/// What the quests cost in steady play in the city: a story quest running with its timer, its enemies and
/// its route, a generated job in play and the taxi service waiting for the hero. Two figures: the time of
/// every quest behaviour's own frame hooks (called directly, many times, so the figure is theirs alone and
/// not the city's noise), and the bytes the whole level allocates per frame with the quests against the
/// same level without them. `dotnet run -c Release --project bench/Overcity.Bench -- quests`
/// (goal: at most 0.05 ms and 0 B per frame).
/// </summary>
public static class QuestsBench
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private const double Frame = 1.0 / 60.0;

    public static void Run(string[] args)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var (hookMs, hookBytes, behaviours, state) = Hooks();
            Console.WriteLine(string.Create(Inv, $"quests: {state}"));
            Console.WriteLine(string.Create(Inv, $"  their own frame hooks ({behaviours} behaviours): {hookMs:F4} ms per frame, {hookBytes:F1} B per frame (goal: at most 0.05 ms, 0 B)"));
            var (on, off) = LevelBytes();
            Console.WriteLine(string.Create(Inv, $"  the whole level per frame, same people and cars, median of 6 s turns: {on:F1} B with the quests working, {off:F1} B with them switched off (difference {on - off:F1} B)"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>A level in steady play with a quest running, a job in play and a taxi passenger waiting.</summary>
    private static (World World, PlayGuardHolder Play, string Folder) Level(bool withQuests)
    {
        string folder = Path.Combine(Path.GetTempPath(), "overcity-questsbench-" + Guid.NewGuid().ToString("N"));
        PrefStore.Open(folder);
        AchievementsManager.Reset();
        // The second story quest: a gang of three to clear within three minutes.
        PrefStore.SetInt(UrbQuestSystem.CurQuestKey, 1);
        var world = new World(0);
        HeadlessDevices.Install(world, dev: false, folder);
        GameBootstrap.Start(world, "Level1", withQuests ? GameFeatureList.All : GameFeatureList.Without<QuestsFeature>());
        for (int i = 0; i < 300 && world.Scenes.ActiveScene.Name != "Level1"; i++) world.Tick(Frame);
        var play = new Core.PlayGuard(world);
        for (int i = 0; i < 13 * 60; i++) play.Tick(Frame);
        if (withQuests)
        {
            UrbQuestSystem.AcceptQuest();
            if (UrbQuestSystem.inst?.CurrentState != UrbQuestSystem.State.Running) throw new InvalidOperationException("No quest runs: the bench would measure an idle quest system.");
        }
        for (int i = 0; i < 3 * 60; i++) play.Tick(Frame);
        return (world, new PlayGuardHolder(play), folder);
    }

    private sealed record PlayGuardHolder(Core.PlayGuard Guard);

    private static void Close(World world, string folder)
    {
        world.Dispose();
        CharParameters.inst = null;
        AchievementsManager.Reset();
        PrefStore.Close();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static (double Ms, double Bytes, int Count, string State) Hooks()
    {
        var (world, holder, folder) = Level(withQuests: true);
        try
        {
            var play = holder.Guard;
            var quests = world.FindObjectsOfType<Behaviour>().Where(b => b.GetType().Namespace?.StartsWith("Overcity.Game.Quests", StringComparison.Ordinal) == true).ToList();
            var calls = new List<(Behaviour Target, MethodInfo Hook)>();
            foreach (var b in quests)
                foreach (var name in new[] { "Update", "LateUpdate", "FixedUpdate" })
                    if (b.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } m) calls.Add((b, m));
            var state = State(world);
            string routeLine = "";
            double routeFrameMs = 0;
            var jobs = JobsGenerator.inst!;
            var quest = UrbQuestSystem.inst!.CurrentQuest!;
            // The hooks are called with the clock standing still, each call counting the last frame's time:
            // the timers are held where they are, or thousands of calls would play out minutes of game.
            float questTime = quest.time;
            void Hold()
            {
                jobs.timeForJobCur = jobs.timeForJob;
                jobs.timer = 0f;
                quest.time = questTime;
            }
            // Each round is one frame's worth: every hook once (the fixed ones as often as a frame steps them, about once).
            const int rounds = 20000;
            for (int i = 0; i < 5000; i++) { Hold(); foreach (var (t, m) in calls) m.Invoke(t, null); }
            // The cost of calling through reflection itself, taken off: an empty hook called as often.
            var empty = typeof(Empty).GetMethod(nameof(Empty.Hook))!;
            var dummy = new Empty();
            var sw = Stopwatch.StartNew();
            for (int r = 0; r < rounds; r++) { Hold(); for (int i = 0; i < calls.Count; i++) empty.Invoke(dummy, null); }
            double overhead = sw.Elapsed.TotalMilliseconds;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int r = 0; r < rounds; r++) { Hold(); foreach (var (t, m) in calls) m.Invoke(t, null); }
            double ms = (sw.Elapsed.TotalMilliseconds - overhead) / rounds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Which hooks allocate, if any (each called on its own as often).
            foreach (var (t, m) in calls)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                for (int r = 0; r < 2000; r++) { Hold(); m.Invoke(t, null); }
                long each = GC.GetAllocatedBytesForCurrentThread() - b;
                if (each > 0) Console.WriteLine(string.Create(Inv, $"  allocates: {t.GetType().Name}.{m.Name} on \"{t.GameObject.Name}\", {each / 2000.0:F1} B a call"));
            }
            // The route is found again twice a second (the frozen clock above never asked): its search on its own.
            var route = world.FindObjectOfType<Overcity.Game.Quests.Route.MinimapRoute>()!;
            HeroWhereabouts.TryPosition(world, out var from);
            Overcity.Game.Quests.Route.RouteGoal.TryFind(world, from, out var goal);
            foreach (bool driving in new[] { false, true })
            {
                for (int i = 0; i < 50; i++) route.Search(from, goal, driving);
                long rb = GC.GetAllocatedBytesForCurrentThread();
                var rs = Stopwatch.StartNew();
                for (int i = 0; i < 500; i++) route.Search(from, goal, driving);
                double each = rs.Elapsed.TotalMilliseconds / 500;
                long rbytes = GC.GetAllocatedBytesForCurrentThread() - rb;
                routeLine += string.Create(Inv, $"{(driving ? "; by road" : "on foot")} {each:F3} ms a search ({each / 30:F4} ms a frame at two a second), {rbytes / 500.0:F1} B");
                routeFrameMs = Math.Max(routeFrameMs, each / 30);
            }
            // The hooks ran in a clock that stood still; the game still plays afterwards.
            play.Mark();
            for (int i = 0; i < 60; i++) play.Tick(Frame);
            play.AssertPlayed();
            return (Math.Max(0, ms), bytes / (double)rounds, quests.Count, state + "\n  route " + routeLine + string.Create(Inv, $"\n  together: {Math.Max(0, ms) + routeFrameMs:F4} ms per frame"));
        }
        finally { Close(world, folder); }
    }

    private sealed class Empty
    {
        public void Hook() { }
    }

    private static string State(World world)
    {
        var system = UrbQuestSystem.inst!;
        var quest = system.CurrentQuest;
        var jobs = JobsGenerator.inst;
        var taxi = TaxiPermanently.Current;
        var route = world.FindObjectOfType<Overcity.Game.Quests.Route.MinimapRoute>();
        return $"\"{quest?.Source?.Id}\" running ({quest?.time:F0} s left, {quest?.enames} enemies), a job {(jobs?.HasJob == true ? "in play" : "waiting")}, " +
               $"taxi ride {taxi?.indexPosition} at stage {taxi?.stageQuest}, route of {route?.DotsShown} dots";
    }

    /// <summary>
    /// Bytes per frame of the whole level over 30 s stretches, the quests' behaviours working and then switched
    /// off in the same world (so the people and cars the quests brought are there both times), in turns.
    /// </summary>
    private static (double On, double Off) LevelBytes()
    {
        var (world, holder, folder) = Level(withQuests: true);
        try
        {
            var play = holder.Guard;
            var quests = world.FindObjectsOfType<Behaviour>().Where(b => b.GetType().Namespace?.StartsWith("Overcity.Game.Quests", StringComparison.Ordinal) == true).ToList();
            for (int i = 0; i < 120; i++) play.Tick(Frame);
            var onTurns = new List<double>();
            var offTurns = new List<double>();
            for (int turn = 0; turn < 10; turn++)
            {
                bool working = turn % 2 == 0;
                foreach (var b in quests) if (b.IsAlive()) b.Enabled = working;
                play.Mark();
                long bytes = 0;
                const int n = 360;
                for (int i = 0; i < n; i++)
                {
                    long b0 = GC.GetAllocatedBytesForCurrentThread();
                    play.Tick(Frame);
                    bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                }
                play.AssertPlayed();
                (working ? onTurns : offTurns).Add(bytes / (double)n);
            }
            // The median turn: a turn in which a passenger is spawned (a new ride) or a job placed carries a whole
            // character's making, which is an event, not a frame's steady cost.
            onTurns.Sort();
            offTurns.Sort();
            Console.WriteLine(string.Create(Inv, $"  turns with the quests working (B a frame): {string.Join(" ", onTurns.Select(b => b.ToString("F0", Inv)))}; switched off: {string.Join(" ", offTurns.Select(b => b.ToString("F0", Inv)))}"));
            return (onTurns[onTurns.Count / 2], offTurns[offTurns.Count / 2]);
        }
        finally { Close(world, folder); }
    }
}
