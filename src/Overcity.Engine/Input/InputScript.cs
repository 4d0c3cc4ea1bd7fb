using System.Globalization;
using System.Text;

namespace Overcity.Engine.Input;

/// <summary>A line of an input script that could not be read, and why.</summary>
public readonly record struct InputScriptError(int Line, string Message)
{
    public override string ToString() => Line > 0 ? $"line {Line}: {Message}" : Message;
}

/// <summary>
/// Timed inputs written by hand for headless runs, one event per line, played through a
/// <see cref="ScriptedInputDevice"/>:
/// <code>
/// # walk, hop, fly
/// 0.5s  hold W 2s            # down for two seconds
/// +2.5s tap Space            # 2.5 s after the line above
/// 4s    hold Space until 8.5s
/// 600f  press Mouse.Left     # frames: the 600th frame (a frame is 1/60 s)
/// 10s   release Mouse.Left
/// 11s   mouse move 40 0      # pointer moved by 40 px to the right (mouse look)
/// 12s   axis Pad.LeftY 1     # gamepad stick; a script that uses the pad plugs one in
/// </code>
/// Recorded sessions (<see cref="InputScriptWriter"/>) also use <c>repeat W</c> (the keyboard's
/// auto-repeat), <c>mouse place X Y</c> (the pointer put there without a motion), <c>focus off</c> /
/// <c>focus on</c>, <c>pad connected</c> / <c>pad disconnected</c> (a script that says so gets no pad
/// plugged in for it) and <c>chars 104 105</c> (typed text as code points, so any character survives),
/// and carry what they were recorded on in header lines such as <c># @seed 5</c>.
/// Times are seconds (<c>2.5s</c>) or frames (<c>150f</c>, also <c>frame 150</c>); <c>Ns</c> is the frame
/// that ends N seconds in (1s is frame 60, 0s the first frame). A leading <c>+</c> counts from the time
/// of the line above, so moving one line moves everything after it. Keys are spelled as in the
/// bindings (W, Space, LeftShift, D1); mouse buttons <c>Mouse.Left</c>; gamepad buttons and axes
/// <c>Pad.South</c>, <c>Pad.LeftX</c>. Names and words are not case-sensitive. Lines may come in any
/// order; events of one frame happen in the order written. Every line that cannot be read is reported
/// with its number, and a script with any such line plays nothing.
/// </summary>
public sealed class InputScript
{
    public const int FramesPerSecond = 60;
    /// <summary>A script this far ahead is a typo (about 190 days of play).</summary>
    public const long MaxFrame = 1_000_000_000;
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private const string Actions = "press, release, tap, hold, repeat, mouse, scroll, axis, type, chars, focus or pad";
    private const string NameHelp = "keys are spelled as in the bindings (W, Space, LeftShift, D1), mouse buttons as Mouse.Left, gamepad buttons as Pad.South";

    private static readonly Dictionary<string, Key> KeyNames = NamesOf<Key>(k => k != Key.None);
    private static readonly Dictionary<string, MouseButton> MouseNames = NamesOf<MouseButton>(_ => true);
    private static readonly Dictionary<string, GamepadButton> PadNames = NamesOf<GamepadButton>(_ => true);
    private static readonly Dictionary<string, GamepadAxis> AxisNames = NamesOf<GamepadAxis>(_ => true);

    private readonly List<InputEvent> events;
    private readonly List<InputScriptError> errors;

    private readonly Dictionary<string, string> header;

