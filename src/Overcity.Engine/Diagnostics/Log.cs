namespace Overcity.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log, as every sink receives it.</summary>
public readonly record struct LogLine(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(in LogLine line);
}

/// <summary>
/// The engine log. Lines go to every registered sink (console, log file, test captures).
/// A sink that throws is dropped from that call, never the caller's code.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The message on one line (escaped like any other), the stack trace on the lines below it.</summary>
    public static void Exception(Exception exception, string context) =>
        WriteLine(LogLevel.Error, $"{LogText.Value($"{context}: {exception.GetType().Name}: {exception.Message}")}\n{exception.StackTrace}");

    /// <summary>
    /// Writes one line. Control characters in it are escaped ("\\n"): a message carries text from files and
    /// keys, and a line break in a key must not start a forged line of its own.
    /// </summary>
    public static void Write(LogLevel level, string message) => WriteLine(level, LogText.Value(message));

    private static void WriteLine(LogLevel level, string message)
    {
        var current = sinks;
        var line = new LogLine(level, message);
        foreach (var sink in current)
        {
            try { sink.Write(line); }
            catch { /* a broken sink must never break the game */ }
        }
    }

    /// <summary>Collects lines until disposed; tests use it to check exact messages.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogLine> lines = [];

    internal LogCapture() => Log.AddSink(this);

    public IReadOnlyList<LogLine> Lines { get { lock (lines) return lines.ToArray(); } }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(in LogLine line) { lock (lines) lines.Add(line); }

    public void Dispose() => Log.RemoveSink(this);
}

public sealed class ConsoleLogSink(LogLevel least = LogLevel.Info) : ILogSink
{
    /// <summary>Lines below this level are left to the log file.</summary>
    public LogLevel Least { get; } = least;

    public void Write(in LogLine line)
    {
        if (line.Level < Least) return;
        var writer = line.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(line.Level switch
        {
            LogLevel.Warning => "WARN  " + line.Message,
            LogLevel.Error => "ERROR " + line.Message,
            _ => "INFO  " + line.Message,
        });
    }
}
