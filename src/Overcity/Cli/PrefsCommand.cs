using Overcity.Engine.Storage;

namespace Overcity.Cli;

/// <summary>The "prefs" command of the executable; the work is done (and tested) in the engine's storage.</summary>
public static class PrefsCommand
{
    public static string Usage(string program) => PrefsTool.Usage(program);

    /// <param name="args">The words after "prefs".</param>
    /// <returns>The exit code: 0 done, 1 missing key or unusable store, 2 bad usage.</returns>
    public static int Run(string[] args, string dataFolder, TextWriter stdout, TextWriter stderr, string program, Func<string, PrefKind?> kinds) =>
        PrefsTool.Run(args, dataFolder, stdout, stderr, program, kinds);
}
