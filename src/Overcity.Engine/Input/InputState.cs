using System.Numerics;

namespace Overcity.Engine.Input;

/// <summary>
/// Up, down and edge flags of a set of buttons for one frame. A press and a release inside the same
/// frame (a quick tap between two polls) still reports both edges.
/// </summary>
public sealed class ButtonStates
{
    private readonly bool[] down;
    private readonly bool[] pressed;
    private readonly bool[] released;

    public ButtonStates(int count)
    {
        down = new bool[count];
        pressed = new bool[count];
        released = new bool[count];
    }

    public int Count => down.Length;

    public bool IsDown(int index) => (uint)index < (uint)down.Length && down[index];
    public bool WasPressed(int index) => (uint)index < (uint)down.Length && pressed[index];
    public bool WasReleased(int index) => (uint)index < (uint)down.Length && released[index];

    /// <summary>Sets the held state; a change is recorded as a press or release edge this frame.</summary>
    public void Set(int index, bool isDown)
    {
        if ((uint)index >= (uint)down.Length) return;
        if (isDown && !down[index]) pressed[index] = true;
        else if (!isDown && down[index]) released[index] = true;
        down[index] = isDown;
    }

    /// <summary>Pressed and released between two polls: both edges this frame, up afterwards.</summary>
    public void Tap(int index)
    {
        if ((uint)index >= (uint)down.Length) return;
        pressed[index] = true;
        released[index] = true;
        down[index] = false;
    }

    /// <summary>Whether anything is held, or went down this frame (a tap between two polls counts).</summary>
    public bool AnyDown()
    {
        for (int i = 0; i < down.Length; i++) if (down[i] || pressed[i]) return true;
        return false;
    }

    /// <summary>First index pressed this frame, or -1.</summary>
    public int FirstPressed()
    {
        for (int i = 0; i < pressed.Length; i++) if (pressed[i]) return i;
        return -1;
    }

    internal void ClearEdges()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }

    /// <summary>Lets go of everything (focus lost, device unplugged), reporting the releases.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < down.Length; i++) Set(i, false);
    }

    internal void CopyFrom(ButtonStates other)
    {
        Array.Copy(other.down, down, down.Length);
        Array.Copy(other.pressed, pressed, pressed.Length);
        Array.Copy(other.released, released, released.Length);
    }

    internal bool SameAs(ButtonStates other) =>
        down.AsSpan().SequenceEqual(other.down) && pressed.AsSpan().SequenceEqual(other.pressed) && released.AsSpan().SequenceEqual(other.released);
}

/// <summary>A mouse button going down or up, and where the pointer was at that moment (window pixels).</summary>
public readonly record struct MouseEdge(MouseButton Button, bool Down, Vector2 Position);

/// <summary>
/// Everything the devices reported for one frame: keys, typed characters, the mouse and the first
/// gamepad. Devices write it in <see cref="IInputDevice.Poll"/>; the input layer reads it.
/// </summary>
public sealed class InputState
{
    public const int MaxTypedCharacters = 64;

    /// <summary>Mouse button edges kept per frame, in order (a fast double click is four).</summary>
    public const int MaxMouseEdges = 16;

    private readonly MouseEdge[] mouseEdges = new MouseEdge[MaxMouseEdges];

    private readonly int[] typed = new int[MaxTypedCharacters];
    private readonly bool[] repeated = new bool[InputCounts.Keys];
    private readonly float[] gamepadAxes = new float[InputCounts.GamepadAxes];
    private Vector2 mousePosition;

    public ButtonStates Keys { get; } = new(InputCounts.Keys);
    public ButtonStates MouseButtons { get; } = new(InputCounts.MouseButtons);
    public ButtonStates GamepadButtons { get; } = new(InputCounts.GamepadButtons);

    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 MousePosition
    {
        get => mousePosition;
        set => mousePosition = Finite(value);
    }

    /// <summary>Pointer movement since the last frame in pixels (right and down positive).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel notches this frame, away from the player positive.</summary>
    public float MouseWheel { get; private set; }

    public bool GamepadConnected { get; set; }

    /// <summary>False while the window is in the background: nothing is held then.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Frames polled so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    public int TypedCount { get; private set; }

    /// <summary>Mouse button edges this frame, in the order they happened.</summary>
    public int MouseEdgeCount { get; private set; }

    public MouseEdge MouseEdgeAt(int index) => (uint)index < (uint)MouseEdgeCount ? mouseEdges[index] : default;

    /// <summary>
    /// A mouse button went down or up at <paramref name="position"/>: kept in order with the frame's other
    /// edges, so a press and release between two frames both count, each where it happened. Not an edge
    /// (already in that state) is ignored.
    /// </summary>
    public void AddMouseEdge(MouseButton button, bool down, Vector2 position)
    {
        if ((uint)button >= (uint)MouseButtons.Count || MouseButtons.IsDown((int)button) == down) return;
        if (MouseEdgeCount < mouseEdges.Length) mouseEdges[MouseEdgeCount++] = new MouseEdge(button, down, Finite(position));
        MouseButtons.Set((int)button, down);
    }

