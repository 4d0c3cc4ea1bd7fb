/*
 * Turns the engine's input state into the keys, text and pointer readings the interface asks for.
 * Refresh takes a snapshot of the pressed keys, left-button edges, ControlHeld and typed
 * characters, and KeyPressed and TypedText answer from it until the next call. Pointer position,
 * wheel and Shift are instead read from the device state at the moment of asking. Stick adds
 * navigation from the left stick, keeping its hold times between frames.
 */
using System.Numerics;
using System.Text;
using Overcity.Engine.Input;

namespace Overcity.Engine.UI;

/// <summary>
/// The interface's view of the engine's input devices: mouse, keyboard (with Ctrl shortcuts) and gamepad.
/// The pad and the left stick navigate (with repeat while held), South presses, East goes back.
/// </summary>
public sealed class InputSystemUiInput(InputSystem input) : IUiInput
{
    private const float StickThreshold = 0.5f;
    private const double RepeatDelay = 0.4, RepeatEvery = 0.12;

    private readonly bool[] pressed = new bool[(int)UiKey.Count];
    /// <summary>
    /// Two chars per typed character, because a code point above U+FFFF takes two UTF-16 units.
    /// </summary>
    private readonly char[] typed = new char[InputState.MaxTypedCharacters * 2];
    private int typedCount;
    private UiKey? stickHeld;
    private double stickHeldSince, stickLastRepeat;
    private double time;

    public InputSystem Source => input;

    public Vector2 PointerPosition => input.State.MousePosition;
    public bool PointerHeld => input.State.MouseButtons.IsDown((int)MouseButton.Left);
    public bool PointerPressed => input.State.MouseButtons.WasPressed((int)MouseButton.Left);
    public bool PointerReleased => input.State.MouseButtons.WasReleased((int)MouseButton.Left);
    public float ScrollDelta => input.State.MouseWheel;

    public int PointerEdgeCount => primaryEdgeCount;

    /// <summary>
    /// The cast to uint turns a negative index into a huge one, so one comparison rejects both
    /// ends.
    /// </summary>
    public (bool Down, Vector2 Position) PointerEdgeAt(int index) =>
        (uint)index < (uint)primaryEdgeCount ? primaryEdges[index] : default;

