/*
 * Turns one frame's device state into the named axis and button values that InputSystem answers
 * queries with. Once per frame, after polling, InputSystem calls Frame on each runtime: an axis
 * samples its sources there and mixes them later in Read, while a button shifts its held state
 * back one frame and then evaluates. Buttons are evaluated again within a frame when the interface
 * takes the pointer, a text field takes the keyboard or an on-screen control changes. The runtimes
 * outlive rebinding, since InputSystem only swaps their Binding.
 */
using Overcity.Engine.Mathematics;

namespace Overcity.Engine.Input;

/// <summary>The live value of one named axis: its smoothed key part, its stick part, its mouse part and on-screen controls.</summary>
internal sealed class AxisRuntime
{
    private readonly List<VirtualAxisInput> virtuals = [];
    /// <summary>
    /// Carries over from frame to frame, because smoothing continues from it; the other parts are
    /// recomputed in Frame.
    /// </summary>
    private float digital;
    private float digitalRaw;
    private float analog;
    private float mouse;
    private bool mouseIsWheel;

    public AxisRuntime(string name) => Name = name;

    public string Name { get; }
    /// <summary>
    /// Null while the current bindings have no axis of this name; on-screen controls can still
    /// drive it.
    /// </summary>
    public AxisBinding? Binding { get; set; }

    public void Add(VirtualAxisInput v) => virtuals.Add(v);
    public void Remove(VirtualAxisInput v) => virtuals.Remove(v);

    /// <summary>
    /// InputSystem passes unscaled time, so smoothing goes on while the game's time scale is zero.
    /// </summary>
    public void Frame(InputState s, float dt, bool keysBlocked, bool cursorCaptured)
    {
        var b = Binding;
        if (b is null)
        {
            digital = digitalRaw = analog = mouse = 0f;
            return;
        }

        float target = 0f;
        if (!keysBlocked)
        {
            // Opposite keys held together cancel to 0, so the axis then falls at gravity.
            if (AnyKey(s, b.PositiveKeys)) target += 1f;
            if (AnyKey(s, b.NegativeKeys)) target -= 1f;
        }
        if (s.GamepadConnected)
        {
            // Clamped so that a key and a pad button for the same direction still give 1, while a
            // positive key with a negative button gives 0.
            if (AnyButton(s, b.PositiveButtons)) target = MathF.Min(1f, target + 1f);
            if (AnyButton(s, b.NegativeButtons)) target = MathF.Max(-1f, target - 1f);
        }
        digitalRaw = target;
        digital = Smooth(digital, target, b, dt);

        analog = 0f;
        if (s.GamepadConnected)
        {
            foreach (var src in b.GamepadAxes)
            {
                float v = StickValue(s, src.Axis, b.DeadZone);
                analog += src.Inverted ? -v : v;
            }
            // Several sources add up, so 0.8 and 0.6 would make 1.4 without the clamp.
            analog = MathX.Clamp(analog, -1f, 1f);
        }

        // Kept for Read, which runs after the interface may have consumed the pointer.
        mouseIsWheel = b.Mouse == MouseAxis.Wheel;
        mouse = b.Mouse switch
        {
            // Mouse look moves only while the pointer is captured; otherwise it is steering a cursor.
            MouseAxis.X => cursorCaptured ? s.MouseDelta.X * b.MouseScale : 0f,
            MouseAxis.Y => cursorCaptured ? s.MouseDelta.Y * b.MouseScale : 0f,
            MouseAxis.Wheel => s.MouseWheel * b.MouseScale,
            _ => 0f,
        };
    }

