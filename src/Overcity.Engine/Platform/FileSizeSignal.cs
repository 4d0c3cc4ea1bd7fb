using System.Runtime.InteropServices;

namespace Overcity.Engine.Platform;

/// <summary>
/// A file-size limit (ulimit -f) would end the process with SIGXFSZ the moment a file grows past it,
/// with no message and no quit-time save. Ignored, the write that crossed the limit fails with an error
/// instead, which the store and the log already handle (one line, the values kept in memory).
/// </summary>
public static partial class FileSizeSignal
{
    private const int SigXfsz = 25; // the same number on Linux and macOS
    private static readonly nint Ignore_ = 1; // SIG_IGN

    public static void Ignore()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try { _ = Signal(SigXfsz, Ignore_); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no C library to ask: keep the default */ }
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint Signal(int signal, nint handler);
}
