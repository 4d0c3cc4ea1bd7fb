/*
 * Turns the settings asset's JSON text into an AppInfo. Parse starts from an object holding the
 * defaults, walks the root object's fields once and hands each known one to a small reader for its
 * kind. A reader returns either the converted value or the fallback it was given, and logs a
 * warning when the kind is wrong. Nothing is kept between calls, and the caller gets an object
 * even when the text does not parse.
 */
using System.Text.Json;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Data;

namespace Overcity.Game.Progression;

/// <summary>
/// Reads the settings asset field by field: a field of the wrong kind is reported and keeps its default,
/// so one typo never throws away the rest of the file.
/// </summary>
public static class AppInfoJson
{
    public static AppInfo Parse(string json, string source)
    {
        var info = new AppInfo();
        // The elements read below belong to this document, so every value has to be taken out
        // before the method returns and disposes it.
        using var document = JsonFields.ParseObject(json, out var problem);
        if (document is null)
        {
            Log.Warning($"[AppInfo] \"{source}\" {problem}; using defaults.");
            return info;
        }
        foreach (var field in document.RootElement.EnumerateObject())
        {
            var v = field.Value;
            // Names match exactly, including case, and come from nameof, so renaming an AppInfo
            // field also changes the key expected in the asset. A field missing from the JSON
            // leaves its default untouched. When a name occurs twice the later usable value wins,
            // because the fallback passed in is whatever info holds by then.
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
                // AppInfo.pause has no case, so a "pause" entry in the asset ends up here and
                // cannot start the game paused.
                default: Log.Info($"[AppInfo] Ignoring unknown setting \"{field.Name}\" in \"{source}\"."); break;
            }
        }
        return info;
    }

    private static string Text(JsonElement v, string name, string source, string fallback)
    {
        if (JsonFields.TryText(v, out var text)) return text;
        Report(name, source, "a text");
        return fallback;
    }

    private static bool Flag(JsonElement v, string name, string source, bool fallback)
    {
        if (JsonFields.TryFlag(v, acceptText: false, out bool flag)) return flag;
        Report(name, source, "true or false");
        return fallback;
    }

    private static string[] Texts(JsonElement v, string name, string source, string[] fallback)
    {
        if (!JsonFields.TryTexts(v, out var texts, out int skipped))
        {
            Report(name, source, "a list of texts");
            return fallback;
        }
        // One warning per skipped entry: with two unusable entries the same line is logged twice,
        // and the list that was read still replaces the fallback.
        for (int i = 0; i < skipped; i++) Report(name, source, "a list of texts (skipped one entry)");
        return texts;
    }

    private static AppInfo.LANGUAGE Language(JsonElement v, string source, AppInfo.LANGUAGE fallback)
    {
        if (JsonFields.TryEnum(v, acceptNumberText: false, out AppInfo.LANGUAGE language)) return language;
        Report(nameof(AppInfo.DefaultLanguage), source, "a language name");
        return fallback;
    }

    private static void Report(string name, string source, string expected) =>
        Log.Warning($"[AppInfo] Setting \"{name}\" in \"{source}\" should be {expected}; keeping the default.");
}
