using System.Text.Json;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Progression;

/// <summary>
/// Reads the settings asset field by field: a field of the wrong kind is reported and keeps its default,
/// so one typo never throws away the rest of the file.
/// </summary>
public static class AppInfoJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    public static AppInfo Parse(string json, string source)
    {
        var info = new AppInfo();
        JsonDocument document;
        try { document = JsonDocument.Parse(json, Options); }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Log.Warning($"[AppInfo] \"{source}\" is not valid JSON ({e.Message}); using defaults.");
            return info;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[AppInfo] \"{source}\" does not hold an object; using defaults.");
                return info;
            }
            foreach (var field in root.EnumerateObject())
            {
                var v = field.Value;
                switch (field.Name)
                {
                    case nameof(AppInfo.FacebookPublicUrl): info.FacebookPublicUrl = Text(v, field.Name, source, info.FacebookPublicUrl); break;
                    case nameof(AppInfo.AndroidAppUrl): info.AndroidAppUrl = Text(v, field.Name, source, info.AndroidAppUrl); break;
                    case nameof(AppInfo.AndroidAccountUrl): info.AndroidAccountUrl = Text(v, field.Name, source, info.AndroidAccountUrl); break;
                    case nameof(AppInfo.IOSAppUrl): info.IOSAppUrl = Text(v, field.Name, source, info.IOSAppUrl); break;
                    case nameof(AppInfo.IOSAccountUrl): info.IOSAccountUrl = Text(v, field.Name, source, info.IOSAccountUrl); break;
                    case nameof(AppInfo.MacOSAccountUrl): info.MacOSAccountUrl = Text(v, field.Name, source, info.MacOSAccountUrl); break;
                    case nameof(AppInfo.MacOSAppUrl): info.MacOSAppUrl = Text(v, field.Name, source, info.MacOSAppUrl); break;
                    case nameof(AppInfo.DefaultLanguage): info.DefaultLanguage = Language(v, source, info.DefaultLanguage); break;
                    case nameof(AppInfo.proVersion): info.proVersion = Flag(v, field.Name, source, info.proVersion); break;
                    case nameof(AppInfo.sharingKeywords): info.sharingKeywords = Texts(v, field.Name, source, info.sharingKeywords); break;
                    case nameof(AppInfo.notifications): info.notifications = Texts(v, field.Name, source, info.notifications); break;
                    default: Log.Info($"[AppInfo] Ignoring unknown setting \"{field.Name}\" in \"{source}\"."); break;
                }
            }
        }
        return info;
    }

    private static string Text(JsonElement v, string name, string source, string fallback)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        Report(name, source, "a text");
        return fallback;
    }

    private static bool Flag(JsonElement v, string name, string source, bool fallback)
    {
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        Report(name, source, "true or false");
        return fallback;
    }

    private static string[] Texts(JsonElement v, string name, string source, string[] fallback)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            Report(name, source, "a list of texts");
            return fallback;
        }
        var list = new List<string>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString() ?? "");
            else Report(name, source, "a list of texts (skipped one entry)");
        }
        return [.. list];
    }

    private static AppInfo.LANGUAGE Language(JsonElement v, string source, AppInfo.LANGUAGE fallback)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString();
            // Names only: Enum.TryParse would also take "3" or "1,2".
            foreach (var value in Enum.GetValues<AppInfo.LANGUAGE>())
                if (string.Equals(value.ToString(), s, StringComparison.Ordinal)) return value;
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined((AppInfo.LANGUAGE)n))
        {
            return (AppInfo.LANGUAGE)n;
        }
        Report(nameof(AppInfo.DefaultLanguage), source, "a language name");
        return fallback;
    }

    private static void Report(string name, string source, string expected) =>
        Log.Warning($"[AppInfo] Setting \"{name}\" in \"{source}\" should be {expected}; keeping the default.");
}
