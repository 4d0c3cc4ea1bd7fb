using System.Diagnostics;
using System.Reflection;

namespace Overcity.Game.Tests.Robustness;

/// <summary>The game's executable, started as a player (or a script) would, with what it printed and its exit code.</summary>
internal static class GameProcess
{
    public sealed record Result(int Code, string Stdout, string Stderr)
    {
        public IEnumerable<string> Lines => (Stdout + "\n" + Stderr).Split('\n').Select(l => l.TrimEnd('\r'));
        public List<string> ErrorLines => [.. Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal))];
        public override string ToString() => $"exit {Code}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    public static string Executable => typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "GameExecutable").Value!;

    private static string Host => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";

    /// <param name="shellPrefix">A shell command run before the game in the same shell ("ulimit -f 64"), or null to start it directly.</param>
    /// <param name="windowed">In a window on a virtual X display of its own (Xvfb), as CI runs it.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, string? shellPrefix = null,
        bool windowed = false, int timeoutSeconds = 120)
    {
        var argv = new List<string>();
        if (windowed) argv.AddRange(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24"]);
        // The words go to the shell as its own arguments, never into the command text.
        if (shellPrefix is not null) argv.AddRange(["/bin/sh", "-c", shellPrefix + "; exec \"$@\"", "sh"]);
        argv.AddRange([Host, Executable, .. args]);
        var start = new ProcessStartInfo(argv[0]);
        foreach (var a in argv.Skip(1)) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        if (environment is not null)
            foreach (var (k, v) in environment) start.Environment[k] = v;
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return new Result(-1, stdout.Result, stderr.Result + $"\n(killed after {timeoutSeconds} s)");
        }
        child.WaitForExit();
        return new Result(child.ExitCode, stdout.Result, stderr.Result);
    }
}
