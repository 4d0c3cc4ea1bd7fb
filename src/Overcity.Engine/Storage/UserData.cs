using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Storage;

/// <summary>
/// The folder that holds everything the player owns: the preference store and the logs.
/// A folder given on the command line wins over OVERCITY_DATA_DIR, which wins over the
/// desktop's usual data location ($XDG_DATA_HOME/overcity, else ~/.local/share/overcity).
/// </summary>
public static class UserData
{
    public const string EnvironmentVariable = "OVERCITY_DATA_DIR";
    private const string AppFolderName = "overcity";

    private static string? configured;

    public static string Folder => configured ?? Resolve(null);

    /// <summary>Fixes the folder for this run; pass the --data-dir value, or null to use the environment.</summary>
    public static void Configure(string? overrideFolder) => configured = Resolve(overrideFolder);

    /// <summary>
    /// Creates the folder if needed and returns it. A folder that cannot be made (a file in its place,
    /// no permission) is logged; the log and the preferences then fall back on their own.
    /// </summary>
    public static string EnsureFolder()
    {
        var folder = Folder;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"[UserData] Could not make the data folder \"{folder}\": {e.Message} Nothing is saved this run.");
        }
        return folder;
    }

    internal static string Resolve(string? overrideFolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);

        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        // The desktop convention ignores a relative XDG_DATA_HOME.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
