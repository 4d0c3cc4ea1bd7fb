/*
 * Turns the weapon file's text into a list of weapon records by laying the file's values over the
 * built-in table. Load finds the text and hands it to Parse, which matches each entry to a record
 * by id and replaces that record with the result of Apply. Apply looks up each JSON field in a
 * reflected table of WeaponRecord's properties and lets TryRead check and convert the value by the
 * property's type. A refused value only logs a warning, so reading goes on with the next field or
 * entry.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;
using Overcity.Game.Data;

namespace Overcity.Game.Hero.Weapons;

/// <summary>
/// Reads the designer's weapon file: <c>{ "weapons": [ { "id": "pistol", "damage": 40, ... }, ... ] }</c>.
/// Every weapon starts from its built-in record and takes the fields the file gives; a field of the wrong
/// shape or out of range, an unknown id or an unknown field is reported by name and the built-in value
/// kept, so one slip never costs the rest of the file. A missing or unreadable file leaves the built-in
/// arsenal.
/// </summary>
public static class WeaponCatalogueFile
{
    public const string ResourceName = "Weapons/" + WeaponAsset.WeaponAssetName;
    private const string Tag = "[" + WeaponAsset.WeaponAssetName + "]";

    /// <summary>
    /// Built by reflection, so a new writable property on WeaponRecord can be set from the file
    /// under its exact, case-sensitive name. The id is left out because it selects the record and
    /// must not be overwritten.
    /// </summary>
    private static readonly Dictionary<string, PropertyInfo> Fields = typeof(WeaponRecord)
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanWrite && p.Name != nameof(WeaponRecord.id))
        .ToDictionary(p => p.Name, StringComparer.Ordinal);

    /// <summary>The shipped file over the built-in table, or the table alone (one log line says why).</summary>
    public static IReadOnlyList<WeaponRecord> Load()
    {
        if (!Resources.Exists(ResourceName))
        {
            Log.Info($"{Tag} No weapon file \"{ResourceName}\"; the built-in arsenal is used.");
            return WeaponRecord.BuiltIn;
        }
        var text = Resources.LoadText(ResourceName);
        return text is null ? WeaponRecord.BuiltIn : Parse(text, ResourceName);
    }

    /// <summary>The records of a weapon file text, one per id in id order; problems are logged as warnings.</summary>
    public static IReadOnlyList<WeaponRecord> Parse(string text, string origin)
    {
        // A fresh array, so swapping entries below leaves the shared built-in table as it was.
        var records = WeaponRecord.BuiltIn.ToArray();
        using var doc = JsonFields.ParseObject(text, out string problem);
        if (doc is null)
        {
            Log.Warning($"{Tag} The weapon file \"{origin}\" {problem}; the built-in arsenal is used.");
            return records;
        }
        if (!doc.RootElement.TryGetProperty("weapons", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"{Tag} The weapon file \"{origin}\" has no \"weapons\" list; the built-in arsenal is used.");
            return records;
        }
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Counted before the checks, so skipped entries keep their place and the first entry
            // is reported as 1.
            index++;
            // The object test must come first, as TryGetProperty throws on any other kind of
            // element.
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("id", out var idValue)
                || !JsonFields.TryEnum<Weapon.WeaponID>(idValue, acceptNumberText: true, out var id))
            {
                Log.Warning($"{Tag} Entry {index} of \"{origin}\" names no known weapon id; it is skipped.");
                continue;
            }
            // Relies on the built-in table having a record for each id accepted above; FindIndex
            // would give -1 otherwise. A repeated id builds on the earlier result: damage 40 in
            // one entry and range 30 in the next both hold.
            int at = Array.FindIndex(records, r => r.id == id);
            records[at] = Apply(records[at], entry, origin);
        }
        return records;
    }

    private static WeaponRecord Apply(WeaponRecord record, JsonElement entry, string origin)
    {
        // SetValue writes in place, so it must work on a copy; the record passed in may be the
        // shared built-in one.
        var copy = record with { };
        foreach (var field in entry.EnumerateObject())
        {
            if (field.Name == "id") continue;
            if (!Fields.TryGetValue(field.Name, out var property))
            {
                Log.Warning($"{Tag} \"{origin}\": {record.id} has no field \"{field.Name}\"; it is ignored.");
                continue;
            }
            if (TryRead(property.PropertyType, field.Value, out object? value, out string expected))
                property.SetValue(copy, value);
            else
                Log.Warning($"{Tag} \"{origin}\": {record.id}.{field.Name} must be {expected}; keeping {Show(property.GetValue(record))}.");
        }
        return copy;
    }

    /// <summary>
    /// Gives the boxed value with exactly the property's type, as SetValue needs, or false with the
    /// wording for the warning. A property of a new type needs its own branch here, or its values
    /// are refused.
    /// </summary>
    private static bool TryRead(Type type, JsonElement v, out object? value, out string expected)
    {
        value = null;
        if (type == typeof(float))
        {
            expected = "a number of 0 or more";
            // The upper bound also stops a number such as 1e999, which reads as infinity.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !(d >= 0) || d > 1e6) return false;
            value = (float)d;
            return true;
        }
        if (type == typeof(int))
        {
            expected = "a whole number from 0 to 100000";
            // TryGetInt32 already fails on 2.5 or on a number too large for an int.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < 0 || n > 100_000) return false;
            value = n;
            return true;
        }
        if (type == typeof(bool))
        {
            expected = "true or false";
            if (!JsonFields.TryFlag(v, acceptText: false, out bool flag)) return false;
            value = flag;
            return true;
        }
        if (type == typeof(string))
        {
            expected = "a text";
            if (!JsonFields.TryText(v, out string s)) return false;
            value = s;
            return true;
        }
        expected = "a list of three numbers";
        if (type != typeof(Vector3) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) return false;
        Span<float> xyz = stackalloc float[3];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Components may be negative, down to -10000, and one bad component refuses the whole
            // vector.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > 1e4) return false;
            xyz[i++] = (float)d;
        }
        value = new Vector3(xyz[0], xyz[1], xyz[2]);
        return true;
    }

    /// <summary>
    /// Floats are printed with the invariant culture, so 0.5 appears as it would be typed in JSON
    /// whatever the system's language.
    /// </summary>
    private static string Show(object? value) => value switch
    {
        Vector3 v => $"[{v.X}, {v.Y}, {v.Z}]",
        string s => $"\"{s}\"",
        float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "nothing",
    };
}