    private InputScript(List<InputEvent> events, List<InputScriptError> errors, Dictionary<string, string>? header = null)
    {
        this.events = events;
        this.errors = errors;
        this.header = header ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>
    /// What a recorded session was recorded on, from its header lines (<c># @seed 5</c>): null when the
    /// script does not say.
    /// </summary>
    public string? HeaderValue(string name) => header.TryGetValue(name, out var v) ? v : null;

    /// <summary>The events in the order written (the device plays them by frame).</summary>
    public IReadOnlyList<InputEvent> Events => events;
    public IReadOnlyList<InputScriptError> Errors => errors;
    public bool IsValid => errors.Count == 0;
    /// <summary>The frame of the last event, 0 for a script without events.</summary>
    public long LastFrame => events.Count == 0 ? 0 : events.Max(e => e.Frame);

    /// <summary>A device that plays the script (nothing when the script has errors).</summary>
    public ScriptedInputDevice CreateDevice() => IsValid ? new ScriptedInputDevice(events) : new ScriptedInputDevice();

    /// <summary>Reads a script file; a file that is missing, unreadable or far too large is one error.</summary>
    public static InputScript Load(string path)
    {
        try
        {
            if (Directory.Exists(path)) return Failed($"\"{path}\" is a folder, not a script file.");
            var info = new FileInfo(path);
            if (!info.Exists) return Failed($"the file \"{path}\" does not exist.");
            if (info.Length > MaxFileBytes) return Failed($"the file \"{path}\" is larger than {MaxFileBytes / (1024 * 1024)} MB; an input script is a short text.");
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Failed($"the file \"{path}\" could not be read ({e.Message}).");
        }
    }

    private static InputScript Failed(string message) => new([], [new InputScriptError(0, message)]);

    /// <summary>A piece of the script quoted in a message: cut to a readable length, control characters escaped.</summary>
    internal static string Shown(string text)
    {
        const int Longest = 40;
        var cut = text.Length > Longest ? text[..Longest] + "…" : text;
        return "\"" + Diagnostics.LogText.Value(cut) + "\"";
    }

    public static InputScript Parse(string text)
    {
        var events = new List<InputEvent>();
        var errors = new List<InputScriptError>();
        var header = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        // Time of the line above in frames (fractional: seconds are converted once, when placed).
        double previous = 0;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            ReadHeader(raw, header);
            string line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            var parsed = new LineParser(line).Parse(previous, events);
            if (parsed.Error is not null) errors.Add(new InputScriptError(lineNo, parsed.Error));
            else previous = parsed.Time;
        }
        if (errors.Count > 0) events.Clear();
        else PlugInGamepad(events);
        return new InputScript(events, errors, header);
    }

    /// <summary>A comment line "# @name value" is a header entry; the first of a name counts.</summary>
    private static void ReadHeader(string raw, Dictionary<string, string> header)
    {
        var text = raw.Trim();
        if (!text.StartsWith("# @", StringComparison.Ordinal)) return;
        text = text[3..];
        int space = text.IndexOf(' ');
        if (space <= 0) return;
        header.TryAdd(text[..space], text[(space + 1)..].Trim());
    }

