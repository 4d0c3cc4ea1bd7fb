// Benchmark suites, one per subsystem, chosen by the first argument:
//   dotnet run -c Release --project bench/Overcity.Bench -- physics
// Add a suite by adding a line to the table below.
var suites = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["core"] = _ => { Overcity.Bench.Core.CoreFrameBench.Run(); return 0; },
    ["physics"] = Overcity.Bench.Physics.PhysicsBench.Run,
    ["anim"] = _ => { Overcity.Bench.Animation.AnimationBench.Run(); return 0; },
};

if (args.Length == 0 || !suites.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"Usage: Overcity.Bench <suite> [options]; suites: {string.Join(", ", suites.Keys)}");
    return 1;
}
return run(args[1..]);
