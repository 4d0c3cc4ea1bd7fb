using System.Numerics;

namespace Overcity.Engine.UI;

/// <summary>
/// Keys the interface reacts to. Navigation keys come from the arrows, the gamepad's pad or its stick;
/// <see cref="Submit"/> from Enter or the gamepad's A; <see cref="Cancel"/> (the back key) from Escape or B.
/// </summary>
public enum UiKey
{
    Up, Down, Left, Right,
    Submit, Cancel, Tab,
    Backspace, Delete, Home, End,
    SelectAll, Copy, Paste, Cut,
    Count,
}

/// <summary>What the interface reads from the input devices once per frame.</summary>
public interface IUiInput
{
    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    Vector2 PointerPosition { get; }
    /// <summary>The primary button (mouse button 0 or a touch) is down.</summary>
    bool PointerHeld { get; }
    bool PointerPressed { get; }
    bool PointerReleased { get; }
    /// <summary>The primary button's presses and releases this frame in order, each where it happened; none when the source only knows the flags above.</summary>
    int PointerEdgeCount => 0;
    /// <summary>One of this frame's primary button edges: down or up, and the pointer position then.</summary>
    (bool Down, Vector2 Position) PointerEdgeAt(int index) => default;
    /// <summary>Wheel movement this frame, positive away from the player (scrolls up).</summary>
    float ScrollDelta { get; }
    /// <summary>The key went down this frame (including the device's key repeat for navigation and editing keys).</summary>
    bool KeyPressed(UiKey key);
    bool ShiftHeld { get; }
    /// <summary>Ctrl is held as a modifier (not as part of AltGr): the caret keys then move by whole words.</summary>
    bool ControlHeld { get; }
    /// <summary>Characters typed this frame, in order.</summary>
    ReadOnlySpan<char> TypedText { get; }
    /// <summary>Text on the system clipboard, or null when there is none.</summary>
    string? Clipboard { get; set; }
}

/// <summary>
/// Input set by hand: the headless host, tests and benchmarks drive the interface through it.
/// Call <see cref="NextFrame"/> after each frame to clear the one-frame edges.
/// </summary>
public sealed class ScriptedUiInput : IUiInput
{
    private readonly bool[] pressed = new bool[(int)UiKey.Count];
    private readonly char[] typed = new char[64];
    private int typedCount;
    private bool held;

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld => held;
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float ScrollDelta { get; set; }
    public bool ShiftHeld { get; set; }
    public bool ControlHeld { get; set; }
    public string? Clipboard { get; set; }
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);

    public bool KeyPressed(UiKey key) => pressed[(int)key];

    public void Press(UiKey key) => pressed[(int)key] = true;

    public void Type(string text)
    {
        foreach (var ch in text)
            if (typedCount < typed.Length) typed[typedCount++] = ch;
    }

    private readonly (bool Down, Vector2 Position)[] edges = new (bool, Vector2)[16];
    private int edgeCount;

    public int PointerEdgeCount => edgeCount;
    public (bool Down, Vector2 Position) PointerEdgeAt(int index) => (uint)index < (uint)edgeCount ? edges[index] : default;

    public void PointerDown(Vector2 at)
    {
        PointerPosition = at;
        if (!held)
        {
            PointerPressed = true;
            if (edgeCount < edges.Length) edges[edgeCount++] = (true, at);
        }
        held = true;
    }

    public void PointerUp(Vector2 at)
    {
        PointerPosition = at;
        if (held)
        {
            PointerReleased = true;
            if (edgeCount < edges.Length) edges[edgeCount++] = (false, at);
        }
        held = false;
    }

    public void NextFrame()
    {
        Array.Clear(pressed);
        typedCount = 0;
        PointerPressed = false;
        PointerReleased = false;
        edgeCount = 0;
        ScrollDelta = 0;
    }
}
