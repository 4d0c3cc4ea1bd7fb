using System.Diagnostics;

namespace Overcity.Engine.Platform;

/// <summary>How long ago the process started, for log lines that measure start-up (never for game logic).</summary>
public static class StartupTimer
{
    private static readonly DateTime Started = ReadStart();

    public static double SecondsSinceProcessStart => (DateTime.Now - Started).TotalSeconds;

    private static DateTime ReadStart()
    {
        try { return Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return DateTime.Now; }
    }
}
