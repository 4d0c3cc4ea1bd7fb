using Overcity.Bench.Core;
using Overcity.Bench.UI;

// Benchmarks by name: `dotnet run -c Release --project bench/Overcity.Bench -- core`.
var which = args.Length > 0 ? args[0] : "core";
switch (which)
{
    case "core": CoreFrameBench.Run(); break;
    // Interface: layout, drawing and input of a 300-widget screen.
    case "ui": UiFrameBench.Run(); break;
    default:
        Console.Error.WriteLine($"Unknown benchmark \"{which}\". Known: core, ui");
        return 2;
}
return 0;
