/*
 * Tests how log lines reach files on disk. FileLogSink is tried directly for its line format and
 * for rotation, where a full file moves on to a numbered name and the highest number is the
 * oldest. LogSetup is tried as the game uses it: Start connects the log to a file under the data
 * folder and Stop disconnects it. Files are read after the sink or the setup has been closed.
 */
using System.Text.RegularExpressions;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Tests.Storage;

namespace Overcity.Engine.Tests.Diagnostics;

public sealed class FileLogTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// Stops logging first, since an open file can keep the folder from being deleted. LogSetup is
    /// static, so this also keeps a failed test from leaving its log running for the next.
    /// </summary>
    public void Dispose()
    {
        LogSetup.Stop();
        folder.Dispose();
    }

    [Theory]
    [InlineData(LogLevel.Info, "INFO ")]
    [InlineData(LogLevel.Warning, "WARN ")]
    [InlineData(LogLevel.Error, "ERROR")]
    public void A_line_carries_timestamp_level_and_message(LogLevel level, string shown)
    {
        // Levels are padded to five characters so messages line up, hence the blank after INFO and
        // WARN. The 89 milliseconds must show as 089, and Cyrillic text must come through
        // unchanged.
        var text = FileLogSink.Format(new LogLine(level, "[Shop] Не хватает золота"), new DateTime(2026, 3, 4, 5, 6, 7, 89));
        Assert.Equal($"2026-03-04 05:06:07.089 {shown} [Shop] Не хватает золота\n", text);
    }

    [Fact]
    public void Full_files_rotate_keeping_the_newest_lines_in_order()
    {
        const int kept = 3;
        // A line here takes 39 bytes, so seven fit into 300 and the four files hold a small tail
        // of the 200 lines.
        using (var sink = new FileLogSink(folder.Path, "mygame", maxBytes: 300, keptFiles: kept))
            for (var i = 0; i < 200; i++) sink.Write(new LogLine(LogLevel.Info, $"line {i:D3}"));

        var files = Directory.GetFiles(folder.Path).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["mygame.1.log", "mygame.2.log", "mygame.3.log", "mygame.log"], files);

        // Oldest first: the kept lines are the last ones written, none missing between them.
        var numbers = new[] { "mygame.3.log", "mygame.2.log", "mygame.1.log", "mygame.log" }
            .SelectMany(name => File.ReadAllLines(Path.Combine(folder.Path, name)))
            .Select(line => int.Parse(Regex.Match(line, @"line (\d+)$").Groups[1].Value))
            .ToArray();
        Assert.Equal(199, numbers[^1]);
        // Starts from whatever number survived first, so the test fixes no count but fails on a
        // gap, a repeat or a wrong order.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.All(Directory.GetFiles(folder.Path), f => Assert.InRange(new FileInfo(f).Length, 1, 300));
    }

    [Fact]
    public void A_line_longer_than_the_limit_still_gets_written()
    {
        // The limit is smaller than either line, so the second write pushes the first line's file
        // to mygame.1.log. Refusing oversized lines would lose them.
        using (var sink = new FileLogSink(folder.Path, "mygame", maxBytes: 10, keptFiles: 1))
        {
            sink.Write(new LogLine(LogLevel.Error, "a long message that is over the limit"));
            sink.Write(new LogLine(LogLevel.Error, "and another one"));
        }
        Assert.EndsWith("and another one\n", File.ReadAllText(Path.Combine(folder.Path, "mygame.log")));
        Assert.EndsWith("over the limit\n", File.ReadAllText(Path.Combine(folder.Path, "mygame.1.log")));
    }

    [Fact]
    public void Setup_sends_log_lines_to_the_file_in_the_data_folder_and_appends_across_runs()
    {
        LogSetup.Start(folder.Path, "mygame", console: false);
        Log.Warning("[Resources] first run");
        LogSetup.Stop();
        Log.Info("after stop, not in the file");
        LogSetup.Start(folder.Path, "mygame", console: false);
        Log.Info("second run");
        var path = LogSetup.LogFilePath;
        LogSetup.Stop();

        Assert.Equal(Path.Combine(folder.Path, "logs", "mygame.log"), path);
        var lines = File.ReadAllLines(path!);
        // Two runs, with an opening line and one message apiece. The message logged between them
        // must not appear, and the second Start must not wipe the first run.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith($"INFO  [Log] Run started, process {Environment.ProcessId}", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} WARN  \[Resources\] first run$", lines[1]);
        Assert.Contains("[Log] Run started", lines[2]);
        Assert.EndsWith("INFO  second run", lines[3]);
    }

    [Fact]
    public void Setup_without_a_usable_folder_warns_and_keeps_the_game_running()
    {
        // A plain file stands where the data folder should be, so no logs folder can be created
        // beneath it.
        var blocked = folder.File("a-file");
        File.WriteAllText(blocked, "");
        using var capture = Log.Capture();

        LogSetup.Start(blocked, "mygame", console: false);
        Log.Info("still fine");

        // Null tells callers that no file is being written; the log itself still reaches other
        // listeners such as the capture.
        Assert.Null(LogSetup.LogFilePath);
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Log] Could not open a log file"));
        Assert.True(capture.Contains("still fine"));
    }
}
