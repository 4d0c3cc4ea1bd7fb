using System.Text;
using System.Text.Json;

namespace Overcity.Game.Social.Vk;

/// <summary>
/// One REST method call: the method and its parameters in order. Values go out percent-encoded, so an
/// invitation text with "&amp;" or "#" arrives as written; <see cref="Text"/> is the plain form logs and tests read.
/// </summary>
public sealed class VkRequest(string method, params (string Name, string Value)[] parameters)
{
    public string Method { get; } = method;
    public IReadOnlyList<(string Name, string Value)> Parameters { get; } = parameters;

    /// <summary>"method?name=value&amp;…" as written, before encoding.</summary>
    public string Text => Parameters.Count == 0 ? Method : Method + "?" + string.Join("&", Parameters.Select(p => p.Name + "=" + p.Value));

    public string Get(string name) => Parameters.FirstOrDefault(p => p.Name == name).Value ?? "";
}

/// <summary>A user as the network describes one: id, names and the 200-pixel photo's address.</summary>
public sealed record VkUser(long id, string first_name, string last_name, string photo_200)
{
    public string FullName => first_name + " " + last_name;

    /// <summary>Reads a user object; null unless it has a numeric id (names and photo may be missing).</summary>
    public static VkUser? From(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt64(out long uid))
            return null;
        return new VkUser(uid, Str(e, "first_name"), Str(e, "last_name"), Str(e, "photo_200"));
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? Clip(v.GetString() ?? "") : "";

    // A name from the network is shown on one card: no control characters, no novel.
    private static string Clip(string s)
    {
        var b = new StringBuilder(Math.Min(s.Length, 64));
        foreach (var c in s)
        {
            if (b.Length >= 64) break;
            if (!char.IsControl(c)) b.Append(c);
        }
        return b.ToString();
    }
}

/// <summary>The answer to a call: the raw JSON text, or an error with its message and (scrubbed) JSON.</summary>
public sealed record VkAnswer(string response, string error_msg, string fullJson)
{
    public bool IsError => error_msg.Length > 0;

    /// <summary>The answer already parsed (off the main loop), when the client had it parsed.</summary>
    public JsonElement? Parsed { get; init; }

    public static VkAnswer Ok(string json) => new(json, "", "");
    public static VkAnswer Ok(string json, JsonElement parsed) => new(json, "", "") { Parsed = parsed };
    public static VkAnswer Error(string message, string json = "") => new("", message, json);

    /// <summary>The JSON limits for answers: shallow and bounded.</summary>
    public static readonly JsonDocumentOptions Options = new() { MaxDepth = 32 };
}

/// <summary>
/// Takes the credentials out of a JSON text before it is logged: every field named like a token, secret
/// or key becomes "***", and so does the value of a {"key": "access_token", "value": …} pair (the way the
/// network echoes request parameters). A text that is not JSON is replaced by its length.
/// </summary>
public static class TokenScrub
{
    private static readonly string[] Sensitive = ["token", "secret", "password", "sig", "code", "key"];

    public static bool IsSensitive(string name)
    {
        var n = name.ToLowerInvariant();
        if (n == "key") return false; // the pair's own name field; its value is judged below
        return Sensitive.Any(s => n.Contains(s, StringComparison.Ordinal));
    }

    public static string Json(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, VkAnswer.Options);
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer)) Write(w, doc.RootElement);
            return Encoding.UTF8.GetString(buffer.ToArray());
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return $"({text.Length} characters that are not JSON)";
        }
    }

    private static void Write(Utf8JsonWriter w, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                w.WriteStartObject();
                bool pairOfSecret = e.TryGetProperty("key", out var k) && k.ValueKind == JsonValueKind.String && IsSensitive(k.GetString() ?? "");
                foreach (var p in e.EnumerateObject())
                {
                    w.WritePropertyName(p.Name);
                    if (IsSensitive(p.Name) || (pairOfSecret && p.Name == "value")) w.WriteStringValue("***");
                    else Write(w, p.Value);
                }
                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var item in e.EnumerateArray()) Write(w, item);
                w.WriteEndArray();
                break;
            default:
                e.WriteTo(w);
                break;
        }
    }
}
