/*
 * Starts the game as a headless child process, waits until its output says HeroLab is loaded,
 * sends it a signal and lets it end. The exit code, the log lines and the preference folder then
 * show whether the normal quit ran. The test opens that folder only after the child has exited, so
 * the two do not use it at once.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Overcity.Engine.Storage;

namespace Overcity.Game.Tests.Boot;

/// <summary>The game started as a player would, then stopped by the system: it quits as if asked.</summary>
public sealed partial class QuitBySignalTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overcity-signal-").FullName;

    public void Dispose()
    {
        PrefStore.Close();
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public async Task A_signal_runs_the_normal_quit_with_its_save_and_summary(int signal, string name)
    {
        // The path comes from metadata built into this test assembly; Single throws if the entry
        // is missing or doubled.
        var game = typeof(QuitBySignalTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "GameExecutable").Value!;
        // An unset or empty variable falls back to the dotnet found on the path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { game, "--headless", "--scene", "HeroLab", "--data-dir", folder }) start.ArgumentList.Add(arg);

        using var child = Process.Start(start)!;
        // Errors are drained in the background, or a full pipe could block the child while its
        // output is read here.
        var errors = child.StandardError.ReadToEndAsync();
        var output = new List<string>();
        // ReadLine gives null once the child closes its output, so an early exit ends the loop.
        while (child.StandardOutput.ReadLine() is { } line)
        {
            output.Add(line);
            if (line.Contains("[Scenes] Loaded \"HeroLab\"", StringComparison.Ordinal)) break;
        }
        // A few frames so the hero has started (his stats are loaded and his save on quitting is armed).
        await Task.Delay(300);
        Assert.Equal(0, Kill(child.Id, signal));
        // Reading starts before the wait, so a long summary cannot fill the pipe and keep the
        // child from exiting.
        var rest = child.StandardOutput.ReadToEndAsync();
        // A child that ignores the signal makes the wait throw after 30 seconds.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await child.WaitForExitAsync(patience.Token);
        output.AddRange((await rest).Split('\n'));

        Assert.True(child.ExitCode == 0, $"exit {child.ExitCode}: {await errors}");
        Assert.Contains(output, l => l.Contains($"{name} received; quitting", StringComparison.Ordinal));
        Assert.Contains(output, l => l.StartsWith("Run summary:", StringComparison.Ordinal));
        PrefStore.Open(folder);
        // The folder began empty, so the key can only come from the child.
        Assert.True(PrefStore.HasKey("max_speedWhiteMan"), "the hero's save on quitting did not run");
    }

    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