    private readonly (bool Down, Vector2 Position)[] primaryEdges = new (bool, Vector2)[InputState.MaxMouseEdges];
    private int primaryEdgeCount;
    public bool ShiftHeld => input.State.IsKeyDown(Key.LeftShift) || input.State.IsKeyDown(Key.RightShift);
    public bool ControlHeld { get; private set; }
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);
    public bool KeyPressed(UiKey key) => pressed[(int)key];

    /// <summary>The system clipboard, as the host installed it.</summary>
    public string? Clipboard
    {
        get => Platform.Clipboard.GetText();
        set => Platform.Clipboard.SetText(value ?? "");
    }

    /// <summary>Reads this frame's keys and characters; the interface calls it once per frame.</summary>
    public void Refresh(double realTime)
    {
        time = realTime;
        var s = input.State;
        Array.Clear(pressed);
        primaryEdgeCount = 0;
        for (int i = 0; i < s.MouseEdgeCount; i++)
            if (s.MouseEdgeAt(i) is { Button: MouseButton.Left } edge) primaryEdges[primaryEdgeCount++] = (edge.Down, edge.Position);
        // AltGr (how many keyboards type @, € or {) reaches us as Ctrl + Alt: that is text, not a shortcut.
        bool alt = s.IsKeyDown(Key.LeftAlt) || s.IsKeyDown(Key.RightAlt);
        bool ctrl = (s.IsKeyDown(Key.LeftControl) || s.IsKeyDown(Key.RightControl)) && !alt;
        ControlHeld = ctrl;
        Set(UiKey.Up, KeyOrRepeat(s, Key.Up) || Pad(s, GamepadButton.DPadUp));
        Set(UiKey.Down, KeyOrRepeat(s, Key.Down) || Pad(s, GamepadButton.DPadDown));
        Set(UiKey.Left, KeyOrRepeat(s, Key.Left) || Pad(s, GamepadButton.DPadLeft));
        Set(UiKey.Right, KeyOrRepeat(s, Key.Right) || Pad(s, GamepadButton.DPadRight));
        // Enter counts only on the press itself, without the key repeat that arrows and Backspace
        // get, so holding it does not submit repeatedly.
        Set(UiKey.Submit, s.WasKeyPressed(Key.Enter) || s.WasKeyPressed(Key.KeypadEnter) || Pad(s, GamepadButton.South));
        Set(UiKey.Cancel, s.WasKeyPressed(Key.Escape) || Pad(s, GamepadButton.East));
        Set(UiKey.Tab, s.WasKeyPressed(Key.Tab));
        Set(UiKey.Backspace, KeyOrRepeat(s, Key.Backspace));
        Set(UiKey.Delete, KeyOrRepeat(s, Key.Delete));
        Set(UiKey.Home, s.WasKeyPressed(Key.Home));
        Set(UiKey.End, s.WasKeyPressed(Key.End));
        Set(UiKey.SelectAll, ctrl && s.WasKeyPressed(Key.A));
        Set(UiKey.Copy, ctrl && s.WasKeyPressed(Key.C));
        Set(UiKey.Paste, ctrl && s.WasKeyPressed(Key.V));
        Set(UiKey.Cut, ctrl && s.WasKeyPressed(Key.X));
        Stick(s);

        typedCount = 0;
        // The count is already zero here, so Ctrl+V pastes without also typing a v.
        if (ctrl) return; // shortcuts, not text
        for (int i = 0; i < s.TypedCount; i++)
        {
            var rune = s.TypedAt(i);
            // Two places are kept free for the longest encoding of one code point; invalid values
            // are skipped because the Rune constructor would throw on them.
            if (!Rune.IsValid(rune) || typedCount + 2 > typed.Length) continue;
            typedCount += new Rune(rune).EncodeToUtf16(typed.AsSpan(typedCount));
        }
    }

    /// <summary>
    /// Combines with what is already set, so Stick can add a direction but cannot clear one from
    /// the keyboard or pad.
    /// </summary>
    private void Set(UiKey key, bool value) => pressed[(int)key] |= value;

    private static bool KeyOrRepeat(InputState s, Key key) => s.WasKeyPressed(key) || s.WasKeyRepeated(key);

    private static bool Pad(InputState s, GamepadButton b) => s.GamepadConnected && s.GamepadButtons.WasPressed((int)b);

    /// <summary>The left stick pushed past half way moves once, then repeats while held.</summary>
    private void Stick(InputState s)
    {
        UiKey? dir = null;
        if (s.GamepadConnected)
        {
            float x = s.GetGamepadAxis(GamepadAxis.LeftX), y = s.GetGamepadAxis(GamepadAxis.LeftY);
            // The larger axis decides, so x = 0.3 and y = 0.6 gives Up. An exact diagonal goes to
            // the vertical axis.
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickThreshold)
                dir = MathF.Abs(x) > MathF.Abs(y) ? (x > 0 ? UiKey.Right : UiKey.Left) : (y > 0 ? UiKey.Up : UiKey.Down);
        }
        // A new direction acts at once and restarts the timers; letting go stores null, so the
        // next push counts as new.
        if (dir != stickHeld)
        {
            stickHeld = dir;
            stickHeldSince = stickLastRepeat = time;
            if (dir is { } d) Set(d, true);
            return;
        }
        // Held from time 0, the stick repeats at about 0.4, 0.52 and 0.64 seconds. A long frame
        // gives a single repeat, since the last repeat is set to the current time.
        if (dir is { } held && time - stickHeldSince >= RepeatDelay && time - stickLastRepeat >= RepeatEvery)
        {
            stickLastRepeat = time;
            Set(held, true);
        }
    }
}
