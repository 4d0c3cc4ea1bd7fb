namespace Overcity.Engine.Input;

/// <summary>
/// Keyboard keys by position on a US layout. Names are what the bindings file uses ("Space", "LeftShift", "D1").
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    CapsLock, Backslash, Slash, Minus, Equals, LeftBracket, RightBracket,
    Semicolon, Apostrophe, Comma, Period, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter,
    PrintScreen, Pause,
}

public enum MouseButton { Left, Right, Middle, Side, Extra }

/// <summary>Gamepad buttons by position, so the same binding fits every make of pad.</summary>
public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, Guide, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>Stick axes run from -1 to 1 (right and up positive); triggers from 0 to 1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>Mouse motions a virtual axis can follow.</summary>
public enum MouseAxis { None, X, Y, Wheel }

public static class InputCounts
{
    public static readonly int Keys = Enum.GetValues<Key>().Length;
    public static readonly int MouseButtons = Enum.GetValues<MouseButton>().Length;
    public static readonly int GamepadButtons = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxes = Enum.GetValues<GamepadAxis>().Length;
}

/// <summary>
/// Where input comes from: the desktop keyboard, mouse and gamepad, or a script in headless runs.
/// </summary>
public interface IInputDevice
{
    /// <summary>Writes this frame's device state into <paramref name="state"/> (already advanced to the new frame).</summary>
    void Poll(InputState state);

    /// <summary>Hides and locks the pointer for mouse look, or gives it back.</summary>
    void SetCursorCaptured(bool captured);
}
