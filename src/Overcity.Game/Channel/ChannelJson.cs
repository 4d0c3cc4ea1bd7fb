using System.Text.Json;
using Overcity.Engine.Diagnostics;

namespace Overcity.Game.Channel;

/// <summary>Reads the channel information the host sends (and the desktop settings file holds).</summary>
public static class ChannelJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 8,
    };

    /// <summary>
    /// Applies the channel information: absent keys take their defaults, except "showExit", which changes
    /// only when present. Text that is not a JSON object changes nothing.
    /// </summary>
    public static void Apply(string json, ClientIdeMessage target)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, Options); }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Log.Warning($"[Channel] The channel information is not valid JSON ({e.Message}); keeping the current values.");
            return;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("[Channel] The channel information is not a JSON object; keeping the current values.");
                return;
            }
            target.initChannel = EnumValue(root, "channelName", Channel.Null);
            target.mail = root.TryGetProperty("mail", out var mail) && mail.ValueKind == JsonValueKind.String ? mail.GetString() ?? "" : "";
            target.moreGames = Flag(root, "moreGames", false);
            target.ysclBtn = Flag(root, "ysclBtn", false);
            target.showMail = Flag(root, "showMail", false);
            target.showAdIcon = Flag(root, "showAdIcon", false);
            if (root.TryGetProperty("showExit", out _)) target.showExit = Flag(root, "showExit", target.showExit);
            target.showLogout = Flag(root, "showLogout", false);
            target.platform = EnumValue(root, "platform", Platform.Null);
        }
    }

    /// <summary>The asset paths: a JSON list of texts, or one plain path.</summary>
    public static string[] ReadPaths(string paths)
    {
        if (string.IsNullOrWhiteSpace(paths)) return [];
        if (!paths.TrimStart().StartsWith('[')) return [paths];
        try
        {
            using var document = JsonDocument.Parse(paths, Options);
            var list = new List<string>();
            foreach (var item in document.RootElement.EnumerateArray())
                if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString() ?? "");
            return [.. list];
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Log.Warning($"[Channel] Unreadable asset paths ({e.Message}).");
            return [];
        }
    }

    private static bool Flag(JsonElement root, string name, bool fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String when v.GetString() is "true" or "True": return true;
            case JsonValueKind.String when v.GetString() is "false" or "False": return false;
        }
        Log.Warning($"[Channel] \"{name}\" should be true or false; using {(fallback ? "true" : "false")}.");
        return fallback;
    }

    private static T EnumValue<T>(JsonElement root, string name, T fallback) where T : struct, Enum
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString() ?? "";
            foreach (var value in Enum.GetValues<T>())
                if (string.Equals(value.ToString(), s, StringComparison.Ordinal)) return value;
            if (int.TryParse(s, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int fromText) && Defined<T>(fromText))
                return (T)(object)fromText;
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Defined<T>(n))
        {
            return (T)(object)n;
        }
        Log.Warning($"[Channel] Unknown {name} in the channel information; using {fallback}.");
        return fallback;
    }

    private static bool Defined<T>(int n) where T : struct, Enum => Enum.IsDefined(typeof(T), n);
}
