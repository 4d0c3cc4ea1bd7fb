using System.Text.Json;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Game.Social.Secrets;

/// <summary>
/// Where access tokens and token secrets live: never in the preferences, never in the log. Values are
/// read and written by name; an absent name reads as empty.
/// </summary>
public interface IProtectedStore
{
    string Get(string name);
    void Set(string name, string value);
    void Delete(string name);
}

/// <summary>
/// The desktop's protected store: one JSON file, "secrets.json", in the user's data folder, created readable
/// and writable by the user alone (mode 0600) and put back to that mode whenever it is written. A damaged
/// file is set aside with one line and the store starts empty; nothing it holds is ever logged.
/// </summary>
public sealed class FileProtectedStore : IProtectedStore
{
    public const string FileName = "secrets.json";

    private readonly string path;
    private Dictionary<string, string>? values;

    public FileProtectedStore(string? folder = null) => path = Path.Combine(folder ?? UserData.Folder, FileName);

    public string FilePath => path;

    /// <summary>The store of this run (the data folder's file); tests and tools may put another in its place.</summary>
    public static IProtectedStore Current
    {
        get => current ??= new FileProtectedStore();
        set => current = value;
    }

    private static IProtectedStore? current;

    static FileProtectedStore() => Engine.Core.RunReset.Register<FileProtectedStore>(() => current = null);

    public string Get(string name) => Load().TryGetValue(name, out var v) ? v : "";

    public void Set(string name, string value)
    {
        var all = Load();
        if (all.TryGetValue(name, out var old) && old == value) return;
        all[name] = value;
        Save(all);
    }

    public void Delete(string name)
    {
        var all = Load();
        if (all.Remove(name)) Save(all);
    }

    private Dictionary<string, string> Load()
    {
        if (values is not null) return values;
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            if (parsed is not null) foreach (var (k, v) in parsed) if (v is not null) values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(path, aside); } catch (Exception m) when (m is IOException or UnauthorizedAccessException) { }
            // The reason only: the file's text may hold a token.
            Log.Warning($"[Secrets] The saved sign-ins could not be read ({e.GetType().Name}); they were set aside and you will be asked to log in again.");
        }
        return values;
    }

    private void Save(Dictionary<string, string> all)
    {
        try
        {
            var folder = Path.GetDirectoryName(path)!;
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(stream, all);
                stream.Flush(flushToDisk: true);
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"[Secrets] The sign-in could not be saved: {LogText.Reason(e)}. You will be asked again next time.");
        }
    }
}
