/*
 * Runs one named benchmark per launch and turns its outcome into the process exit code. The first
 * argument is looked up in a table of delegates, and only the chosen one is invoked, so building
 * the table starts no benchmark. Entries that take options receive the arguments after the name:
 * "physics --steps 500" hands over "--steps" and "500". Entries that can report failure store
 * their result in Environment.ExitCode, because an Action returns nothing.
 */
using Overcity.Bench.Core;
using Overcity.Bench.Rendering;
using Overcity.Bench.Storage;

// Benchmarks by name: `dotnet run -c Release --project bench/Overcity.Bench -- core`.
var benches = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["core"] = () => CoreFrameBench.Run(),
    ["render"] = () => GatherBench.Run(),
    ["prefs"] = () => PrefStoreBench.Run(),
    ["inputaudio"] = () => Overcity.Bench.InputAudio.InputAudioFrameBenchmark.Run(),
    ["physics"] = () => Overcity.Bench.Physics.PhysicsBench.Run(args.Skip(1).ToArray()),
    ["ui"] = () => Overcity.Bench.UI.UiFrameBench.Run(),
    ["anim"] = () => Overcity.Bench.Animation.AnimationBench.Run(),
    ["hero"] = () => Overcity.Bench.Hero.HeroBench.Run(args.Skip(1).ToArray()),
    ["solver"] = () => Overcity.Bench.Physics.PhysicsBench.CompareSolvers(args.Skip(1).ToArray()),
    ["city"] = () => Overcity.Bench.City.CityBench.Run(args.Skip(1).ToArray()),
    ["firefight"] = () => Overcity.Bench.Weapons.FireFightBench.Run(args.Skip(1).ToArray()),
    ["cars"] = () => Overcity.Bench.Cars.CarsBench.Run(args.Skip(1).ToArray()),
    ["scenes"] = () => Overcity.Bench.Scenes.SceneAllocationBench.Run(args.Skip(1).ToArray()),
    ["people"] = () => Overcity.Bench.People.PeopleBench.Run(args.Skip(1).ToArray()),
    ["level1"] = () => Overcity.Bench.People.Level1Bench.Run(args.Skip(1).ToArray()),
    ["peoplelab"] = () => Environment.ExitCode = Overcity.Bench.People.PeopleLabSoak.Run(args.Skip(1).ToArray()),
    ["hud"] = () => Overcity.Bench.UI.HudBench.Run(),
    ["quality"] = () => Overcity.Bench.UI.QualityBench.Run(),
    ["race"] = () => Overcity.Bench.Story.RaceBench.Run(args.Skip(1).ToArray()),
    ["storyshots"] = () => Overcity.Bench.Story.StoryShots.Run(args.Skip(1).ToArray()),
    ["racescript"] = () => Overcity.Bench.Story.RaceScriptMaker.Run(args.Skip(1).ToArray()),
    ["quests"] = () => Overcity.Bench.Quests.QuestsBench.Run(args.Skip(1).ToArray()),
    ["casino"] = () => Overcity.Bench.Casino.CasinoBench.Run(args.Skip(1).ToArray()),
    ["leaderboard"] = () => Overcity.Bench.Casino.LeaderboardBench.Run(),
    ["economy"] = () => Overcity.Bench.UI.EconomyBench.Run(),
    ["damage"] = () => Environment.ExitCode = Overcity.Bench.Robustness.DamageBench.Run(args.Skip(1).ToArray()),
    ["restart"] = () => Environment.ExitCode = Overcity.Bench.Robustness.RestartBench.Run(args.Skip(1).ToArray()),
};
// With no arguments the core benchmark runs; options can only follow an explicit name, since the
// first argument is taken as the name even if it starts with dashes.
var which = args.Length > 0 ? args[0] : "core";
// The table compares ordinally, so names are case-sensitive: "Core" is not found.
if (!benches.TryGetValue(which, out var run))
{
    Console.Error.WriteLine($"Unknown benchmark \"{which}\". Known: {string.Join(", ", benches.Keys)}");
    // 2 keeps a mistyped name distinct from the 1 that a failed peoplelab soak gives.
    return 2;
}
run();
// The returned value becomes the exit code and overrides Environment.ExitCode, so a plain 0 here
// would hide a failed check. It stays 0 when the benchmark set nothing.
return Environment.ExitCode;
