using System.Text.Json;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Storage;

/// <summary>
/// The one way the game reads a JSON text (settings, designer files, host answers). A text is parsed and
/// checked whole before anyone reads a field of it: every name and string must decode (a lone surrogate
/// escape such as "\ud800" fails here, not later half way through building a menu), nesting stops at
/// <see cref="MaxDepth"/>. A text that fails says why in one clause, and its caller keeps its defaults.
/// </summary>
public static class JsonText
{
    public const int MaxDepth = 64;

    /// <summary>Lenient options for hand-edited files: comments and trailing commas are forgiven.</summary>
    public static readonly JsonDocumentOptions Lenient = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    /// <summary>The parsed text, or null and what is wrong with it ("is not valid JSON (…)").</summary>
    public static JsonDocument? Parse(string text, out string problem)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text, Lenient); }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            problem = "is not valid JSON (" + LogText.Value(LogText.Reason(e)) + ")";
            return null;
        }
        if (FirstUndecodable(document.RootElement) is { } where)
        {
            document.Dispose();
            problem = $"is not valid JSON (a text that cannot be decoded, such as a lone surrogate escape, {where})";
            return null;
        }
        problem = "";
        return document;
    }

    /// <summary>A text that must hold one JSON object; null and the reason when it does not.</summary>
    public static JsonDocument? ParseObject(string text, out string problem)
    {
        var document = Parse(text, out problem);
        if (document is null || document.RootElement.ValueKind == JsonValueKind.Object) return document;
        document.Dispose();
        problem = "does not hold a JSON object";
        return null;
    }

    /// <summary>
    /// The text turned into a <typeparamref name="T"/>, or default and the reason: a parse failure, a value of
    /// the wrong type, a number out of range. Nulls inside stay null; the caller's record fills its defaults.
    /// </summary>
    public static T? Deserialize<T>(string text, JsonSerializerOptions options, out string problem)
    {
        using var document = Parse(text, out problem);
        if (document is null) return default;
        try
        {
            return document.Deserialize<T>(options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException or OverflowException)
        {
            problem = "does not have the expected shape (" + LogText.Value(LogText.Reason(e)) + ")";
            return default;
        }
    }

    /// <summary>Where the first name or string that does not decode is (a JSON path), or null when all do.</summary>
    private static string? FirstUndecodable(JsonElement element, string path = "$")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Decodes(element) ? null : path;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    string name;
                    try { name = property.Name; }
                    catch (InvalidOperationException) { return path; }
                    if (FirstUndecodable(property.Value, path + "." + LogText.Value(name)) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FirstUndecodable(item, $"{path}[{i}]") is { } inner) return inner;
                    i++;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool Decodes(JsonElement s)
    {
        try
        {
            _ = s.GetString();
            return true;
        }
        catch (InvalidOperationException) { return false; }
    }
}