    /// <summary>A character typed this frame, as a Unicode code point, in typing order.</summary>
    public int TypedAt(int index) => (uint)index < (uint)TypedCount ? typed[index] : 0;

    public bool IsKeyDown(Key key) => Keys.IsDown((int)key);
    public bool WasKeyPressed(Key key) => Keys.WasPressed((int)key);
    public bool WasKeyReleased(Key key) => Keys.WasReleased((int)key);

    public void SetKey(Key key, bool down) => Keys.Set((int)key, down);

    /// <summary>The system's auto-repeat fired for a held key (text fields repeat Backspace and arrows with it).</summary>
    public void RepeatKey(Key key)
    {
        if ((uint)key < (uint)repeated.Length) repeated[(int)key] = true;
    }

    public bool WasKeyRepeated(Key key) => (uint)key < (uint)repeated.Length && repeated[(int)key];
    public void TapKey(Key key) => Keys.Tap((int)key);
    public void SetMouseButton(MouseButton button, bool down) => MouseButtons.Set((int)button, down);
    public void SetGamepadButton(GamepadButton button, bool down) => GamepadButtons.Set((int)button, down);

    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)gamepadAxes.Length ? gamepadAxes[(int)axis] : 0f;

    /// <summary>Stores an axis value, clamped to its range; anything not a number reads as 0.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis >= (uint)gamepadAxes.Length) return;
        float min = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        gamepadAxes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
    }

    public void AddMouseDelta(Vector2 delta) => MouseDelta += Finite(delta);
    public void AddMouseWheel(float notches) => MouseWheel += float.IsFinite(notches) ? notches : 0f;

    /// <summary>Adds a typed character; control characters and invalid code points are dropped.</summary>
    public void AddTyped(int codePoint)
    {
        if (codePoint < 32 || codePoint == 127 || codePoint > 0x10FFFF || (codePoint >= 0xD800 && codePoint <= 0xDFFF)) return;
        if (TypedCount >= typed.Length) return;
        typed[TypedCount++] = codePoint;
    }

    public void AddTyped(string text)
    {
        foreach (var rune in text.EnumerateRunes()) AddTyped(rune.Value);
    }

    /// <summary>Moves to a new frame: edges, deltas, the wheel and typed text are cleared; held state stays.</summary>
    public void BeginFrame()
    {
        Frame++;
        Keys.ClearEdges();
        Array.Clear(repeated);
        MouseButtons.ClearEdges();
        GamepadButtons.ClearEdges();
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        TypedCount = 0;
        MouseEdgeCount = 0;
    }

    /// <summary>Lets go of every key and button (focus lost), so nothing stays stuck down.</summary>
    public void ReleaseAll()
    {
        Keys.ReleaseAll();
        MouseButtons.ReleaseAll();
        GamepadButtons.ReleaseAll();
        Array.Clear(gamepadAxes);
    }

    public void CopyFrom(InputState other)
    {
        Frame = other.Frame;
        Keys.CopyFrom(other.Keys);
        MouseButtons.CopyFrom(other.MouseButtons);
        GamepadButtons.CopyFrom(other.GamepadButtons);
        Array.Copy(other.gamepadAxes, gamepadAxes, gamepadAxes.Length);
        Array.Copy(other.typed, typed, typed.Length);
        Array.Copy(other.repeated, repeated, repeated.Length);
        TypedCount = other.TypedCount;
        Array.Copy(other.mouseEdges, mouseEdges, mouseEdges.Length);
        MouseEdgeCount = other.MouseEdgeCount;
        mousePosition = other.mousePosition;
        MouseDelta = other.MouseDelta;
        MouseWheel = other.MouseWheel;
        GamepadConnected = other.GamepadConnected;
        HasFocus = other.HasFocus;
    }

    /// <summary>Same device state (the frame number aside); replays compare with it.</summary>
    public bool SameInputAs(InputState other) =>
        Keys.SameAs(other.Keys) && repeated.AsSpan().SequenceEqual(other.repeated) && MouseButtons.SameAs(other.MouseButtons) && GamepadButtons.SameAs(other.GamepadButtons) &&
        gamepadAxes.AsSpan().SequenceEqual(other.gamepadAxes) && TypedCount == other.TypedCount &&
        typed.AsSpan(0, TypedCount).SequenceEqual(other.typed.AsSpan(0, TypedCount)) &&
        MouseEdgeCount == other.MouseEdgeCount && mouseEdges.AsSpan(0, MouseEdgeCount).SequenceEqual(other.mouseEdges.AsSpan(0, MouseEdgeCount)) &&
        mousePosition == other.mousePosition && MouseDelta == other.MouseDelta && MouseWheel == other.MouseWheel &&
        GamepadConnected == other.GamepadConnected && HasFocus == other.HasFocus;

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
}
