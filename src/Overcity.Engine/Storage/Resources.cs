using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Rendering;

namespace Overcity.Engine.Storage;

/// <summary>
/// Read-only game data by resource name, from the content folder. A name has no extension
/// ("Localization/loc" finds content/Localization/loc.txt). A missing or malformed resource
/// gives one log line and null. Nothing here ever writes into the content folder.
/// </summary>
public static class Resources
{
    public const string ContentFolderName = "content";

    private static readonly string[] TextExtensions = [".txt", ".json", ".xml", ""];
    private static readonly string[] XmlExtensions = [".xml", ".txt", ""];
    private static readonly string[] JsonExtensions = [".json", ".txt", ""];
    private static readonly string[] PictureExtensions = [".png", ""];
    private static readonly string[] ExactName = [""];
    private static readonly string[] AnyExtension = [".txt", ".json", ".xml", ".png", ""];

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    private static string? contentRoot;

    /// <summary>
    /// The content folder: beside the executable, else (for runs from a source tree) the nearest
    /// folder above it that holds one.
    /// </summary>
    public static string ContentRoot
    {
        get => contentRoot ??= FindContentRoot(AppContext.BaseDirectory);
        set => contentRoot = Path.GetFullPath(value);
    }

    /// <summary>
    /// Moves the content folder to the one the environment names (the application's name in capitals, then
    /// "_CONTENT_DIR": MYGAME_CONTENT_DIR), for a modded copy of the game's data or a test of a damaged one.
    /// </summary>
    public static void UseFolderFromEnvironment(string appName)
    {
        var variable = appName.ToUpperInvariant().Replace('-', '_') + "_CONTENT_DIR";
        if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } folder) ContentRoot = folder;
    }

    /// <summary>Whether a resource of any kind has this name; asking never logs a missing name.</summary>
    public static bool Exists(string name) => Locate(name, AnyExtension, quiet: true) is not null;

    /// <summary>
    /// The resource names (without extension, in ordinal order) of the text files in <paramref name="folder"/>
    /// whose names begin with <paramref name="prefix"/>: "Localization", "loc-" gives "Localization/loc-quests"…
    /// </summary>
    public static IReadOnlyList<string> TextNames(string folder, string prefix) => FileNames(folder, prefix, ".txt");

    /// <summary>The same for files ending in <paramref name="extension"/> (".json").</summary>
    public static IReadOnlyList<string> FileNames(string folder, string prefix, string extension)
    {
        var dir = Resolve(folder);
        if (dir is null || !Directory.Exists(dir)) return [];
        var names = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, prefix + "*" + extension))
            names.Add(folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(file));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public static string? LoadText(string name)
    {
        var path = Locate(name, TextExtensions);
        return path is null ? null : Read(name, path, File.ReadAllText);
    }

    public static XDocument? LoadXml(string name)
    {
        var path = Locate(name, XmlExtensions);
        if (path is null) return null;
        try
        {
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(path, settings);
            return XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            Log.Error($"[Resources] Malformed XML in resource \"{name}\": {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Resources] Could not read resource \"{name}\": {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// A JSON resource as a <typeparamref name="T"/> through the one JSON reader (<see cref="JsonText"/>): a text
    /// that fails in any way (syntax, undecodable strings, depth, types) gives one error line and default, so the
    /// caller keeps its defaults.
    /// </summary>
    public static T? LoadJson<T>(string name)
    {
        var path = Locate(name, JsonExtensions);
        if (path is null) return default;
        var text = Read(name, path, File.ReadAllText);
        if (text is null) return default;
        var value = JsonText.Deserialize<T>(text, JsonOptions, out var problem);
        if (value is null && problem.Length > 0) Log.Error($"[Resources] Malformed JSON in resource \"{LogText.Value(name)}\": the text {problem}; its defaults are used.");
        return value;
    }

    /// <summary>Raw bytes of a file; here the name carries its extension ("fonts/city.ttf").</summary>
    public static byte[]? LoadBytes(string fileNameWithExtension)
    {
        var path = Locate(fileNameWithExtension, ExactName);
        return path is null ? null : Read(fileNameWithExtension, path, File.ReadAllBytes);
    }

    public static Picture? LoadPicture(string name)
    {
        var path = Locate(name, PictureExtensions);
        if (path is null) return null;
        var bytes = Read(name, path, File.ReadAllBytes);
        if (bytes is null) return null;
        var picture = PngDecoder.Decode(bytes, name, out var problem);
        if (picture is null) Log.Error($"[Resources] Cannot decode picture \"{name}\": {problem}");
        return picture;
    }

    /// <summary>The file for a name, trying each extension in turn; null (and a log line) when none exists.</summary>
    private static string? Locate(string name, string[] extensions, bool quiet = false)
    {
        var basePath = Resolve(name);
        if (basePath is null) return null;
        foreach (var extension in extensions)
        {
            var candidate = basePath + extension;
            if (File.Exists(candidate)) return candidate;
        }
        if (!quiet) Log.Warning($"[Resources] Missing resource \"{name}\"");
        return null;
    }

    /// <summary>
    /// The full path a name stands for inside the content folder, or null for a name that is
    /// empty or would reach outside it (an absolute path, "..").
    /// </summary>
    internal static string? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0') || Path.IsPathRooted(name) ||
            name.Split('/', '\\').Any(part => part == ".."))
        {
            Log.Error($"[Resources] Refused resource name \"{name}\": names are relative to the content folder and stay inside it.");
            return null;
        }
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, name.Replace('\\', '/')));
        var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            Log.Error($"[Resources] Refused resource name \"{name}\": names are relative to the content folder and stay inside it.");
            return null;
        }
        return full;
    }

    private static T? Read<T>(string name, string path, Func<string, T> read) where T : class
    {
        try { return read(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Resources] Could not read resource \"{name}\": {e.Message}");
            return null;
        }
    }

    internal static string FindContentRoot(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, ContentFolderName);
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(start, ContentFolderName);
    }
}