    /// <summary>The errors as lines for the user, at most <paramref name="max"/> of them.</summary>
    public string Describe(string source, int max = 20)
    {
        var sb = new StringBuilder();
        // The name and the lines come from outside: escaped, so neither can forge a line on the console.
        source = Diagnostics.LogText.Value(source);
        foreach (var e in errors.Take(max)) sb.Append(source).Append(": ").Append(Diagnostics.LogText.Value(e.ToString())).Append('\n');
        if (errors.Count > max) sb.Append(source).Append(": and ").Append(errors.Count - max).Append(" more lines that cannot be read.\n");
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>
    /// A script that uses the gamepad means a pad is plugged in from its first pad event on, unless it
    /// says itself when the pad comes and goes (a recorded session does).
    /// </summary>
    private static void PlugInGamepad(List<InputEvent> events)
    {
        long first = long.MaxValue;
        foreach (var e in events)
            if (e.Kind == InputEventKind.PadConnected) return;
        foreach (var e in events)
            if (e.Kind is InputEventKind.PadDown or InputEventKind.PadUp or InputEventKind.PadTap or InputEventKind.PadAxis)
                first = Math.Min(first, e.Frame);
        // First in the list: within a frame, events play in list order.
        if (first != long.MaxValue) events.Insert(0, new InputEvent(first, InputEventKind.PadConnected, 1));
    }

    /// <summary>A "#" at the start of the line or after a space starts a comment.</summary>
    private static string StripComment(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }

    private static Dictionary<string, T> NamesOf<T>(Func<T, bool> include) where T : struct, Enum
    {
        var names = new Dictionary<string, T>(StringComparer.OrdinalIgnoreCase);
        foreach (var v in Enum.GetValues<T>())
            if (include(v)) names[v.ToString()] = v;
        return names;
    }

    private static bool Is(string word, string keyword) => string.Equals(word, keyword, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads one line: a time, an action and its arguments.</summary>
    private sealed class LineParser
    {
        private readonly string line;
        private readonly List<(string Text, int Start)> words;
        private int next;

        public LineParser(string line)
        {
            this.line = line;
            words = [];
            for (int i = 0; i < line.Length;)
            {
                if (char.IsWhiteSpace(line[i])) { i++; continue; }
                int start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                words.Add((line[start..i], start));
            }
        }

        private string? Word() => next < words.Count ? words[next++].Text : null;

        private string? Peek() => next < words.Count ? words[next].Text : null;

        private string? Rest() => next < words.Count ? $"{Shown(line[words[next].Start..])} is more than the line needs." : null;

        public (double Time, string? Error) Parse(double previous, List<InputEvent> events)
        {
            var (time, timeError) = ReadTime(previous);
            if (timeError is not null) return (0, timeError);
            long frame = Math.Max(1, (long)Math.Round(time, MidpointRounding.AwayFromZero));
            var added = new List<InputEvent>(2);
            string? error = ReadAction(frame, added);
            if (error is not null) return (0, error);
            events.AddRange(added);
            return (time, null);
        }

        private (double Frames, string? Error) ReadTime(double previous)
        {
            string word = Word()!;
            if (Is(word, "frame"))
            {
                string? n = Word();
                if (n is null || !long.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out long f) || f < 1)
                    return (0, $"\"frame\" needs a frame number of 1 or more, as in \"frame 150\".");
                return Within(f);
            }
            bool relative = word.StartsWith('+');
            var (frames, error) = ReadSpan(relative ? word[1..] : word, word);
            if (error is not null) return (0, error);
            if (!relative && word.EndsWith('f') && frames < 1) return (0, "frames count from 1 (the first frame); 0s is the first frame too.");
            return Within(relative ? previous + frames : frames);
        }

        private static (double, string?) Within(double frames) =>
            frames > MaxFrame ? (0, $"the time is more than {MaxFrame} frames ahead.") : (frames, null);

        /// <summary>A length of time, "2.5s" or "150f", in frames.</summary>
        private static (double Frames, string? Error) ReadSpan(string text, string shown)
        {
            string bad = $"{Shown(shown)} is not a time; write seconds as 2.5s or frames as 150f.";
            if (text.Length < 2) return (0, bad);
            char unit = char.ToLowerInvariant(text[^1]);
            string number = text[..^1];
            if (unit == 'f')
            {
                if (!long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out long f)) return (0, bad);
                return f > MaxFrame ? (0, $"{Shown(shown)} is more than {MaxFrame} frames.") : (f, null);
            }
            if (unit == 's')
            {
                if (!double.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s)) return (0, bad);
                double f = s * FramesPerSecond;
                return f > MaxFrame ? (0, $"{Shown(shown)} is more than {MaxFrame} frames.") : (f, null);
            }
            return (0, bad);
        }

