using System.Text.Json;
using Overcity.Game.Data;

namespace Overcity.Game.Channel;

#pragma warning disable IDE1006 // names the game's stored data and callers rely on
/// <summary>A native advertisement record as the host describes it.</summary>
public sealed record NativeAd(string id, string title, string[] texts, string[] images)
#pragma warning restore IDE1006
{
    /// <summary>Reads a record from JSON ("id", "title", "texts", "images"); null when it is not one.</summary>
    public static NativeAd? Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        using var document = JsonFields.ParseObject(json, out _);
        if (document is null) return null;
        var root = document.RootElement;
        string id = Text(root, "id");
        if (id.Length == 0) return null;
        return new NativeAd(id, Text(root, "title"), Texts(root, "texts"), Texts(root, "images"));
    }

    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && JsonFields.TryText(v, out var text) ? text : "";

    private static string[] Texts(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && JsonFields.TryTexts(v, out var texts, out _) ? texts : [];
}

/// <summary>A panel that shows native advertisements (none exist on the desktop build).</summary>
public interface INativeAdPanel
{
    void Show(NativeAd ad);
    void Close();
    void SetVisible(bool visible);
}
