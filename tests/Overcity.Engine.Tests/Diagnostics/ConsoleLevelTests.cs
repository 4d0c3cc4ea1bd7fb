/*
 * Tests which log lines reach the console and which reach the file, and that the command line can
 * ask for a verbose console. The first test swaps the process-wide console writers for string
 * writers, so it must put them back however it ends.
 */
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;

namespace Overcity.Engine.Tests.Diagnostics;

[Collection("Console")]
public sealed class ConsoleLevelTests
{
    [Fact]
    public void A_quiet_console_prints_warnings_and_errors_while_the_file_keeps_every_line()
    {
        var folder = Path.Combine(Path.GetTempPath(), "overcity-console-" + Guid.NewGuid().ToString("N"));
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var outText = new StringWriter();
        using var errText = new StringWriter();
        Console.SetOut(outText);
        Console.SetError(errText);
        try
        {
            LogSetup.Start(folder, "quiet", console: true, consoleLeast: LogLevel.Warning);
            Log.Info("single attack Pistol");
            Log.Warning("[Test] careful");
            // An error line that no test announces fails the run, so this deliberate one is
            // declared first.
            using (ErrorWatch.ExpectErrors("[Test]")) Log.Error("[Test] broken");
            var file = LogSetup.LogFilePath!;
            LogSetup.Stop();
            Assert.DoesNotContain("single attack", outText.ToString());
            Assert.Contains("WARN  [Test] careful", outText.ToString());
            Assert.Contains("ERROR [Test] broken", errText.ToString());
            var kept = File.ReadAllText(file);
            Assert.Contains("single attack Pistol", kept);
            Assert.Contains("[Test] careful", kept);
        }
        finally
        {
            // Repeats the stop above for the case where an assertion or the logging itself threw
            // first. The console gets its old writers back before the string writers are disposed.
            LogSetup.Stop();
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Verbose_is_read_from_the_command_line()
    {
        Assert.True(CommandLine.Parse(["--verbose"]).Options!.Verbose);
        Assert.False(CommandLine.Parse(["--dev"]).Options!.Verbose);
    }
}
