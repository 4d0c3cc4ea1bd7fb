using System.Text;
using System.Text.Json.Nodes;

namespace Overcity.Game.Tests.Robustness;

/// <summary>
/// The ways a file of the game's data can arrive damaged, each one a function from the sound bytes to the
/// damaged ones. JSON files are damaged through their structure (every field of the wrong type, every field
/// null, lone surrogates in every text); other files through their bytes. Shared by the damage-table test and
/// the bench that runs the whole table.
/// </summary>
internal static class DamageTable
{
    public enum Damage { Truncated, RandomBytes, WrongTypes, Nulls, Surrogates, Depth, Huge }

    public static IReadOnlyList<Damage> All { get; } = Enum.GetValues<Damage>();

    /// <summary>How big a huge file is made: far more than any of the game's files, small enough to write quickly.</summary>
    public const int HugeBytes = 24 << 20;

    private const int Nesting = 100_000;
    private const string Marker = "\u0001";

    public static byte[] Apply(Damage damage, byte[] sound, string fileName, int seed = 28)
    {
        bool json = fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
        bool xml = fileName.EndsWith(".xml", StringComparison.OrdinalIgnoreCase);
        var random = new Random(seed + (int)damage);
        switch (damage)
        {
            case Damage.Truncated:
                return sound[..(sound.Length / 2)];
            case Damage.RandomBytes:
            {
                var bytes = new byte[Math.Max(64, sound.Length)];
                random.NextBytes(bytes);
                return bytes;
            }
            case Damage.WrongTypes:
                if (json && Node(sound) is { } typed) return Utf8(Rewrite(typed, WrongType).ToJsonString());
                // Another kind of file where this one should be: a JSON text in its place.
                return Utf8("{\"version\": 1, \"entries\": [1, 2, 3], \"name\": 7}");
            case Damage.Nulls:
                if (json) return Utf8(Node(sound) is JsonObject o ? NullFields(o) : "null");
                return [.. sound.Select((b, i) => i % 7 == 3 ? (byte)0 : b)];
            case Damage.Surrogates:
                if (json && Node(sound) is { } texts)
                {
                    // A writer refuses a lone surrogate, so a marker goes in and becomes the escape "\ud800" after.
                    var marked = Rewrite(texts, v => v.GetValueKind() == System.Text.Json.JsonValueKind.String ? JsonValue.Create(v.GetValue<string>() + Marker) : v.DeepClone());
                    if (marked is JsonObject top) top[Marker + "name"] = 1;
                    return Utf8(marked.ToJsonString().Replace("\\u0001", "\\ud800", StringComparison.Ordinal));
                }
                // In a UTF-8 file a surrogate can only appear as the bytes that would encode one (never valid UTF-8).
                return InsertEvery(sound, [0xED, 0xA0, 0x80], Math.Max(16, sound.Length / 50));
            case Damage.Depth:
                if (json) return Utf8(new string('[', Nesting) + new string(']', Nesting));
                if (xml) return Utf8(string.Concat(Enumerable.Repeat("<a>", Nesting)) + string.Concat(Enumerable.Repeat("</a>", Nesting)));
                return Utf8(new string('[', Nesting * 10));
            case Damage.Huge:
            {
                // Whitespace keeps a JSON or XML text valid: only its size is wrong.
                var filler = json || xml ? (byte)' ' : (byte)'x';
                var bytes = new byte[HugeBytes];
                sound.CopyTo(bytes, 0);
                Array.Fill(bytes, filler, sound.Length, bytes.Length - sound.Length);
                return bytes;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    private static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);

    private static JsonNode? Node(byte[] bytes)
    {
        try { return JsonNode.Parse(bytes, documentOptions: new() { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip }); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    /// <summary>Every field of the top object written as null, as in {"langfontpairs": null}.</summary>
    private static string NullFields(JsonObject o)
    {
        var nulled = new JsonObject();
        foreach (var (name, _) in o) nulled[name] = null;
        return nulled.ToJsonString();
    }

    /// <summary>A text where a number stands, a number where a text or a flag stands, a text where a list or an object stands below the top.</summary>
    private static JsonNode? WrongType(JsonValue v) => v.GetValueKind() switch
    {
        System.Text.Json.JsonValueKind.String => JsonValue.Create(12345),
        System.Text.Json.JsonValueKind.Number => JsonValue.Create("many"),
        _ => JsonValue.Create(3),
    };

    private static JsonNode Rewrite(JsonNode node, Func<JsonValue, JsonNode?> leaf) => node switch
    {
        JsonObject o => new JsonObject(o.Select(p => KeyValuePair.Create(p.Key, p.Value is null ? null : Rewrite(p.Value, leaf)))),
        JsonArray a => new JsonArray([.. a.Select(i => i is null ? null : Rewrite(i, leaf))]),
        JsonValue v => leaf(v) ?? JsonValue.Create(0),
        _ => node.DeepClone(),
    };

    private static byte[] InsertEvery(byte[] sound, byte[] insert, int every)
    {
        var result = new List<byte>(sound.Length + sound.Length / every * insert.Length + insert.Length);
        for (int i = 0; i < sound.Length; i++)
        {
            if (i % every == every / 2) result.AddRange(insert);
            result.Add(sound[i]);
        }
        if (sound.Length == 0) result.AddRange(insert);
        return [.. result];
    }
}
