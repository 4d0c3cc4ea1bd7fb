using System.Text.Json;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Data;

namespace Overcity.Game.Social;

/// <summary>
/// Reads a flat settings object of texts: the designer's file in content/settings, then the deployment's
/// or player's own "social.json" in the data folder (keys of the game's applications, other addresses),
/// then environment variables, each later one winning. A field of the wrong kind is reported and skipped.
/// Values are never logged: some are keys.
/// </summary>
public static class SocialSettingsFile
{
    public const string UserFileName = "social.json";

    /// <summary>The text fields of resource <paramref name="resource"/> and of the user's file's section <paramref name="section"/>.</summary>
    public static Dictionary<string, string> Read(string resource, string section, string? userFolder = null)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Resources.Exists(resource) && Resources.LoadText(resource) is { } text) Merge(values, text, resource, null);
        var userFile = Path.Combine(userFolder ?? UserData.Folder, UserFileName);
        try
        {
            if (File.Exists(userFile)) Merge(values, File.ReadAllText(userFile), UserFileName, section);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Social] \"{UserFileName}\" could not be read: {LogText.Reason(e)}.");
        }
        return values;
    }

    private static void Merge(Dictionary<string, string> into, string json, string source, string? section)
    {
        using var doc = JsonFields.ParseObject(json, out var problem);
        if (doc is null)
        {
            Log.Warning($"[Social] \"{source}\" {problem}; its values are not used.");
            return;
        }
        var root = doc.RootElement;
        if (section is not null)
        {
            if (!root.TryGetProperty(section, out root)) return;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[Social] \"{section}\" in \"{source}\" is not an object; its values are not used.");
                return;
            }
        }
        foreach (var field in root.EnumerateObject())
        {
            if (field.Value.ValueKind == JsonValueKind.String) into[field.Name] = field.Value.GetString() ?? "";
            else if (field.Value.ValueKind is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False) into[field.Name] = field.Value.GetRawText();
            else Log.Warning($"[Social] \"{field.Name}\" in \"{source}\" is not a text; ignored.");
        }
    }

    /// <summary>The environment's value for <paramref name="variable"/> when it is set.</summary>
    public static void FromEnvironment(Dictionary<string, string> into, string field, string variable)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(v)) into[field] = v;
    }

    public static string Text(this Dictionary<string, string> values, string field, string fallback) =>
        values.TryGetValue(field, out var v) ? v : fallback;
}
