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
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, string? shellPrefix = null, int timeoutSeconds = 120)
    {
        ProcessStartInfo start;
        if (shellPrefix is null)
        {
            start = new ProcessStartInfo(Host);
            start.ArgumentList.Add(Executable);
            foreach (var a in args) start.ArgumentList.Add(a);
        }
        else
        {
            // The words go to the shell as its own arguments, never into the command text.
            start = new ProcessStartInfo("/bin/sh");
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(shellPrefix + "; exec \"$@\"");
            start.ArgumentList.Add("sh");
            start.ArgumentList.Add(Host);
            start.ArgumentList.Add(Executable);
            foreach (var a in args) start.ArgumentList.Add(a);
        }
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
