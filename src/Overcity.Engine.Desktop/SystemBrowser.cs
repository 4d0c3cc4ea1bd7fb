using System.Diagnostics;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Desktop;

/// <summary>
/// Opens a web address in the player's browser: the desktop's own opener started directly with the address
/// as its one argument, never through a shell, so nothing in the address can become a command.
/// <see cref="Platform.Application.OpenUrl"/> has already checked it is an absolute http(s) address.
/// </summary>
internal static class SystemBrowser
{
    public static void Open(Uri address)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            info.FileName = "rundll32.exe";
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else info.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        info.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"[Window] No browser could be started for {Platform.Application.Describe(address)}: {LogText.Reason(e)}.");
        }
    }
}
