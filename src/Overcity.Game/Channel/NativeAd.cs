using System.Text.Json;

namespace Overcity.Game.Channel;

/// <summary>A native advertisement record as the host describes it.</summary>
public sealed record NativeAd(string id, string title, string[] texts, string[] images)
{
    /// <summary>Reads a record from JSON ("id", "title", "texts", "images"); null when it is not one.</summary>
    public static NativeAd? Parse(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string id = Text(root, "id");
            if (id.Length == 0) return null;
            return new NativeAd(id, Text(root, "title"), Texts(root, "texts"), Texts(root, "images"));
        }
        catch (Exception e) when (e is JsonException or ArgumentException) { return null; }
    }

    private static string Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static string[] Texts(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Array) return [];
        var list = new List<string>();
        foreach (var item in v.EnumerateArray())
            if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString() ?? "");
        return [.. list];
    }
}

/// <summary>A panel that shows native advertisements (none exist on the desktop build).</summary>
public interface INativeAdPanel
{
    void Show(NativeAd ad);
    void Close();
    void SetVisible(bool visible);
}
