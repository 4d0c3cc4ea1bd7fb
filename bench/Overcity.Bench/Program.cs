using Overcity.Bench.Animation;
using Overcity.Bench.Core;

// Benchmarks by name: `dotnet run -c Release --project bench/Overcity.Bench -- core`.
var which = args.Length > 0 ? args[0] : "core";
switch (which)
{
    case "core": CoreFrameBench.Run(); break;
    case "anim": AnimationBench.Run(); break;
    default:
        Console.Error.WriteLine($"Unknown benchmark \"{which}\". Known: core, anim");
        return 2;
}
return 0;
