using System.Numerics;
using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;

namespace Overcity.Engine.Input;

/// <summary>
/// Polls the input device at the start of every frame and turns what it reports into the named axes
/// and buttons of the bindings. Runs before every other system, so an interface system that handles
/// the pointer after it can still mark the frame's clicks as its own (<see cref="ConsumeByInterface"/>).
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int ExecutionOrder = -1000;

    private readonly Dictionary<string, AxisRuntime> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonRuntime> buttons = new(StringComparer.Ordinal);
    private readonly List<AxisRuntime> axisList = [];
    private readonly List<ButtonRuntime> buttonList = [];
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly bool[] takenMouseButtons = new bool[InputCounts.MouseButtons];
    private InputBindings bindings;
    private int bindingsVersion = -1;
    private bool keyboardCaptured;
    private bool deviceCaptured;
    private bool hadFocus = true;

    public InputSystem(IInputDevice device, InputBindings? bindings = null)
    {
        Device = device;
        this.bindings = bindings ?? DefaultBindings.Create();
        Refresh();
    }

    public override int Order => ExecutionOrder;

    public IInputDevice Device { get; }

    /// <summary>This frame's raw device state (interface code reads the pointer and typed text here).</summary>
    public InputState State { get; } = new();

    /// <summary>The bindings in use; changes made to them take effect from the next query.</summary>
    public InputBindings Bindings
    {
        get => bindings;
        set
        {
            bindings = value ?? DefaultBindings.Create();
            bindingsVersion = -1;
            Refresh();
        }
    }

    /// <summary>The shipped bindings, which the player's saved changes are measured against.</summary>
    public InputBindings Defaults { get; set; } = DefaultBindings.Create();

    /// <summary>Where <see cref="SaveBindings"/> writes the player's changes; null keeps them for this run only.</summary>
    public string? UserBindingsPath { get; set; }

    /// <summary>Stores the player's rebinding; false (logged) when there is nowhere to write or the write failed.</summary>
    public bool SaveBindings()
    {
        if (UserBindingsPath is null)
        {
            Log.Warning("[Input] There is no user data folder; the bindings are kept for this run only.");
            return false;
        }
        return BindingsFile.SaveChanges(bindings, Defaults, UserBindingsPath);
    }

    /// <summary>Puts every binding back as shipped (the saved file is rewritten by the next save).</summary>
    public void ResetBindingsToDefaults() => bindings.CopyFrom(Defaults);

    /// <summary>The game wants the pointer locked for mouse look.</summary>
    public bool MouseCaptured { get; set; }

    /// <summary>
    /// Whether the pointer is locked right now: wanted, the window has focus, and the game is not
    /// paused (a window or menu that stops time gives the player the pointer back).
    /// </summary>
    public bool CursorCaptured => deviceCaptured;

    /// <summary>A text field has the keyboard: keys feed it, not the game's axes and buttons.</summary>
    public bool KeyboardCaptured
    {
        get => keyboardCaptured;
        set
        {
            if (keyboardCaptured == value) return;
            keyboardCaptured = value;
            foreach (var b in buttonList) b.Evaluate();
        }
    }

    /// <summary>True once the interface took this frame's pointer input; cleared every frame.</summary>
    public bool ConsumedByInterface { get; private set; }

    /// <summary>
    /// The interface handled this frame's pointer: the mouse buttons held now stop feeding the game
    /// until they are released, so a click on a button never also acts in the game behind it.
    /// </summary>
    public void ConsumeByInterface()
    {
        ConsumedByInterface = true;
        bool changed = false;
        for (int i = 0; i < takenMouseButtons.Length; i++)
        {
            if (takenMouseButtons[i]) continue;
            if (State.MouseButtons.IsDown(i) || State.MouseButtons.WasPressed(i))
            {
                takenMouseButtons[i] = true;
                changed = true;
            }
        }
        if (changed) foreach (var b in buttonList) b.Evaluate();
    }

    internal bool IsMouseButtonTaken(MouseButton button) => (uint)button < (uint)takenMouseButtons.Length && takenMouseButtons[(int)button];

    public override void BeginFrame()
    {
        State.BeginFrame();
        try { Device.Poll(State); }
        catch (Exception e) { Log.Exception(e, "[Input] The input device failed to report"); }
        if (!State.HasFocus)
        {
            // Nothing stays held while the player is in another window.
            State.ReleaseAll();
            if (hadFocus) foreach (var a in axisList) a.Reset();
        }
        hadFocus = State.HasFocus;
        ConsumedByInterface = false;
        for (int i = 0; i < takenMouseButtons.Length; i++)
            if (takenMouseButtons[i] && !State.MouseButtons.IsDown(i)) takenMouseButtons[i] = false;

        UpdateCapture();
        Refresh();
        float dt = World?.Clock.UnscaledDeltaTime ?? 0f;
        for (int i = 0; i < axisList.Count; i++) axisList[i].Frame(State, dt, keyboardCaptured, deviceCaptured);
        for (int i = 0; i < buttonList.Count; i++) buttonList[i].Frame();
    }

    private void UpdateCapture()
    {
        bool paused = World is not null && World.Clock.TimeScale <= 0f;
        bool want = MouseCaptured && State.HasFocus && !paused;
        if (want == deviceCaptured) return;
        deviceCaptured = want;
        try { Device.SetCursorCaptured(want); }
        catch (Exception e) { Log.Exception(e, "[Input] The input device failed to change the pointer capture"); }
    }

    public override void Shutdown()
    {
        if (!deviceCaptured) return;
        deviceCaptured = false;
        try { Device.SetCursorCaptured(false); }
        catch (Exception e) { Log.Exception(e, "[Input] The input device failed to release the pointer"); }
    }

    /// <summary>Brings the named runtimes in line with the bindings after any change to them.</summary>
    private void Refresh()
    {
        if (bindingsVersion == bindings.Version) return;
        bindingsVersion = bindings.Version;
        foreach (var a in axisList) a.Binding = null;
        foreach (var b in buttonList) b.Binding = null;
        foreach (var binding in bindings.Axes) AxisFor(binding.Name).Binding = binding;
        foreach (var binding in bindings.Buttons) ButtonFor(binding.Name).Binding = binding;
    }

    private AxisRuntime AxisFor(string name)
    {
        if (!axes.TryGetValue(name, out var a))
        {
            a = new AxisRuntime(name);
            axes.Add(name, a);
            axisList.Add(a);
        }
        return a;
    }

    private ButtonRuntime ButtonFor(string name)
    {
        if (!buttons.TryGetValue(name, out var b))
        {
            b = new ButtonRuntime(this, name);
            buttons.Add(name, b);
            buttonList.Add(b);
        }
        return b;
    }

    // --- queries ------------------------------------------------------------------------

    public float GetAxis(string name) => FindAxis(name)?.Read(raw: false, ConsumedByInterface) ?? 0f;
    public float GetAxisRaw(string name) => FindAxis(name)?.Read(raw: true, ConsumedByInterface) ?? 0f;
    public bool GetButton(string name) => FindButton(name)?.Held ?? false;
    public bool GetButtonDown(string name) => FindButton(name)?.Down ?? false;
    public bool GetButtonUp(string name) => FindButton(name)?.Up ?? false;

    private AxisRuntime? FindAxis(string name)
    {
        Refresh();
        if (axes.TryGetValue(name, out var a)) return a;
        ReportUnknown("axis", name);
        return null;
    }

    private ButtonRuntime? FindButton(string name)
    {
        Refresh();
        if (buttons.TryGetValue(name, out var b)) return b;
        ReportUnknown("button", name);
        return null;
    }

    private void ReportUnknown(string kind, string name)
    {
        if (reportedUnknown.Add(kind + ":" + name))
            Log.Warning($"[Input] There is no {kind} named \"{name}\"; it reads as {(kind == "axis" ? "0" : "not pressed")}.");
    }

    public bool GetKey(Key key) => !keyboardCaptured && State.IsKeyDown(key);
    public bool GetKeyDown(Key key) => !keyboardCaptured && State.WasKeyPressed(key);
    public bool GetKeyUp(Key key) => !keyboardCaptured && State.WasKeyReleased(key);
    /// <summary>Went down this frame or auto-repeated while held: for stepping through lists with a held key.</summary>
    public bool GetKeyDownOrRepeat(Key key) => !keyboardCaptured && (State.WasKeyPressed(key) || State.WasKeyRepeated(key));
    public bool GetMouseButton(MouseButton b) => !IsMouseButtonTaken(b) && State.MouseButtons.IsDown((int)b);
    public bool GetMouseButtonDown(MouseButton b) => !IsMouseButtonTaken(b) && State.MouseButtons.WasPressed((int)b);
    public bool GetMouseButtonUp(MouseButton b) => !IsMouseButtonTaken(b) && State.MouseButtons.WasReleased((int)b);

    /// <summary>Any key, mouse button or gamepad button the game may see went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            if (!keyboardCaptured && State.Keys.FirstPressed() >= 0) return true;
            for (int i = 0; i < takenMouseButtons.Length; i++)
                if (!takenMouseButtons[i] && State.MouseButtons.WasPressed(i)) return true;
            return State.GamepadConnected && State.GamepadButtons.FirstPressed() >= 0;
        }
    }

    /// <summary>Any key, mouse button or gamepad button the game may see is held this frame.</summary>
    public bool AnyKey
    {
        get
        {
            if (!keyboardCaptured && State.Keys.AnyDown()) return true;
            for (int i = 0; i < takenMouseButtons.Length; i++)
                if (!takenMouseButtons[i] && State.MouseButtons.IsDown(i)) return true;
            return State.GamepadConnected && State.GamepadButtons.AnyDown();
        }
    }

    /// <summary>The key that went down this frame, for "press a key" rebinding screens.</summary>
    public Key KeyPressedThisFrame()
    {
        int first = State.Keys.FirstPressed();
        return first > 0 ? (Key)first : Key.None;
    }

    // --- on-screen controls -----------------------------------------------------------------

    public VirtualAxisInput RegisterVirtualAxis(string name)
    {
        var axis = AxisFor(name);
        var v = new VirtualAxisInput(this, axis, name);
        axis.Add(v);
        return v;
    }

    public VirtualButtonInput RegisterVirtualButton(string name)
    {
        var button = ButtonFor(name);
        return new VirtualButtonInput(button, name);
    }

    internal void RemoveVirtual(VirtualAxisInput v) => v.axis?.Remove(v);

    /// <summary>Lets go of everything: smoothing restarts from rest (a scene change, a menu opening).</summary>
    public void ResetAxes()
    {
        foreach (var a in axisList) a.Reset();
    }

    public Vector2 MousePosition => State.MousePosition;
    public Vector2 MouseDelta => State.MouseDelta;
    public float MouseWheel => ConsumedByInterface ? 0f : State.MouseWheel;
}
