using System.Numerics;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Overcity.Engine.Desktop.Input;

/// <summary>Keyboard (with typed text), mouse (with capture for mouse look) and the first gamepad, read from the window.</summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private const int Pad = 0;

    private static readonly (Key Key, RlKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> FromRaylib = KeyMap.ToDictionary(p => (int)p.Raylib, p => p.Key);

    private static readonly (MouseButton Button, RlMouse Raylib)[] MouseMap =
    [
        (MouseButton.Left, RlMouse.Left), (MouseButton.Right, RlMouse.Right), (MouseButton.Middle, RlMouse.Middle),
        (MouseButton.Side, RlMouse.Side), (MouseButton.Extra, RlMouse.Extra),
    ];

    private static readonly (GamepadButton Button, RlPad Raylib)[] PadMap =
    [
        (GamepadButton.South, RlPad.RightFaceDown), (GamepadButton.East, RlPad.RightFaceRight),
        (GamepadButton.West, RlPad.RightFaceLeft), (GamepadButton.North, RlPad.RightFaceUp),
        (GamepadButton.LeftShoulder, RlPad.LeftTrigger1), (GamepadButton.RightShoulder, RlPad.RightTrigger1),
        (GamepadButton.LeftTrigger, RlPad.LeftTrigger2), (GamepadButton.RightTrigger, RlPad.RightTrigger2),
        (GamepadButton.Back, RlPad.MiddleLeft), (GamepadButton.Start, RlPad.MiddleRight), (GamepadButton.Guide, RlPad.Middle),
        (GamepadButton.LeftStick, RlPad.LeftThumb), (GamepadButton.RightStick, RlPad.RightThumb),
        (GamepadButton.DPadUp, RlPad.LeftFaceUp), (GamepadButton.DPadDown, RlPad.LeftFaceDown),
        (GamepadButton.DPadLeft, RlPad.LeftFaceLeft), (GamepadButton.DPadRight, RlPad.LeftFaceRight),
    ];

    private bool captured;
    private bool padWasConnected;
    private readonly X11ButtonEvents? buttonEvents;

    /// <summary>Create after the window is open.</summary>
    public RaylibInputDevice()
    {
        // Escape is the game's back key; the library would otherwise close the window on it.
        Rl.SetExitKey(RlKey.Null);
        buttonEvents = X11ButtonEvents.TryOpen();
    }

    public void Poll(InputState state)
    {
        if (!Rl.IsWindowReady()) return;
        state.HasFocus = Rl.IsWindowFocused();

        // F11 and Alt+Enter belong to the window (full screen), so the game never sees them.
        bool alt = Rl.IsKeyDown(RlKey.LeftAlt) || Rl.IsKeyDown(RlKey.RightAlt);
        foreach (var (key, rl) in KeyMap)
        {
            if (IsWindowShortcut(key, alt)) { state.SetKey(key, false); continue; }
            state.SetKey(key, Rl.IsKeyDown(rl));
            if (Rl.IsKeyPressedRepeat(rl)) state.RepeatKey(key);
        }
        // The press queue also holds keys pressed and let go again between two frames, which the
        // held state alone misses; those become taps.
        for (int k = Rl.GetKeyPressed(), guard = 0; k != 0 && guard < 64; k = Rl.GetKeyPressed(), guard++)
            if (FromRaylib.TryGetValue(k, out var key) && !state.IsKeyDown(key) && !IsWindowShortcut(key, alt)) state.TapKey(key);
        for (int cp = Rl.GetCharPressed(), guard = 0; cp != 0 && guard < InputState.MaxTypedCharacters; cp = Rl.GetCharPressed(), guard++)
            state.AddTyped(cp);

        var pointer = Rl.GetMousePosition();
        state.AddMouseDelta(Rl.GetMouseDelta());
        state.AddMouseWheel(Rl.GetMouseWheelMove());
        state.MousePosition = pointer;
        if (buttonEvents is not null)
        {
            // Edges as the X server reported them, each where the pointer was: a press and release between
            // two frames, or a release just before the pointer moved on, land where they happened.
            int before = state.MouseEdgeCount;
            buttonEvents.Drain(state, pointer, new Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight()));
            foreach (var (button, rl) in MouseMap) Reconcile(state, button, Rl.IsMouseButtonDown(rl), pointer, before);
        }
        else
        {
            foreach (var (button, rl) in MouseMap)
            {
                bool down = Rl.IsMouseButtonDown(rl);
                if (!down && Rl.IsMouseButtonPressed(rl)) state.AddMouseEdge(button, true, pointer);
                state.AddMouseEdge(button, down, pointer);
            }
        }

        bool pad = Rl.IsGamepadAvailable(Pad);
        if (pad != padWasConnected)
        {
            Log.Info(pad ? $"[Input] Gamepad connected: {Rl.GetGamepadName_(Pad)}." : "[Input] Gamepad disconnected.");
            padWasConnected = pad;
            if (!pad) state.GamepadButtons.ReleaseAll();
        }
        state.GamepadConnected = pad;
        if (!pad) return;
        foreach (var (button, rl) in PadMap) state.SetGamepadButton(button, Rl.IsGamepadButtonDown(Pad, rl));
        // The window reports sticks with down positive and triggers from -1 at rest; ours are up positive and 0 at rest.
        state.SetGamepadAxis(GamepadAxis.LeftX, Rl.GetGamepadAxisMovement(Pad, RlAxis.LeftX));
        state.SetGamepadAxis(GamepadAxis.LeftY, -Rl.GetGamepadAxisMovement(Pad, RlAxis.LeftY));
        state.SetGamepadAxis(GamepadAxis.RightX, Rl.GetGamepadAxisMovement(Pad, RlAxis.RightX));
        state.SetGamepadAxis(GamepadAxis.RightY, -Rl.GetGamepadAxisMovement(Pad, RlAxis.RightY));
        state.SetGamepadAxis(GamepadAxis.LeftTrigger, (Rl.GetGamepadAxisMovement(Pad, RlAxis.LeftTrigger) + 1f) * 0.5f);
        state.SetGamepadAxis(GamepadAxis.RightTrigger, (Rl.GetGamepadAxisMovement(Pad, RlAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>
    /// What the event stream missed, the window's state puts right: a button the window holds that the
    /// stream never pressed goes down now, and one the window has shown up for two frames while the stream
    /// still holds it goes up (one frame could be a press that reached the stream after the window looked).
    /// </summary>
    private void Reconcile(InputState state, MouseButton button, bool windowDown, Vector2 pointer, int edgesBefore)
    {
        int i = (int)button;
        bool ours = state.MouseButtons.IsDown(i);
        bool movedThisFrame = false;
        for (int e = edgesBefore; e < state.MouseEdgeCount; e++) movedThisFrame |= state.MouseEdgeAt(e).Button == button;
        if (windowDown && !ours && !movedThisFrame) state.AddMouseEdge(button, true, pointer);
        if (!windowDown && ours)
        {
            if (++heldOnlyByStream[i] >= 2) state.AddMouseEdge(button, false, pointer);
        }
        else heldOnlyByStream[i] = 0;
    }

    private readonly int[] heldOnlyByStream = new int[InputCounts.MouseButtons];

    public void SetCursorCaptured(bool value)
    {
        if (captured == value) return;
        captured = value;
        // The world may be shut down after the window has closed; the cursor went with it.
        if (!Rl.IsWindowReady()) return;
        if (value) Rl.DisableCursor();
        else Rl.EnableCursor();
    }

    private static bool IsWindowShortcut(Key key, bool alt) =>
        key == Key.F11 || (alt && key is Key.Enter or Key.KeypadEnter);

    private static (Key, RlKey)[] BuildKeyMap()
    {
        var special = new Dictionary<Key, RlKey>
        {
            [Key.D0] = RlKey.Zero, [Key.D1] = RlKey.One, [Key.D2] = RlKey.Two, [Key.D3] = RlKey.Three, [Key.D4] = RlKey.Four,
            [Key.D5] = RlKey.Five, [Key.D6] = RlKey.Six, [Key.D7] = RlKey.Seven, [Key.D8] = RlKey.Eight, [Key.D9] = RlKey.Nine,
            [Key.Equals] = RlKey.Equal,
            [Key.Keypad0] = RlKey.Kp0, [Key.Keypad1] = RlKey.Kp1, [Key.Keypad2] = RlKey.Kp2, [Key.Keypad3] = RlKey.Kp3,
            [Key.Keypad4] = RlKey.Kp4, [Key.Keypad5] = RlKey.Kp5, [Key.Keypad6] = RlKey.Kp6, [Key.Keypad7] = RlKey.Kp7,
            [Key.Keypad8] = RlKey.Kp8, [Key.Keypad9] = RlKey.Kp9, [Key.KeypadDecimal] = RlKey.KpDecimal,
            [Key.KeypadDivide] = RlKey.KpDivide, [Key.KeypadMultiply] = RlKey.KpMultiply, [Key.KeypadSubtract] = RlKey.KpSubtract,
            [Key.KeypadAdd] = RlKey.KpAdd, [Key.KeypadEnter] = RlKey.KpEnter,
        };
        var map = new List<(Key, RlKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            if (special.TryGetValue(key, out var rl) || Enum.TryParse(key.ToString(), out rl)) map.Add((key, rl));
            else Log.Warning($"[Input] The key {key} has no counterpart on this keyboard backend.");
        }
        return [.. map];
    }
}
