using System.Text.Json;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Data;

namespace Overcity.Game.Economy;

/// <summary>
/// Reads one of the economy's designer files (the shop's catalogue, the album, the heroes, the levels' goals)
/// from <c>content/</c>. A missing file quietly gives the built-in default; a damaged one gives it too, with
/// one error line naming the file, so a typo never costs the player his shop.
/// </summary>
internal static class EconomyFile
{
    /// <summary>The root object of <paramref name="resource"/>, or null (the caller keeps its default).</summary>
    public static JsonDocument? Open(string resource, string prefix)
    {
        string? text;
        try
        {
            if (!Resources.Exists(resource)) return null;
            text = Resources.LoadText(resource);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{prefix} Could not read \"{resource}\" ({e.Message}); using the built-in values.");
            return null;
        }
        if (text is null) return null;
        var document = JsonFields.ParseObject(text, out var problem);
        if (document is null) Log.Error($"{prefix} \"{resource}\" {problem}; using the built-in values.");
        return document;
    }

    /// <summary>One line for the first field of a file that is not of its kind (the rest of the file still counts).</summary>
    public sealed class Problems(string resource, string prefix)
    {
        private bool reported;

        public void Field(string what)
        {
            if (reported) return;
            reported = true;
            Log.Error($"{prefix} \"{resource}\": {what} is damaged; its built-in value is kept.");
        }
    }

    public static bool TryInt(JsonElement v, out int n)
    {
        n = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n);
    }

    public static bool TryFloat(JsonElement v, out float f)
    {
        f = 0f;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) return false;
        f = (float)d;
        return float.IsFinite(f);
    }
}
