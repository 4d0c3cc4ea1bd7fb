using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Input;

/// <summary>
/// Reads and writes bindings as JSON:
/// <code>{ "axes": { "Move X": { "positive": ["D"], "negative": ["A"], "gamepad": ["LeftX"] } },
///   "buttons": { "Use": { "keys": ["Space"], "mouse": [], "gamepad": ["South"] } } }</code>
/// A file only needs the entries and settings it changes; everything it leaves out, gets wrong or
/// cannot be read keeps the value it had, with a log line naming the file and the entry.
/// </summary>
public static partial class BindingsFile
{
    /// <summary>The player's own bindings file in the user data folder.</summary>
    public const string UserFileName = "bindings.json";

    /// <summary>The shipped defaults, in the content folder with the rest of the game's data.</summary>
    public static string DefaultContentPath => Path.Combine(Storage.Resources.ContentRoot, "input", "bindings.json");

    /// <summary>
    /// The shipped defaults (built in, then the content file over them), then the player's file over
    /// those. Either file may be missing.
    /// </summary>
    public static InputBindings Load(string? defaultsPath, string? userPath)
    {
        var bindings = DefaultBindings.Create();
        if (defaultsPath is not null)
        {
            if (File.Exists(defaultsPath)) ApplyFile(bindings, defaultsPath);
            else Log.Warning($"[Input] The default bindings file \"{defaultsPath}\" is missing; using the built-in bindings.");
        }
        if (userPath is not null && File.Exists(userPath)) ApplyUserFile(bindings, userPath);
        return bindings;
    }

    /// <summary>
    /// Applies a shipped bindings file over <paramref name="target"/>; false when the file could not be
    /// used at all, which is a fault of the build: one error line, and <paramref name="target"/> is unchanged.
    /// </summary>
    public static bool ApplyFile(InputBindings target, string path)
    {
        if (TryApply(target, path, out var failure)) return true;
        Log.Error($"[Input] The shipped bindings file \"{path}\" {failure}; using the built-in bindings.");
        return false;
    }

    /// <summary>
    /// Applies the player's own file over <paramref name="target"/>. A file that cannot be read as
    /// bindings at all is renamed aside, with one log line naming the copy, so the next save of a
    /// rebinding does not overwrite what the player wrote; <paramref name="target"/> is then unchanged.
    /// </summary>
    public static bool ApplyUserFile(InputBindings target, string path)
    {
        if (TryApply(target, path, out var failure)) return true;
        string aside = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        try
        {
            File.Move(path, aside);
            Log.Warning($"[Input] The bindings file \"{path}\" {failure}; it was kept as \"{aside}\", the default bindings are used and a new file is written on the next change.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Input] The bindings file \"{path}\" {failure}, and it could not be set aside ({LogText.Reason(e)}); the default bindings are used.");
        }
        return false;
    }

    /// <summary>Applies JSON text over <paramref name="target"/>; <paramref name="source"/> names it in log lines.</summary>
    public static bool Apply(InputBindings target, string json, string source)
    {
        if (TryApplyText(target, json, source, out var failure)) return true;
        Log.Warning($"[Input] The bindings file \"{source}\" {failure}; keeping the bindings as they were.");
        return false;
    }

