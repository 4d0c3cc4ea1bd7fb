using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Storage;

/// <summary>
/// The folder that holds everything the player owns: the preference store and the logs. The game
/// names itself (<see cref="AppName"/>, say "mygame"); a folder given on the command line wins over
/// MYGAME_DATA_DIR, which wins over the desktop's usual data location ($XDG_DATA_HOME/mygame, else
/// ~/.local/share/mygame).
/// </summary>
public static class UserData
{
    /// <summary>The name a program has until it gives its own.</summary>
    public const string DefaultAppName = "game";

    private static string appName = DefaultAppName;
    private static string? configured;

    /// <summary>The application's folder name in the desktop's data location.</summary>
    public static string AppName => appName;

    /// <summary>The environment variable that moves the folder: the name in capitals, then "_DATA_DIR".</summary>
    public static string EnvironmentVariable => EnvironmentVariableFor(appName);

    public static string Folder => configured ?? Resolve(appName, null);

    /// <summary>
    /// Names the application and fixes the folder for this run; pass the --data-dir value, or null to
    /// use the environment. The name is a plain folder name: letters, digits, '-' and '_'.
    /// </summary>
    public static void Configure(string appName, string? overrideFolder)
    {
        if (!IsPlainName(appName)) throw new ArgumentException($"\"{appName}\" is not a plain folder name.", nameof(appName));
        UserData.appName = appName;
        configured = Resolve(appName, overrideFolder);
    }

    /// <summary>Fixes the folder for this run under the name already given.</summary>
    public static void Configure(string? overrideFolder) => Configure(appName, overrideFolder);

    internal static string EnvironmentVariableFor(string name) => name.ToUpperInvariant().Replace('-', '_') + "_DATA_DIR";

    internal static bool IsPlainName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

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

    internal static string Resolve(string appFolderName, string? overrideFolder)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);

        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariableFor(appFolderName));
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);

        // The desktop convention ignores a relative XDG_DATA_HOME.
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appFolderName);

        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), appFolderName);

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", appFolderName);
    }
}
