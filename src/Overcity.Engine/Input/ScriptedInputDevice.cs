using System.Globalization;
using System.Numerics;
using System.Text;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Input;

public enum InputEventKind
{
    KeyDown, KeyUp, KeyTap, KeyRepeat,
    MouseDown, MouseUp, MouseTap,
    PadDown, PadUp, PadTap,
    PadAxis, PadConnected,
    MouseMove, MouseTo, MousePlace, Wheel, Type, Focus,
}

/// <summary>One thing that happens to the devices at the start of a frame.</summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, int Code = 0, float X = 0f, float Y = 0f, string? Text = null);

/// <summary>
/// A device that plays a script: keys pressed, held and released at given frames, the mouse moved,
/// text typed. Headless runs and tests drive the game with it, and a recorded session replays
/// exactly. Frame 1 is the first frame polled.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly List<InputEvent> events = [];
    private int next;
    private bool sorted = true;

    public ScriptedInputDevice() { }

    public ScriptedInputDevice(IEnumerable<InputEvent> script)
    {
        foreach (var e in script) Add(e);
    }

    /// <summary>The last frame polled (0 before the first).</summary>
    public long Frame { get; private set; }

    public bool IsCursorCaptured { get; private set; }

    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>Adds an event; one for a frame already played is logged and dropped.</summary>
    public ScriptedInputDevice Add(InputEvent e)
    {
        if (e.Frame <= Frame)
        {
            Log.Warning($"[Input] Scripted {e.Kind} for frame {e.Frame} comes after that frame was played; dropped.");
            return this;
        }
        if (events.Count > 0 && events[^1].Frame > e.Frame) sorted = false;
        events.Add(e);
        return this;
    }

    public ScriptedInputDevice Press(long frame, Key key) => Add(new(frame, InputEventKind.KeyDown, (int)key));
    public ScriptedInputDevice Release(long frame, Key key) => Add(new(frame, InputEventKind.KeyUp, (int)key));
    public ScriptedInputDevice Tap(long frame, Key key) => Add(new(frame, InputEventKind.KeyTap, (int)key));
    /// <summary>The keyboard's auto-repeat for a held key.</summary>
    public ScriptedInputDevice Repeat(long frame, Key key) => Add(new(frame, InputEventKind.KeyRepeat, (int)key));

    /// <summary>Holds a key from <paramref name="frame"/> for <paramref name="frames"/> frames.</summary>
    public ScriptedInputDevice Hold(long frame, Key key, int frames) => Press(frame, key).Release(frame + Math.Max(1, frames), key);

    public ScriptedInputDevice Press(long frame, MouseButton b) => Add(new(frame, InputEventKind.MouseDown, (int)b));
    public ScriptedInputDevice Release(long frame, MouseButton b) => Add(new(frame, InputEventKind.MouseUp, (int)b));
    public ScriptedInputDevice Click(long frame, MouseButton b) => Add(new(frame, InputEventKind.MouseTap, (int)b));
    public ScriptedInputDevice Hold(long frame, MouseButton b, int frames) => Press(frame, b).Release(frame + Math.Max(1, frames), b);

    public ScriptedInputDevice Press(long frame, GamepadButton b) => Add(new(frame, InputEventKind.PadDown, (int)b));
    public ScriptedInputDevice Release(long frame, GamepadButton b) => Add(new(frame, InputEventKind.PadUp, (int)b));
    public ScriptedInputDevice Hold(long frame, GamepadButton b, int frames) => Press(frame, b).Release(frame + Math.Max(1, frames), b);
    public ScriptedInputDevice SetAxis(long frame, GamepadAxis axis, float value) => Add(new(frame, InputEventKind.PadAxis, (int)axis, value));
    public ScriptedInputDevice ConnectGamepad(long frame, bool connected = true) => Add(new(frame, InputEventKind.PadConnected, connected ? 1 : 0));

    /// <summary>Moves the pointer by a delta (mouse look reads it; the position follows).</summary>
    public ScriptedInputDevice MoveMouse(long frame, Vector2 delta) => Add(new(frame, InputEventKind.MouseMove, 0, delta.X, delta.Y));
    /// <summary>Puts the pointer at a position; the delta is the jump from where it was.</summary>
    public ScriptedInputDevice MouseTo(long frame, Vector2 position) => Add(new(frame, InputEventKind.MouseTo, 0, position.X, position.Y));
    public ScriptedInputDevice Scroll(long frame, float notches) => Add(new(frame, InputEventKind.Wheel, 0, notches));
    public ScriptedInputDevice Type(long frame, string text) => Add(new(frame, InputEventKind.Type, 0, 0, 0, text));
    public ScriptedInputDevice SetFocus(long frame, bool focused) => Add(new(frame, InputEventKind.Focus, focused ? 1 : 0));

    public void Poll(InputState state)
    {
        Frame = state.Frame;
        if (!sorted)
        {
            // Stable: events of one frame keep the order they were added in.
            var rest = events.Skip(next).Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToList();
            events.RemoveRange(next, events.Count - next);
            events.AddRange(rest);
            sorted = true;
        }
        while (next < events.Count && events[next].Frame <= Frame)
        {
            var e = events[next++];
            if (e.Frame == Frame) Apply(state, e);
        }
    }

    private static void Apply(InputState s, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.KeyDown: s.Keys.Set(e.Code, true); break;
            case InputEventKind.KeyUp: s.Keys.Set(e.Code, false); break;
            case InputEventKind.KeyTap: s.Keys.Tap(e.Code); break;
            case InputEventKind.KeyRepeat: s.RepeatKey((Key)e.Code); break;
            // Each edge where the pointer is at that point of the script, so one frame may press here and let go there.
            case InputEventKind.MouseDown: s.AddMouseEdge((MouseButton)e.Code, true, s.MousePosition); break;
            case InputEventKind.MouseUp: s.AddMouseEdge((MouseButton)e.Code, false, s.MousePosition); break;
            case InputEventKind.MouseTap:
                s.AddMouseEdge((MouseButton)e.Code, false, s.MousePosition);
                s.AddMouseEdge((MouseButton)e.Code, true, s.MousePosition);
                s.AddMouseEdge((MouseButton)e.Code, false, s.MousePosition);
                break;
            case InputEventKind.PadDown: s.GamepadButtons.Set(e.Code, true); break;
            case InputEventKind.PadUp: s.GamepadButtons.Set(e.Code, false); break;
            case InputEventKind.PadTap: s.GamepadButtons.Tap(e.Code); break;
            case InputEventKind.PadAxis: s.SetGamepadAxis((GamepadAxis)e.Code, e.X); break;
            case InputEventKind.PadConnected: s.GamepadConnected = e.Code != 0; break;
            case InputEventKind.MouseMove:
                s.AddMouseDelta(new Vector2(e.X, e.Y));
                s.MousePosition += new Vector2(e.X, e.Y);
                break;
            case InputEventKind.MouseTo:
                s.AddMouseDelta(new Vector2(e.X, e.Y) - s.MousePosition);
                s.MousePosition = new Vector2(e.X, e.Y);
                break;
            case InputEventKind.MousePlace: s.MousePosition = new Vector2(e.X, e.Y); break;
            case InputEventKind.Wheel: s.AddMouseWheel(e.X); break;
            case InputEventKind.Type: if (e.Text is not null) s.AddTyped(e.Text); break;
            case InputEventKind.Focus: s.HasFocus = e.Code != 0; break;
        }
    }

    public void SetCursorCaptured(bool captured) => IsCursorCaptured = captured;

    // --- text form: one event per line, "frame kind code x y [text]" ---------------------------

    public static string Serialize(IEnumerable<InputEvent> script)
    {
        var sb = new StringBuilder();
        foreach (var e in script)
        {
            sb.Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e.Kind).Append(' ')
              .Append(e.Code.ToString(CultureInfo.InvariantCulture)).Append(' ')
              .Append(e.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
              .Append(e.Y.ToString("R", CultureInfo.InvariantCulture));
            if (e.Text is not null) sb.Append(' ').Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(e.Text)));
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Reads the text form; a line that cannot be read is logged and skipped.</summary>
    public static List<InputEvent> Parse(string text, string source)
    {
        var list = new List<InputEvent>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            try
            {
                if (parts.Length < 5 || !Enum.TryParse(parts[1], out InputEventKind kind) || !Enum.IsDefined(kind)) throw new FormatException();
                long frame = long.Parse(parts[0], CultureInfo.InvariantCulture);
                int code = int.Parse(parts[2], CultureInfo.InvariantCulture);
                float x = float.Parse(parts[3], CultureInfo.InvariantCulture);
                float y = float.Parse(parts[4], CultureInfo.InvariantCulture);
                string? t = parts.Length > 5 ? Encoding.UTF8.GetString(Convert.FromBase64String(parts[5])) : null;
                if (frame < 1) throw new FormatException();
                list.Add(new InputEvent(frame, kind, code, x, y, t));
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                Log.Warning($"[Input] {source} line {lineNo}: \"{(line.Length > 60 ? line[..60] : line)}\" is not an input event; skipped.");
            }
        }
        return list;
    }
}