    private static bool TryApply(InputBindings target, string path, out string failure)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"could not be read ({LogText.Reason(e)})";
            return false;
        }
        return TryApplyText(target, text, path, out failure);
    }

    /// <summary>
    /// Reads the whole file into a copy first, so a file that fails part way (a broken escape found
    /// only when a name is read) leaves <paramref name="target"/> as it was. Entries that are merely
    /// wrong are skipped with their own line and do not fail the file.
    /// </summary>
    private static bool TryApplyText(InputBindings target, string json, string source, out string failure)
    {
        failure = "";
        var copy = target.Clone();
        try
        {
            // The one JSON reader: a lone surrogate or a nesting too deep fails the file here, before any entry is read.
            using var doc = Storage.JsonText.Parse(json, out var unreadable);
            if (doc is null)
            {
                failure = unreadable;
                return false;
            }
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                failure = "does not hold an object";
                return false;
            }
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "axes": ApplySection(section.Value, source, "axes", (name, e) => ApplyAxis(copy, name, e, source)); break;
                    case "buttons": ApplySection(section.Value, source, "buttons", (name, e) => ApplyButton(copy, name, e, source)); break;
                    case "version": break;
                    default: Log.Warning($"[Input] {source}: unknown section \"{section.Name}\" ignored."); break;
                }
            }
        }
        catch (JsonException e)
        {
            failure = $"is not valid JSON (line {(e.LineNumber ?? 0) + 1})";
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            failure = $"cannot be read as bindings ({LogText.Reason(e)})";
            return false;
        }
        target.CopyFrom(copy);
        target.Changed();
        return true;
    }

    private static void ApplySection(JsonElement section, string source, string what, Action<string, JsonElement> apply)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[Input] {source}: \"{what}\" is not an object; those bindings are unchanged.");
            return;
        }
        foreach (var entry in section.EnumerateObject())
        {
            if (entry.Name.Trim().Length == 0) { Log.Warning($"[Input] {source}: an entry in \"{what}\" has no name; ignored."); continue; }
            if (entry.Value.ValueKind != JsonValueKind.Object) { Log.Warning($"[Input] {source}: \"{entry.Name}\" is not an object; it keeps its bindings."); continue; }
            apply(entry.Name, entry.Value);
        }
    }

    private static void ApplyAxis(InputBindings target, string name, JsonElement e, string source)
    {
        var axis = target.FindAxis(name)?.Clone() ?? new AxisBinding(name);
        string where = $"{source}: axis \"{name}\"";
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "positive": ReadList<Key>(p.Value, where, p.Name, axis.PositiveKeys, l => axis.PositiveKeys = l); break;
                case "negative": ReadList<Key>(p.Value, where, p.Name, axis.NegativeKeys, l => axis.NegativeKeys = l); break;
                case "gamepadPositive": ReadList<GamepadButton>(p.Value, where, p.Name, axis.PositiveButtons, l => axis.PositiveButtons = l); break;
                case "gamepadNegative": ReadList<GamepadButton>(p.Value, where, p.Name, axis.NegativeButtons, l => axis.NegativeButtons = l); break;
                case "gamepad": ReadGamepadAxes(p.Value, where, axis); break;
                case "mouse":
                    if (p.Value.ValueKind == JsonValueKind.String && TryParseName(p.Value.GetString(), out MouseAxis m)) axis.Mouse = m;
                    else Log.Warning($"[Input] {where}: \"mouse\" must be one of None, X, Y, Wheel; kept {axis.Mouse}.");
                    break;
                case "mouseScale": axis.MouseScale = ReadNumber(p.Value, where, p.Name, axis.MouseScale, -100f, 100f); break;
                case "sensitivity": axis.Sensitivity = ReadNumber(p.Value, where, p.Name, axis.Sensitivity, 0f, 1000f); break;
                case "gravity": axis.Gravity = ReadNumber(p.Value, where, p.Name, axis.Gravity, 0f, 1000f); break;
                case "deadZone": axis.DeadZone = ReadNumber(p.Value, where, p.Name, axis.DeadZone, 0f, 0.95f); break;
                case "snap": axis.Snap = ReadBool(p.Value, where, p.Name, axis.Snap); break;
                case "invert": axis.Invert = ReadBool(p.Value, where, p.Name, axis.Invert); break;
                default: Log.Warning($"[Input] {where}: unknown setting \"{p.Name}\" ignored."); break;
            }
        }
        target.SetAxis(axis);
    }

    private static void ApplyButton(InputBindings target, string name, JsonElement e, string source)
    {
        var button = target.FindButton(name)?.Clone() ?? new ButtonBinding(name);
        string where = $"{source}: button \"{name}\"";
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "keys": ReadList<Key>(p.Value, where, p.Name, button.Keys, l => button.Keys = l); break;
                case "mouse": ReadList<MouseButton>(p.Value, where, p.Name, button.MouseButtons, l => button.MouseButtons = l); break;
                case "gamepad": ReadList<GamepadButton>(p.Value, where, p.Name, button.GamepadButtons, l => button.GamepadButtons = l); break;
                default: Log.Warning($"[Input] {where}: unknown setting \"{p.Name}\" ignored."); break;
            }
        }
        target.SetButton(button);
    }

    /// <summary>
    /// A list of names. Unknown names are dropped with a warning; a list whose every name was unknown
    /// keeps the old list (an explicit empty list unbinds).
    /// </summary>
    private static void ReadList<T>(JsonElement value, string where, string field, List<T> old, Action<List<T>> set) where T : struct, Enum
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"[Input] {where}: \"{field}\" must be a list of names; kept {Describe(old)}.");
            return;
        }
        var list = new List<T>();
        int bad = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String && TryParseName(item.GetString(), out T parsed))
            {
                if (!list.Contains(parsed)) list.Add(parsed);
            }
            else
            {
                bad++;
                Log.Warning($"[Input] {where}: \"{Shorten(item)}\" in \"{field}\" is not a known {typeof(T).Name}; ignored.");
            }
        }
        if (list.Count == 0 && bad > 0)
        {
            Log.Warning($"[Input] {where}: nothing usable in \"{field}\"; kept {Describe(old)}.");
            return;
        }
        set(list);
    }

    private static void ReadGamepadAxes(JsonElement value, string where, AxisBinding axis)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"[Input] {where}: \"gamepad\" must be a list of axis names; kept {Describe(axis.GamepadAxes)}.");
            return;
        }
        var list = new List<GamepadAxisSource>();
        int bad = 0;
        foreach (var item in value.EnumerateArray())
        {
            string? s = item.ValueKind == JsonValueKind.String ? item.GetString()?.Trim() : null;
            bool inverted = s is not null && s.StartsWith('-');
            if (s is not null && TryParseName(inverted ? s[1..] : s, out GamepadAxis a)) list.Add(new GamepadAxisSource(a, inverted));
            else
            {
                bad++;
                Log.Warning($"[Input] {where}: \"{Shorten(item)}\" in \"gamepad\" is not a known GamepadAxis; ignored.");
            }
        }
        if (list.Count == 0 && bad > 0)
        {
            Log.Warning($"[Input] {where}: nothing usable in \"gamepad\"; kept {Describe(axis.GamepadAxes)}.");
            return;
        }
        axis.GamepadAxes = list;
    }

    private static float ReadNumber(JsonElement value, string where, string field, float old, float min, float max)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) && f >= min && f <= max) return f;
        Log.Warning($"[Input] {where}: \"{field}\" must be a number from {min} to {max}; kept {old}.");
        return old;
    }

    private static bool ReadBool(JsonElement value, string where, string field, bool old)
    {
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Log.Warning($"[Input] {where}: \"{field}\" must be true or false; kept {(old ? "true" : "false")}.");
        return old;
    }

    /// <summary>Exact enum names only (any case): numbers and combined flags are not names.</summary>
    public static bool TryParseName<T>(string? text, out T value) where T : struct, Enum
    {
        value = default;
        text = text?.Trim();
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0]) || text.Contains(',')) return false;
        return Enum.TryParse(text, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    private static string Describe<T>(List<T> items) => items.Count == 0 ? "nothing" : string.Join(", ", items);

    private static string Shorten(JsonElement e)
    {
        var s = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();
        return s.Length > 40 ? s[..40] + "…" : s;
    }

    // --- writing ---------------------------------------------------------------------

    /// <summary>Every binding, as the shipped defaults file holds them.</summary>
    public static string Serialize(InputBindings bindings) => Serialize(bindings.Axes, bindings.Buttons);

    /// <summary>Only what differs from <paramref name="defaults"/>: the player's file stays small and later default changes still reach them.</summary>
    public static string SerializeChanges(InputBindings bindings, InputBindings defaults) => Serialize(
        bindings.Axes.Where(a => defaults.FindAxis(a.Name) is not { } d || !d.SameAs(a)),
        bindings.Buttons.Where(b => defaults.FindButton(b.Name) is not { } d || !d.SameAs(b)));

    /// <summary>
    /// Writes the player's changes to <paramref name="path"/> through a temporary file, so a crash
    /// mid-write leaves the old file whole. False (with a log line) when it cannot be written.
    /// </summary>
    public static bool SaveChanges(InputBindings bindings, InputBindings defaults, string path)
    {
        string tmp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(tmp, SerializeChanges(bindings, defaults), new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
            Log.Info($"[Input] Saved the bindings to \"{path}\".");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Input] Could not save the bindings to \"{path}\": {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }

    private static string Serialize(IEnumerable<AxisBinding> axes, IEnumerable<ButtonBinding> buttons)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("axes");
            foreach (var a in axes)
            {
                w.WriteStartObject(a.Name);
                WriteList(w, "positive", a.PositiveKeys);
                WriteList(w, "negative", a.NegativeKeys);
                WriteList(w, "gamepadPositive", a.PositiveButtons);
                WriteList(w, "gamepadNegative", a.NegativeButtons);
                WriteList(w, "gamepad", a.GamepadAxes);
                w.WriteString("mouse", a.Mouse.ToString());
                w.WriteNumber("mouseScale", a.MouseScale);
                w.WriteNumber("sensitivity", a.Sensitivity);
                w.WriteNumber("gravity", a.Gravity);
                w.WriteNumber("deadZone", a.DeadZone);
                w.WriteBoolean("snap", a.Snap);
                w.WriteBoolean("invert", a.Invert);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("buttons");
            foreach (var b in buttons)
            {
                w.WriteStartObject(b.Name);
                WriteList(w, "keys", b.Keys);
                WriteList(w, "mouse", b.MouseButtons);
                WriteList(w, "gamepad", b.GamepadButtons);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Lists of names on one line read far better in a file players may edit by hand.
        var text = Encoding.UTF8.GetString(stream.ToArray());
        text = ShortLists().Replace(text, m => "[" + string.Join(", ", m.Groups[1].Captures.Select(c => c.Value)) + "]");
        return text + "\n";
    }

    [GeneratedRegex(@"\[(?:\s*(""[^""\n]*"")\s*,?)*\s*\]")]
    private static partial Regex ShortLists();

    private static void WriteList<T>(Utf8JsonWriter w, string name, List<T> items)
    {
        w.WriteStartArray(name);
        foreach (var item in items) w.WriteStringValue(item!.ToString());
        w.WriteEndArray();
    }
}