        private string? ReadAction(long frame, List<InputEvent> added)
        {
            string? action = Word();
            if (action is null) return $"the time needs an action after it: {Actions}.";
            string? error;
            switch (action.ToLowerInvariant())
            {
                case "press": error = ReadButton(frame, added, Edge.Press); break;
                case "release": error = ReadButton(frame, added, Edge.Release); break;
                case "tap": error = ReadButton(frame, added, Edge.Tap); break;
                case "hold": error = ReadHold(frame, added); break;
                case "repeat":
                    {
                        string? name = Word();
                        if (name is null || !KeyNames.TryGetValue(name, out var key))
                            return $"repeat needs a key (the keyboard's auto-repeat of a held key), as in \"repeat W\".";
                        added.Add(new InputEvent(frame, InputEventKind.KeyRepeat, (int)key));
                        error = null;
                        break;
                    }
                case "focus":
                    {
                        string? how = Word();
                        bool on = how is not null && Is(how, "on"), off = how is not null && Is(how, "off");
                        if (!on && !off) return "focus needs \"on\" (the window has the keyboard) or \"off\".";
                        added.Add(new InputEvent(frame, InputEventKind.Focus, on ? 1 : 0));
                        error = null;
                        break;
                    }
                case "pad":
                    {
                        string? how = Word();
                        bool on = how is not null && Is(how, "connected"), off = how is not null && Is(how, "disconnected");
                        if (!on && !off) return "pad needs \"connected\" or \"disconnected\".";
                        added.Add(new InputEvent(frame, InputEventKind.PadConnected, on ? 1 : 0));
                        error = null;
                        break;
                    }
                case "chars": error = ReadChars(frame, added); break;
                case "mouse": error = ReadMouse(frame, added); break;
                case "scroll":
                    {
                        if (!TryNumber(Word(), out float notches)) return "scroll needs a number of notches (up positive), as in \"scroll -2\".";
                        added.Add(new InputEvent(frame, InputEventKind.Wheel, 0, notches));
                        error = null;
                        break;
                    }
                case "axis": error = ReadAxis(frame, added); break;
                case "type":
                    {
                        if (next >= words.Count) return "type needs the text to type, as in \"type Hello\".";
                        added.Add(new InputEvent(frame, InputEventKind.Type, Text: line[words[next].Start..]));
                        next = words.Count;
                        error = null;
                        break;
                    }
                default: return $"{Shown(action)} is not an action; use {Actions}.";
            }
            return error ?? Rest();
        }

        private enum Edge { Press, Release, Tap }

        private string? ReadButton(long frame, List<InputEvent> added, Edge edge)
        {
            string? name = Word();
            if (name is null) return $"{edge.ToString().ToLowerInvariant()} needs a key or button; {NameHelp}.";
            var (kinds, code, error) = Button(name);
            if (error is not null) return error;
            added.Add(new InputEvent(frame, edge switch { Edge.Press => kinds.Down, Edge.Release => kinds.Up, _ => kinds.Tap }, code));
            return null;
        }

        private string? ReadHold(long frame, List<InputEvent> added)
        {
            string? name = Word();
            if (name is null) return $"hold needs a key or button and how long, as in \"hold W 2s\".";
            var (kinds, code, error) = Button(name);
            if (error is not null) return error;
            string? length = Word();
            if (length is null) return $"hold {name} needs how long (2s, 120f) or \"until\" a time.";
            long end;
            if (Is(length, "until"))
            {
                string? at = Word();
                if (at is null || at.StartsWith('+')) return "until needs a time on the clock, as in \"until 8.5s\" or \"until 510f\".";
                var (f, e) = ReadSpan(at, at);
                if (e is not null) return e;
                end = (long)Math.Round(f, MidpointRounding.AwayFromZero);
                if (end <= frame) return $"until {at} is not after the hold starts (frame {frame}).";
            }
            else
            {
                var (f, e) = ReadSpan(length, length);
                if (e is not null) return e;
                long frames = (long)Math.Round(f, MidpointRounding.AwayFromZero);
                if (frames < 1) return $"a hold of {length} is shorter than a frame (1/60 s); use tap for a press within one frame.";
                end = frame + frames;
            }
            if (end > MaxFrame) return $"the hold ends more than {MaxFrame} frames ahead.";
            added.Add(new InputEvent(frame, kinds.Down, code));
            added.Add(new InputEvent(end, kinds.Up, code));
            return null;
        }

