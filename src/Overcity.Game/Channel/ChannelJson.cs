/*
 * Turns the host's JSON text into the fields of ClientIdeMessage and into a list of asset paths.
 * ClientIdeMessage calls Apply from callChannel and ReadPaths from callAbPath. Each field is read
 * on its own: an unusable value falls back, and for flags and enums is logged, without stopping
 * the fields after it.
 */
using Overcity.Engine.Storage;
using System.Text.Json;
using Overcity.Engine.Diagnostics;
using Overcity.Game.Data;

namespace Overcity.Game.Channel;

/// <summary>Reads the channel information the host sends (and the desktop settings file holds).</summary>
public static class ChannelJson
{
    /// <summary>
    /// Applies the channel information: absent keys take their defaults, except "showExit", which changes
    /// only when present. Text that is not a JSON object changes nothing.
    /// </summary>
    public static void Apply(string json, ClientIdeMessage target)
    {
        using var document = JsonFields.ParseObject(json, out var problem);
        if (document is null)
        {
            Log.Warning($"[Channel] The channel information {problem}; keeping the current values.");
            return;
        }
        var root = document.RootElement;
        target.initChannel = EnumValue(root, "channelName", Channel.Null);
        // A missing or non-text address becomes "", which the menu's mail button treats as nothing
        // to show.
        target.mail = root.TryGetProperty("mail", out var mail) && JsonFields.TryText(mail, out var address) ? address : "";
        target.moreGames = Flag(root, "moreGames", false);
        target.ysclBtn = Flag(root, "ysclBtn", false);
        target.showMail = Flag(root, "showMail", false);
        target.showAdIcon = Flag(root, "showAdIcon", false);
        // The current value is also the fallback, so an unreadable "showExit" leaves the setting
        // as it was.
        if (root.TryGetProperty("showExit", out _)) target.showExit = Flag(root, "showExit", target.showExit);
        target.showLogout = Flag(root, "showLogout", false);
        target.platform = EnumValue(root, "platform", Platform.Null);
    }

    /// <summary>The asset paths: a JSON list of texts, or one plain path.</summary>
    public static string[] ReadPaths(string paths)
    {
        if (string.IsNullOrWhiteSpace(paths)) return [];
        // Text without a leading bracket is taken as one path and returned unchanged, outer spaces
        // included; blank text gives no paths.
        if (!paths.TrimStart().StartsWith('[')) return [paths];
        using var document = JsonText.Parse(paths, out var problem);
        if (document is null)
        {
            Log.Warning($"[Channel] Unreadable asset paths: the text {problem}.");
            return [];
        }
        // A list that TryTexts refuses yields no paths at all, not the readable part of it.
        return JsonFields.TryTexts(document.RootElement, out var list, out _) ? list : [];
    }

    /// <summary>
    /// An absent field falls back silently, while a present but unreadable one is logged. Flags
    /// written as text are accepted too.
    /// </summary>
    private static bool Flag(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (JsonFields.TryFlag(v, acceptText: true, out bool flag)) return flag;
        Log.Warning($"[Channel] \"{name}\" should be true or false; using {(fallback ? "true" : "false")}.");
        return fallback;
    }

    /// <summary>
    /// Same rule as Flag: silence when absent, a warning when the value matches nothing in T.
    /// </summary>
    private static T EnumValue<T>(JsonElement root, string name, T fallback) where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (JsonFields.TryEnum(v, acceptNumberText: true, out T value)) return value;
        Log.Warning($"[Channel] Unknown {name} in the channel information; using {fallback}.");
        return fallback;
    }
}
