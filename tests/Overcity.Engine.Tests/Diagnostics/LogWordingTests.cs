/*
 * Checks the exact wording of log messages where outside text flows into them. Bad JSON, a thrown
 * exception and blocked paths provoke the messages, and a capture collects them for inspection.
 * Values must stay on one line, while a stack trace may follow below. The PrefStore and LogSetup
 * used here are static, so the tests clean them up after themselves.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Engine.Tests.Storage;

namespace Overcity.Engine.Tests.Diagnostics;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps classes sharing the static
/// PrefStore from opening it at the same time.
/// </summary>
[Collection(PreferenceStoreCollection.Name)]
public sealed class LogWordingTests : IDisposable
{
    private readonly TempFolder folder = new();

    /// <summary>
    /// Store and log are closed before the folder goes, because both may still have files open in
    /// it.
    /// </summary>
    public void Dispose()
    {
        PrefStore.Close();
        LogSetup.Stop();
        folder.Dispose();
    }

    [Theory]
    [InlineData("""{ "a\n2026-01-01 00:00:00.000 ERROR [Shop] forged": 1 }""", "a\\n2026-01-01")]
    [InlineData("""{ "buttons": { "Jump": { "keys": ["J\r\tK\u001b[31m"] } } }""", "J\\r\\tK\\u001B[31m")]
    public void Control_characters_in_a_logged_value_are_escaped_so_no_line_can_be_forged(string json, string shown)
    {
        LogSetup.Start(folder.Path, "mygame", console: false);
        // Opened after Start, so it misses the line announcing the run; that accounts for the
        // extra line in the file.
        using var capture = Log.Capture();

        // The raw strings hold JSON escapes, which the parser turns into real control characters.
        // A real line break in the log would look like the start of a separate entry.
        Overcity.Engine.Input.BindingsFile.Apply(new Overcity.Engine.Input.InputBindings(), json, "bindings.json");

        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(shown));
        Assert.All(capture.Lines, l => Assert.DoesNotContain(l.Message, char.IsControl));
        LogSetup.Stop();
        var written = File.ReadAllLines(Path.Combine(folder.Path, LogSetup.LogsFolderName, "mygame.log"));
        Assert.Equal(capture.Lines.Count + 1, written.Length); // the run's first line, then one line each
    }

    [Fact]
    public void An_exception_keeps_its_stack_on_the_lines_below_but_its_message_on_one()
    {
        using var expected = ErrorWatch.ExpectErrors("[Test]");
        using var capture = Log.Capture();
        // Thrown and caught for real, because an exception that was never thrown has no stack to
        // print.
        try { throw new InvalidOperationException("bad\nvalue"); }
        catch (InvalidOperationException e) { Log.Exception(e, "[Test] It failed"); }

        var message = Assert.Single(capture.Lines).Message;
        Assert.StartsWith("[Test] It failed: InvalidOperationException: bad\\nvalue\n", message);
        Assert.Contains("at ", message.Split('\n')[1]);
    }

    /// <summary>
    /// Names what is of the wrong kind on disk: a file where a folder is needed, or the reverse.
    /// </summary>
    public enum Failure { LogFolderIsAFile, DataFolderIsAFile, StoreIsAFolder }

    [Theory]
    [InlineData(Failure.LogFolderIsAFile)]
    [InlineData(Failure.DataFolderIsAFile)]
    [InlineData(Failure.StoreIsAFolder)]
    public void A_reason_that_ends_a_sentence_is_not_followed_by_a_second_stop(Failure failure)
    {
        // The log folder case logs just a warning, and an expectation without an error would
        // itself count as a problem. Using accepts null and then does nothing.
        using var expected = failure == Failure.LogFolderIsAFile ? null : ErrorWatch.ExpectErrors("[PrefStore]");
        using var capture = Log.Capture();
        switch (failure)
        {
            case Failure.LogFolderIsAFile:
                File.WriteAllText(folder.File(LogSetup.LogsFolderName), "");
                LogSetup.Start(folder.Path, "mygame", console: false);
                break;
            case Failure.DataFolderIsAFile:
                File.WriteAllText(folder.File("data"), "");
                PrefStore.Open(folder.File("data"));
                break;
            case Failure.StoreIsAFolder:
                Directory.CreateDirectory(folder.File(PrefStore.FileName));
                PrefStore.Open(folder.Path);
                break;
        }

        var line = Assert.Single(capture.Lines, l => l.Level != LogLevel.Info);
        // System error texts often end in a full stop already, so adding one blindly would give
        // two.
        Assert.DoesNotContain("..", line.Message);
        Assert.EndsWith(".", line.Message);
    }
}
