using System.Globalization;
using System.Text.Json;
using Overcity.Engine.Storage;

namespace Overcity.Game.Data;

/// <summary>
/// Field-by-field reading of the small JSON texts the game takes in (settings assets, host answers):
/// each reader says whether the field had the wanted shape, so the caller keeps its default and reports
/// the field in its own words instead of losing the whole text to one bad value.
/// </summary>
public static class JsonFields
{
    /// <summary>Lenient options for hand-edited files: comments and trailing commas are forgiven.</summary>
    public static JsonDocumentOptions Lenient => JsonText.Lenient;

    /// <summary>Parses a text that must hold one JSON object, checked whole (<see cref="JsonText"/>); null and the reason when it does not.</summary>
    public static JsonDocument? ParseObject(string json, out string problem) => JsonText.ParseObject(json, out problem);

    public static bool TryText(JsonElement v, out string text)
    {
        text = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        return v.ValueKind == JsonValueKind.String;
    }

    /// <summary>A JSON true or false; with <paramref name="acceptText"/> also the texts "true"/"True" and "false"/"False".</summary>
    public static bool TryFlag(JsonElement v, bool acceptText, out bool flag)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.True: flag = true; return true;
            case JsonValueKind.False: flag = false; return true;
            case JsonValueKind.String when acceptText && v.GetString() is "true" or "True": flag = true; return true;
            case JsonValueKind.String when acceptText && v.GetString() is "false" or "False": flag = false; return true;
        }
        flag = false;
        return false;
    }

    /// <summary>
    /// An enumeration member by its exact name or by a defined number; with <paramref name="acceptNumberText"/>
    /// also a number written as text ("16"). Names never go through Enum.Parse, which would take "1,2".
    /// </summary>
    public static bool TryEnum<T>(JsonElement v, bool acceptNumberText, out T value) where T : struct, Enum
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString() ?? "";
            foreach (var member in Enum.GetValues<T>())
            {
                if (!string.Equals(member.ToString(), s, StringComparison.Ordinal)) continue;
                value = member;
                return true;
            }
            if (acceptNumberText && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int fromText))
                return TryDefined(fromText, out value);
        }
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n))
        {
            return TryDefined(n, out value);
        }
        value = default;
        return false;
    }

    /// <summary>The texts of a JSON list; entries that are not texts are left out and counted.</summary>
    public static bool TryTexts(JsonElement v, out string[] texts, out int skipped)
    {
        skipped = 0;
        if (v.ValueKind != JsonValueKind.Array)
        {
            texts = [];
            return false;
        }
        var list = new List<string>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString() ?? "");
            else skipped++;
        }
        texts = [.. list];
        return true;
    }

    private static bool TryDefined<T>(int n, out T value) where T : struct, Enum
    {
        if (Enum.IsDefined(typeof(T), n))
        {
            value = (T)(object)n;
            return true;
        }
        value = default;
        return false;
    }
}
