/*
 * Starts the game as a separate process and judges it by exit code, console output and the files
 * it leaves, mostly where writing fails or text carries control characters. Each class works in a
 * temporary folder of its own, which Dispose removes after every test. Both classes belong to the
 * "World" collection, so xUnit does not run them in parallel with each other. Only the PNG check
 * calls the engine directly.
 */
using System.Diagnostics;
using System.Globalization;
using Overcity.Engine.Storage;

namespace Overcity.Game.Tests.Robustness;

/// <summary>The executable at the edges of its store and console: a file-size limit, texts with terminal codes.</summary>
[Collection("World")]
public sealed class ConsoleAndStoreEdgeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overcity-edges-").FullName;

    public void Dispose()
    {
        PrefStore.Close();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each call is a new process on the same folder, so a value read back has really been through
    /// the file.
    /// </summary>
    private GameProcess.Result Prefs(params string[] words) => GameProcess.Run(["--data-dir", folder, "prefs", .. words]);

    [Fact]
    public void A_change_past_a_file_size_limit_is_reported_not_saved_with_the_reason_and_the_store_keeps_its_values()
    {
        Assert.Equal(0, Prefs("set", "PlayerGold", "120").Code);
        // The runtime's double-mapped code pages count against the limit too; without them it starts under it.
        var env = new Dictionary<string, string> { ["DOTNET_EnableWriteXorExecute"] = "0" };
        // The limit is set in the shell that starts this one process; the reads further down run
        // without it.
        var big = GameProcess.Run(["--data-dir", folder, "prefs", "set", "Notes", new string('x', 100_000)], env, shellPrefix: "ulimit -f 200");

        Assert.True(big.Code == 1, big.ToString());
        var line = Assert.Single(big.Stderr.Split('\n'), l => l.StartsWith("prefs set:", StringComparison.Ordinal));
        Assert.Contains("not saved", line);
        Assert.Contains("could not be written", line);
        Assert.Contains("nothing was changed", line);
        // Neither the promise a running game makes nor a lock that was never there.
        Assert.DoesNotContain("tried again", big.Stderr);
        Assert.DoesNotContain("another program", big.Stderr);
        // The old value must survive the failed write, and the new key must be absent, which get
        // reports with exit code 1.
        Assert.Equal("120", Prefs("get", "PlayerGold").Stdout.Trim());
        Assert.Equal(1, Prefs("get", "Notes").Code);
    }

    [Fact]
    public void A_running_game_ignores_the_file_size_signal_so_a_write_past_the_limit_fails_instead_of_killing_it()
    {
        // Uses the dotnet host named by the environment if there is one, and otherwise the one on
        // the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.Executable, "--headless", "--scene", "HeroLab", "--data-dir", folder }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        try
        {
            // Reads until the scene is reported loaded, when startup has got far enough for the
            // signal setup to be checked. The loop also ends if the output closes.
            while (game.StandardOutput.ReadLine() is { } line && !line.Contains("[Scenes] Loaded", StringComparison.Ordinal)) { }
            var ignored = File.ReadLines($"/proc/{game.Id}/status").Single(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            // Linux gives the ignored signals as a hexadecimal mask in which signal n is bit n -
            // 1. Signal 25 is therefore bit 24, or 0x1000000.
            ulong mask = ulong.Parse(ignored["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            const int SigXfsz = 25;
            Assert.True((mask & (1UL << (SigXfsz - 1))) != 0, $"SIGXFSZ is not ignored: {ignored}");
        }
        finally
        {
            // No frame count was given, so the test ends the process itself, and waits for it so
            // that the folder is no longer in use when Dispose deletes it.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_the_run_with_one_line()
    {
        // A plain file stands where the recording's folder should be, so no path below it can be
        // created. The store gets a separate folder, which leaves the recording as the only thing
        // that cannot be written.
        var blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the recording's folder should be");
        var run = GameProcess.Run(["--headless", "--scene", "HeroLab", "--frames", "30", "--data-dir", Path.Combine(folder, "data"), "--record", Path.Combine(blocker, "session.txt")]);

        Assert.True(run.Code == 1, run.ToString());
        Assert.Single(run.ErrorLines, l => l.Contains("[Replay] The session could not be written", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.Contains("[Replay] Recorded", StringComparison.Ordinal));
    }

    [Fact]
    public void Texts_from_outside_reach_the_console_with_their_control_characters_escaped()
    {
        // Holds an escape sequence, a bell and a line break; printed raw, the break would make the
        // rest look like an error line of the game's own.
        const string forged = "gold\u001b[2J\u0007\nERROR forged line";
        var get = Prefs("get", forged);
        Assert.Equal(0, Prefs("set", "--string", "Motto", forged).Code);
        var list = Prefs("list");
        var value = Prefs("get", "Motto");
        var script = GameProcess.Run(["--headless", "--data-dir", folder, "--input", Path.Combine(folder, "missing" + forged)]);

        // Covers four ways out: a missing key's name, a listed value, a value read singly, and the
        // path of a missing input script.
        foreach (var shown in new[] { get.Stderr, list.Stdout, value.Stdout, script.Stderr })
        {
            Assert.DoesNotContain('\u001b', shown);
            Assert.DoesNotContain('\u0007', shown);
            Assert.DoesNotContain("\nERROR forged", shown);
        }
        Assert.Contains("gold\\u001B[2J\\u0007\\nERROR forged line", get.Stderr);
        Assert.Contains("Motto\tstring\tgold\\u001B[2J\\u0007\\nERROR forged line", list.Stdout);
        Assert.Equal(2, script.Code);
    }
}

/// <summary>A screenshot is reported written only when the file on disk is a whole PNG.</summary>
[Collection("World")]
public sealed class ScreenshotCheckTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overcity-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_screenshot_cut_short_by_a_full_disk_fails_the_run_with_one_line_and_leaves_no_file()
    {
        var shot = Path.Combine(folder, "shot.png");
        // The limit here is smaller still, so the runtime's code pages must be kept from counting
        // against it.
        var env = new Dictionary<string, string> { ["DOTNET_EnableWriteXorExecute"] = "0" };
        // Room for the log, not for a whole picture of the window (the store may not fit either: it says so and the run goes on).
        var run = GameProcess.Run(["--frames", "30", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot], env, shellPrefix: "ulimit -f 48", windowed: true);

        Assert.True(run.Code == 1, run.ToString());
        Assert.Single(run.ErrorLines, l => l.Contains("[Window] The screenshot could not be written", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Lines, l => l.Contains("Screenshot written", StringComparison.Ordinal));
        // The failed picture must be removed as well as reported, so that nobody takes a partial
        // file for a good one.
        Assert.False(File.Exists(shot), "a broken picture was left behind");
    }

    [Theory]
    [InlineData(0, "empty")]
    [InlineData(20, "only 20 bytes")]
    [InlineData(-1, "does not start as a PNG")]
    [InlineData(-2, "cut short")]
    public void A_png_file_is_whole_only_with_its_signature_and_end(int size, string problem)
    {
        var path = Path.Combine(folder, "p.png");
        byte[] whole = WholePng();
        // Sizes from 0 up keep that many leading bytes. The negative ones are codes: -1 spoils the
        // first byte at full length, and -2 drops the last four bytes, leaving a good start
        // without its end.
        File.WriteAllBytes(path, size switch { -1 => [0, .. whole[1..]], -2 => whole[..^4], _ => whole[..size] });
        Assert.Contains(problem, Engine.Storage.PngFile.Problem(path));
        // Writing the whole picture to the same path must clear the problem, which is reported as
        // null.
        File.WriteAllBytes(path, whole);
        Assert.Null(Engine.Storage.PngFile.Problem(path));
    }

    /// <summary>A 1×1 picture as a PNG encoder writes it.</summary>
    private static byte[] WholePng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");
}
