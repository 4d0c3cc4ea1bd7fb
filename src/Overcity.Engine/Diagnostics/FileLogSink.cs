using System.Globalization;
using System.Text;

namespace Overcity.Engine.Diagnostics;

/// <summary>
/// Writes log lines with a timestamp and level to "NAME.log" in a folder. When the file
/// would grow past its limit it becomes "NAME.1.log" (the older ones move up one, the
/// oldest is dropped) and a new file starts, so the logs never fill a player's disk.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 4;

    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly string folder;
    private readonly string baseName;
    private readonly long maxBytes;
    private readonly int keptFiles;
    private FileStream? stream;

    /// <param name="baseName">The file's name without ".log": the application's name.</param>
    public FileLogSink(string folder, string baseName, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(baseName);
        this.folder = folder;
        this.baseName = baseName;
        this.maxBytes = Math.Max(1, maxBytes);
        this.keptFiles = Math.Max(0, keptFiles);
        Directory.CreateDirectory(folder);
        stream = OpenCurrent();
    }

    /// <summary>The file being written: "NAME.log".</summary>
    public string FileName => baseName + ".log";

    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>The path of an older file: 1 is the newest of them.</summary>
    public string RotatedPath(int index) => Path.Combine(folder, $"{baseName}.{index}.log");

    public void Write(in LogLine line)
    {
        var text = Format(line, DateTime.Now);
        var bytes = Utf8.GetBytes(text);
        lock (gate)
        {
            if (stream is null) return;
            if (stream.Length > 0 && stream.Length + bytes.Length > maxBytes) Rotate();
            stream.Write(bytes);
            // Flushed at once: the line that explains a crash must not die in a buffer.
            stream.Flush();
        }
    }

    public static string Format(in LogLine line, DateTime time)
    {
        var level = line.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        return string.Create(CultureInfo.InvariantCulture, $"{time:yyyy-MM-dd HH:mm:ss.fff} {level} {line.Message}\n");
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }

    private void Rotate()
    {
        stream!.Dispose();
        stream = null;
        try
        {
            if (keptFiles == 0) File.Delete(FilePath);
            else
            {
                File.Delete(RotatedPath(keptFiles));
                for (var index = keptFiles - 1; index >= 1; index--)
                    if (File.Exists(RotatedPath(index))) File.Move(RotatedPath(index), RotatedPath(index + 1));
                File.Move(FilePath, RotatedPath(1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another program holds one of the files: keep writing to the current one.
        }
        stream = OpenCurrent();
    }

    private FileStream OpenCurrent() =>
        new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
}
