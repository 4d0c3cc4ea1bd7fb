namespace Overcity.Engine.Diagnostics;

/// <summary>The log sinks of a run: the console (optional) and the rotating file in the data folder.</summary>
public static class LogSetup
{
    public const string LogsFolderName = "logs";

    private static readonly object Gate = new();
    private static ConsoleLogSink? console;
    private static FileLogSink? file;

    /// <summary>The log file of this run, or null when there is none.</summary>
    public static string? LogFilePath { get { lock (Gate) return file?.FilePath; } }

    /// <summary>
    /// Starts logging to "logs/NAME.log" under <paramref name="dataFolder"/>, NAME being
    /// <paramref name="logName"/> (the application's name), and to the console if asked, from
    /// <paramref name="consoleLeast"/> up (the file keeps every line).
    /// </summary>
    public static void Start(string dataFolder, string logName, bool console, LogLevel consoleLeast = LogLevel.Info)
    {
        lock (Gate)
        {
            Stop();
            if (console)
            {
                LogSetup.console = new ConsoleLogSink(consoleLeast);
                Log.AddSink(LogSetup.console);
            }
            var folder = Path.Combine(dataFolder, LogsFolderName);
            try
            {
                file = new FileLogSink(folder, logName);
                // Runs append to the same file; this line (in the file only) shows where one begins.
                file.Write(new LogLine(LogLevel.Info, $"[Log] Run started, process {Environment.ProcessId}"));
                Log.AddSink(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                file = null;
                Log.Warning($"[Log] Could not open a log file in \"{folder}\": {LogText.Reason(e)}. Logging without a file.");
            }
        }
    }

    /// <summary>Removes the sinks Start added and closes the file.</summary>
    public static void Stop()
    {
        lock (Gate)
        {
            if (console is not null) Log.RemoveSink(console);
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
            console = null;
            file = null;
        }
    }
}