/// <summary>
/// Passes another device through and writes down what it reported, as a script that
/// <see cref="ScriptedInputDevice"/> plays back to the same states frame for frame.
/// </summary>
public sealed class InputRecorder : IInputDevice
{
    private readonly IInputDevice inner;
    private readonly InputState last = new();
    private readonly List<InputEvent> script = [];

    public InputRecorder(IInputDevice inner) => this.inner = inner;

    public IReadOnlyList<InputEvent> Script => script;

    /// <summary>The last frame polled: how long the recorded session ran (0 before the first frame).</summary>
    public long LastFrame { get; private set; }

    public void SetCursorCaptured(bool captured) => inner.SetCursorCaptured(captured);

    public void Poll(InputState state)
    {
        // Compare with the state as the input system left it, after any release on focus loss.
        last.CopyFrom(state);
        var before = state.MousePosition;
        inner.Poll(state);
        long f = state.Frame;
        LastFrame = f;
        RecordButtons(f, last.Keys, state.Keys, InputEventKind.KeyDown, InputEventKind.KeyUp, InputEventKind.KeyTap);
        for (int i = 0; i < InputCounts.Keys; i++)
            if (state.WasKeyRepeated((Key)i)) script.Add(new(f, InputEventKind.KeyRepeat, i));
        RecordButtons(f, last.MouseButtons, state.MouseButtons, InputEventKind.MouseDown, InputEventKind.MouseUp, InputEventKind.MouseTap);
        if (state.GamepadConnected != last.GamepadConnected) script.Add(new(f, InputEventKind.PadConnected, state.GamepadConnected ? 1 : 0));
        RecordButtons(f, last.GamepadButtons, state.GamepadButtons, InputEventKind.PadDown, InputEventKind.PadUp, InputEventKind.PadTap);
        foreach (var axis in Enum.GetValues<GamepadAxis>())
            if (state.GetGamepadAxis(axis) != last.GetGamepadAxis(axis)) script.Add(new(f, InputEventKind.PadAxis, (int)axis, state.GetGamepadAxis(axis)));
        // The delta first, then the exact position, so both come back as they were.
        if (state.MouseDelta != System.Numerics.Vector2.Zero) script.Add(new(f, InputEventKind.MouseMove, 0, state.MouseDelta.X, state.MouseDelta.Y));
        if (state.MousePosition != before + state.MouseDelta)
            script.Add(new(f, InputEventKind.MousePlace, 0, state.MousePosition.X, state.MousePosition.Y));
        if (state.MouseWheel != 0f) script.Add(new(f, InputEventKind.Wheel, 0, state.MouseWheel));
        if (state.TypedCount > 0)
        {
            var sb = new StringBuilder();
            for (int i = 0; i < state.TypedCount; i++) sb.Append(char.ConvertFromUtf32(state.TypedAt(i)));
            script.Add(new(f, InputEventKind.Type, 0, 0, 0, sb.ToString()));
        }
        if (state.HasFocus != last.HasFocus) script.Add(new(f, InputEventKind.Focus, state.HasFocus ? 1 : 0));
    }

    /// <summary>The fewest events that turn last frame's held state into this frame's held state and edges.</summary>
    private void RecordButtons(long f, ButtonStates before, ButtonStates now, InputEventKind down, InputEventKind up, InputEventKind tap)
    {
        for (int i = 0; i < now.Count; i++)
        {
            bool was = before.IsDown(i), d = now.IsDown(i), p = now.WasPressed(i), r = now.WasReleased(i);
            if (!was)
            {
                if (p && r) script.Add(new(f, tap, i));
                if (d) script.Add(new(f, down, i));
            }
            else
            {
                if (r || !d) script.Add(new(f, up, i));
                if (r && p) script.Add(new(f, d ? down : tap, i));
            }
        }
    }
}