        private string? ReadMouse(long frame, List<InputEvent> added)
        {
            string? how = Word();
            const string usage = "mouse needs \"move DX DY\" (pixels; right and down positive), \"to X Y\" (a point on the screen) or \"place X Y\" (put there without a motion).";
            bool move = how is not null && Is(how, "move"), to = how is not null && Is(how, "to"), place = how is not null && Is(how, "place");
            if (!move && !to && !place) return usage;
            if (!TryNumber(Word(), out float x) || !TryNumber(Word(), out float y)) return usage;
            var kind = move ? InputEventKind.MouseMove : to ? InputEventKind.MouseTo : InputEventKind.MousePlace;
            added.Add(new InputEvent(frame, kind, 0, x, y));
            return null;
        }

        /// <summary>Typed text as Unicode code points, so spaces, "#" and line breaks come through.</summary>
        private string? ReadChars(long frame, List<InputEvent> added)
        {
            const string usage = "chars needs the typed characters as code points, as in \"chars 104 105\".";
            var text = new StringBuilder();
            for (string? w = Word(); w is not null; w = Word())
            {
                if (!int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out int cp) || !Rune.IsValid(cp)) return usage;
                text.Append(new Rune(cp).ToString());
            }
            if (text.Length == 0) return usage;
            added.Add(new InputEvent(frame, InputEventKind.Type, Text: text.ToString()));
            return null;
        }

        private string? ReadAxis(long frame, List<InputEvent> added)
        {
            string? name = Word();
            string axes = string.Join(", ", Enum.GetNames<GamepadAxis>().Select(n => "Pad." + n));
            if (name is null || !name.StartsWith("Pad.", StringComparison.OrdinalIgnoreCase) || !AxisNames.TryGetValue(name[4..], out var axis))
                return $"axis needs a gamepad axis ({axes}) and a value.";
            string? value = Peek();
            if (!TryNumber(Word(), out float v)) return $"axis {name} needs a value, as in \"axis {name} 0.5\".";
            float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
            if (v < min || v > 1f) return $"{name} runs from {min.ToString(CultureInfo.InvariantCulture)} to 1, not {value}.";
            added.Add(new InputEvent(frame, InputEventKind.PadAxis, (int)axis, v));
            return null;
        }

        private static ((InputEventKind Down, InputEventKind Up, InputEventKind Tap) Kinds, int Code, string? Error) Button(string name)
        {
            if (name.StartsWith("Mouse.", StringComparison.OrdinalIgnoreCase))
            {
                if (MouseNames.TryGetValue(name[6..], out var b)) return ((InputEventKind.MouseDown, InputEventKind.MouseUp, InputEventKind.MouseTap), (int)b, null);
                return (default, 0, $"{Shown(name)} is not a mouse button; use {string.Join(", ", Enum.GetNames<MouseButton>().Select(n => "Mouse." + n))}.");
            }
            if (name.StartsWith("Pad.", StringComparison.OrdinalIgnoreCase))
            {
                if (PadNames.TryGetValue(name[4..], out var b)) return ((InputEventKind.PadDown, InputEventKind.PadUp, InputEventKind.PadTap), (int)b, null);
                return (default, 0, $"{Shown(name)} is not a gamepad button; use {string.Join(", ", Enum.GetNames<GamepadButton>().Select(n => "Pad." + n))}.");
            }
            if (KeyNames.TryGetValue(name, out var k)) return ((InputEventKind.KeyDown, InputEventKind.KeyUp, InputEventKind.KeyTap), (int)k, null);
            return (default, 0, $"{Shown(name)} is not a key or button; {NameHelp}.");
        }

        private static bool TryNumber(string? text, out float value)
        {
            value = 0f;
            return text is not null
                && float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
                && float.IsFinite(value);
        }
    }
}
