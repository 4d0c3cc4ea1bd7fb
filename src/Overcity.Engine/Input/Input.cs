using System.Numerics;
using System.Text;
using Overcity.Engine.Core;

namespace Overcity.Engine.Input;

/// <summary>
/// Shortcuts to the input system of the current world, the way game code reads input:
/// <c>Input.GetAxis("Move X")</c>, <c>Input.GetButtonDown("Use")</c>. Without an input system
/// everything reads as at rest. Edges (down, up) hold for the whole frame they happen in: read them
/// in updates, since a fixed step may run no times or several times in one frame; axes may be read anywhere.
/// </summary>
public static class Input
{
    private static World? cachedWorld;
    private static InputSystem? cachedSystem;
    private static long typedFrame = -1;
    private static InputSystem? typedOwner;
    private static string typedText = "";

    /// <summary>Developer shortcuts act only when this is on (the host sets it from --dev).</summary>
    public static bool DeveloperMode
    {
        get => Platform.Application.DeveloperMode;
        set => Platform.Application.DeveloperMode = value;
    }

    public static InputSystem? System
    {
        get
        {
            if (!World.HasCurrent) return null;
            var world = World.Current;
            if (!ReferenceEquals(world, cachedWorld) || cachedSystem is null)
            {
                cachedWorld = world;
                cachedSystem = world.GetSystem<InputSystem>();
            }
            return cachedSystem;
        }
    }

    public static float GetAxis(string name) => System?.GetAxis(name) ?? 0f;
    /// <summary>The axis without key smoothing: -1, 0 or 1 for keys, the stick after its dead zone.</summary>
    public static float GetAxisRaw(string name) => System?.GetAxisRaw(name) ?? 0f;
    public static bool GetButton(string name) => System?.GetButton(name) ?? false;
    public static bool GetButtonDown(string name) => System?.GetButtonDown(name) ?? false;
    public static bool GetButtonUp(string name) => System?.GetButtonUp(name) ?? false;

    public static bool GetKey(Key key) => System?.GetKey(key) ?? false;
    public static bool GetKeyDown(Key key) => System?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(Key key) => System?.GetKeyUp(key) ?? false;
    public static bool GetKeyDownOrRepeat(Key key) => System?.GetKeyDownOrRepeat(key) ?? false;

    /// <summary>A developer shortcut key went down this frame; always false for players.</summary>
    public static bool GetDevKeyDown(Key key) => DeveloperMode && GetKeyDown(key);

    public static bool GetMouseButton(MouseButton button) => System?.GetMouseButton(button) ?? false;
    public static bool GetMouseButtonDown(MouseButton button) => System?.GetMouseButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(MouseButton button) => System?.GetMouseButtonUp(button) ?? false;

    public static Vector2 MousePosition => System?.MousePosition ?? Vector2.Zero;
    public static Vector2 MouseDelta => System?.MouseDelta ?? Vector2.Zero;
    /// <summary>Wheel notches this frame; 0 when the interface scrolled with them.</summary>
    public static float MouseScrollDelta => System?.MouseWheel ?? 0f;

    public static bool AnyKeyDown => System?.AnyKeyDown ?? false;
    /// <summary>Any key, mouse button or gamepad button is held.</summary>
    public static bool AnyKey => System?.AnyKey ?? false;

    /// <summary>Text typed this frame (text fields append it).</summary>
    public static string InputString
    {
        get
        {
            var s = System;
            if (s is null || s.State.TypedCount == 0) return "";
            if (typedFrame != s.State.Frame || !ReferenceEquals(typedOwner, s))
            {
                var sb = new StringBuilder(s.State.TypedCount);
                for (int i = 0; i < s.State.TypedCount; i++) sb.Append(char.ConvertFromUtf32(s.State.TypedAt(i)));
                typedText = sb.ToString();
                typedFrame = s.State.Frame;
                typedOwner = s;
            }
            return typedText;
        }
    }

    /// <summary>The game wants the pointer locked for mouse look; it is given back while the game is paused.</summary>
    public static bool MouseCaptured
    {
        get => System?.MouseCaptured ?? false;
        set { if (System is { } s) s.MouseCaptured = value; }
    }

    public static bool CursorCaptured => System?.CursorCaptured ?? false;

    /// <summary>A text field has the keyboard; keys stop feeding the game.</summary>
    public static bool KeyboardCaptured
    {
        get => System?.KeyboardCaptured ?? false;
        set { if (System is { } s) s.KeyboardCaptured = value; }
    }

    /// <summary>The interface took this frame's pointer input; game code that reacts to clicks checks it.</summary>
    public static bool ConsumedByInterface => System?.ConsumedByInterface ?? false;
    public static void ConsumeByInterface() => System?.ConsumeByInterface();

    /// <summary>A named axis an on-screen stick feeds; remove it when the stick goes away.</summary>
    public static VirtualAxisInput RegisterVirtualAxis(string name) =>
        System?.RegisterVirtualAxis(name) ?? new VirtualAxisInput(null, null, name);

    /// <summary>A named button an on-screen button feeds; remove it when the button goes away.</summary>
    public static VirtualButtonInput RegisterVirtualButton(string name) =>
        System?.RegisterVirtualButton(name) ?? new VirtualButtonInput(null, name);

    public static InputBindings? Bindings => System?.Bindings;
}
