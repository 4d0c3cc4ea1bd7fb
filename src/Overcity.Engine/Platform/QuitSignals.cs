using System.Runtime.InteropServices;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Platform;

/// <summary>
/// Turns the signals that end a process (a terminal's Ctrl+C, a closed terminal, a session ending or
/// <c>kill</c>) into the game's own quit: the frame loop ends, the quit-time saves and the run summary
/// happen, then the process exits. A second signal while quitting ends the process at once.
/// </summary>
public static class QuitSignals
{
    /// <summary>Starts listening; dispose the result to stop.</summary>
    public static IDisposable Install()
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { /* this system does not deliver that signal */ }
        }
        return new Registrations(registrations);
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (Application.QuitRequested)
        {
            // Already quitting and asked again: let the system end the process.
            return;
        }
        context.Cancel = true;
        Log.Info($"[Application] {context.Signal} received; quitting.");
        Application.Quit();
    }

    private sealed class Registrations(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
            registrations.Clear();
        }
    }
}