    /// <summary>Moves towards the target like a PC axis: rise at sensitivity, fall at gravity, snap through zero on reversal.</summary>
    internal static float Smooth(float value, float target, AxisBinding b, float dt)
    {
        if (target != 0f)
        {
            // With sensitivity 3 and dt 0.1, reversing from 0.6 towards -1 gives -0.3 with Snap
            // and 0.3 without it.
            if (b.Snap && value != 0f && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
            return b.Sensitivity <= 0f ? target : MathX.MoveTowards(value, target, b.Sensitivity * dt);
        }
        return b.Gravity <= 0f ? 0f : MathX.MoveTowards(value, 0f, b.Gravity * dt);
    }

    private static float StickValue(InputState s, GamepadAxis axis, float deadZone)
    {
        switch (axis)
        {
            case GamepadAxis.LeftX or GamepadAxis.LeftY:
                {
                    // The radial dead zone needs both components of the stick, even though one is
                    // returned.
                    var v = DeadZone.Radial(new(s.GetGamepadAxis(GamepadAxis.LeftX), s.GetGamepadAxis(GamepadAxis.LeftY)), deadZone);
                    return axis == GamepadAxis.LeftX ? v.X : v.Y;
                }
            case GamepadAxis.RightX or GamepadAxis.RightY:
                {
                    var v = DeadZone.Radial(new(s.GetGamepadAxis(GamepadAxis.RightX), s.GetGamepadAxis(GamepadAxis.RightY)), deadZone);
                    return axis == GamepadAxis.RightX ? v.X : v.Y;
                }
            default:
                return DeadZone.Axial(s.GetGamepadAxis(axis), deadZone);
        }
    }

    public float Read(bool raw, bool pointerConsumed)
    {
        float best = raw ? digitalRaw : digital;
        // The strongest source wins rather than the sum: keys at 0.5 and a stick at -0.8 read as
        // -0.8.
        if (MathF.Abs(analog) > MathF.Abs(best)) best = analog;
        for (int i = 0; i < virtuals.Count; i++)
        {
            float v = virtuals[i].Value;
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        // Mouse movement is added without a clamp, so the result may pass 1. A consumed pointer
        // silences the wheel but not mouse look.
        if (!(mouseIsWheel && pointerConsumed)) best += mouse;
        return Binding is { Invert: true } ? -best : best;
    }

    /// <summary>Stops smoothing and leaves the axis at rest (scene changes, focus lost).</summary>
    public void Reset()
    {
        digital = digitalRaw = analog = mouse = 0f;
    }

    private static bool AnyKey(InputState s, List<Key> keys)
    {
        for (int i = 0; i < keys.Count; i++) if (s.IsKeyDown(keys[i])) return true;
        return false;
    }

    private static bool AnyButton(InputState s, List<GamepadButton> buttons)
    {
        for (int i = 0; i < buttons.Count; i++) if (s.GamepadButtons.IsDown((int)buttons[i])) return true;
        return false;
    }
}

/// <summary>The live state of one named button, with edges kept per frame.</summary>
internal sealed class ButtonRuntime
{
    private readonly InputSystem owner;
    /// <summary>
    /// A count, so the button stays held until the last on-screen control holding it lets go.
    /// </summary>
    private int virtualHeld;
    private bool virtualPressed;
    private bool virtualReleased;
    private bool wasHeld;

    public ButtonRuntime(InputSystem owner, string name)
    {
        this.owner = owner;
        Name = name;
    }

    public string Name { get; }
    public ButtonBinding? Binding { get; set; }
    public bool Held { get; private set; }
    public bool Down { get; private set; }
    public bool Up { get; private set; }

    public void Frame()
    {
        // Must precede Evaluate, which overwrites Held. Evaluate leaves wasHeld alone, so repeats
        // within a frame compare with the same previous frame.
        wasHeld = Held;
        virtualPressed = virtualReleased = false;
        Evaluate();
    }

    internal void VirtualChanged(int delta)
    {
        virtualHeld = Math.Max(0, virtualHeld + delta);
        if (delta > 0) virtualPressed = true; else virtualReleased = true;
        Evaluate();
    }

    /// <summary>Works out this frame's state from its sources; safe to repeat within a frame.</summary>
    public void Evaluate()
    {
        var s = owner.State;
        bool held = virtualHeld > 0, pressed = virtualPressed, released = virtualReleased;
        var b = Binding;
        if (b is not null)
        {
            if (!owner.KeyboardCaptured)
            {
                foreach (var k in b.Keys) Accumulate(s.Keys, (int)k, ref held, ref pressed, ref released);
            }
            foreach (var m in b.MouseButtons)
                if (!owner.IsMouseButtonTaken(m)) Accumulate(s.MouseButtons, (int)m, ref held, ref pressed, ref released);
            if (s.GamepadConnected)
                foreach (var g in b.GamepadButtons) Accumulate(s.GamepadButtons, (int)g, ref held, ref pressed, ref released);
        }
        Held = held;
        // A tap that starts and ends within one frame sets Down and Up with Held false. A click
        // taken by the interface in the frame it began leaves neither, as wasHeld is still false.
        Down = !wasHeld && (held || pressed);
        Up = (wasHeld && !held) || (!wasHeld && !held && pressed && released);
    }

    /// <summary>
    /// Sources are merged by OR, so pressing a second bound key while the first is held gives no
    /// new Down.
    /// </summary>
    private static void Accumulate(ButtonStates states, int index, ref bool held, ref bool pressed, ref bool released)
    {
        held |= states.IsDown(index);
        pressed |= states.WasPressed(index);
        released |= states.WasReleased(index);
    }

    public void Reset()
    {
        Held = Down = Up = wasHeld = false;
    }
}
