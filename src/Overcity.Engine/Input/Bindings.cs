namespace Overcity.Engine.Input;

/// <summary>A gamepad axis feeding a virtual axis, optionally reversed (a trigger that brakes).</summary>
public readonly record struct GamepadAxisSource(GamepadAxis Axis, bool Inverted = false)
{
    public override string ToString() => Inverted ? "-" + Axis : Axis.ToString();
}

/// <summary>
/// How one named axis is fed. Keys and digital buttons move the value towards their target at
/// <see cref="Sensitivity"/> units per second and let it fall back at <see cref="Gravity"/>; with
/// <see cref="Snap"/> reversing jumps through zero at once. Sticks and triggers report directly
/// after the dead zone; the mouse adds its motion times <see cref="MouseScale"/>.
/// </summary>
public sealed class AxisBinding
{
    public AxisBinding(string name) => Name = name;

    public string Name { get; }
    public List<Key> PositiveKeys { get; set; } = [];
    public List<Key> NegativeKeys { get; set; } = [];
    public List<GamepadButton> PositiveButtons { get; set; } = [];
    public List<GamepadButton> NegativeButtons { get; set; } = [];
    public List<GamepadAxisSource> GamepadAxes { get; set; } = [];
    public MouseAxis Mouse { get; set; }
    public float MouseScale { get; set; } = 0.1f;
    /// <summary>Units per second towards a held key's target; 0 means at once.</summary>
    public float Sensitivity { get; set; } = 3f;
    /// <summary>Units per second back to rest once released; 0 means at once.</summary>
    public float Gravity { get; set; } = 3f;
    /// <summary>Stick deflection below which the stick counts as centred (radial for sticks).</summary>
    public float DeadZone { get; set; } = 0.19f;
    public bool Snap { get; set; } = true;
    /// <summary>Reverses the whole axis (the player's "invert look").</summary>
    public bool Invert { get; set; }

    public AxisBinding Clone(string? name = null) => new(name ?? Name)
    {
        PositiveKeys = [.. PositiveKeys],
        NegativeKeys = [.. NegativeKeys],
        PositiveButtons = [.. PositiveButtons],
        NegativeButtons = [.. NegativeButtons],
        GamepadAxes = [.. GamepadAxes],
        Mouse = Mouse,
        MouseScale = MouseScale,
        Sensitivity = Sensitivity,
        Gravity = Gravity,
        DeadZone = DeadZone,
        Snap = Snap,
        Invert = Invert,
    };

    public bool SameAs(AxisBinding o) =>
        PositiveKeys.SequenceEqual(o.PositiveKeys) && NegativeKeys.SequenceEqual(o.NegativeKeys) &&
        PositiveButtons.SequenceEqual(o.PositiveButtons) && NegativeButtons.SequenceEqual(o.NegativeButtons) &&
        GamepadAxes.SequenceEqual(o.GamepadAxes) && Mouse == o.Mouse && MouseScale == o.MouseScale &&
        Sensitivity == o.Sensitivity && Gravity == o.Gravity && DeadZone == o.DeadZone && Snap == o.Snap && Invert == o.Invert;
}

/// <summary>How one named button is fed: any of its keys, mouse buttons or gamepad buttons holds it.</summary>
public sealed class ButtonBinding
{
    public ButtonBinding(string name) => Name = name;

    public string Name { get; }
    public List<Key> Keys { get; set; } = [];
    public List<MouseButton> MouseButtons { get; set; } = [];
    public List<GamepadButton> GamepadButtons { get; set; } = [];

    public ButtonBinding Clone(string? name = null) => new(name ?? Name)
    {
        Keys = [.. Keys],
        MouseButtons = [.. MouseButtons],
        GamepadButtons = [.. GamepadButtons],
    };

    public bool SameAs(ButtonBinding o) =>
        Keys.SequenceEqual(o.Keys) && MouseButtons.SequenceEqual(o.MouseButtons) && GamepadButtons.SequenceEqual(o.GamepadButtons);
}

/// <summary>The named axes and buttons of the game and what feeds them. Names compare exactly.</summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, AxisBinding> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonBinding> buttons = new(StringComparer.Ordinal);
    private readonly List<string> axisOrder = [];
    private readonly List<string> buttonOrder = [];

    /// <summary>Bumped on every change, so the input layer knows to refresh what it derived.</summary>
    public int Version { get; private set; }

    public IEnumerable<AxisBinding> Axes => axisOrder.Select(n => axes[n]);
    public IEnumerable<ButtonBinding> Buttons => buttonOrder.Select(n => buttons[n]);

    public AxisBinding? FindAxis(string name) => axes.GetValueOrDefault(name);
    public ButtonBinding? FindButton(string name) => buttons.GetValueOrDefault(name);

    /// <summary>Adds or replaces an axis definition.</summary>
    public AxisBinding SetAxis(AxisBinding axis)
    {
        if (!axes.ContainsKey(axis.Name)) axisOrder.Add(axis.Name);
        axes[axis.Name] = axis;
        Changed();
        return axis;
    }

    public ButtonBinding SetButton(ButtonBinding button)
    {
        if (!buttons.ContainsKey(button.Name)) buttonOrder.Add(button.Name);
        buttons[button.Name] = button;
        Changed();
        return button;
    }

    /// <summary>Call after editing a binding's lists in place.</summary>
    public void Changed() => Version++;

    /// <summary>Puts <paramref name="key"/> into slot <paramref name="slot"/> of a button (0 primary, 1 secondary); false for an unknown button.</summary>
    public bool RebindButtonKey(string button, int slot, Key key)
    {
        var b = FindButton(button);
        if (b is null || slot < 0) return false;
        SetSlot(b.Keys, slot, key);
        Changed();
        return true;
    }

    /// <summary>Puts a key into a slot of an axis direction (positive or negative); false for an unknown axis.</summary>
    public bool RebindAxisKey(string axis, bool positive, int slot, Key key)
    {
        var a = FindAxis(axis);
        if (a is null || slot < 0) return false;
        SetSlot(positive ? a.PositiveKeys : a.NegativeKeys, slot, key);
        Changed();
        return true;
    }

    private static void SetSlot(List<Key> keys, int slot, Key key)
    {
        if (key == Key.None)
        {
            if (slot < keys.Count) keys.RemoveAt(slot);
            return;
        }
        if (slot < keys.Count) keys[slot] = key;
        else keys.Add(key);
    }

    public InputBindings Clone()
    {
        var copy = new InputBindings();
        foreach (var a in Axes) copy.SetAxis(a.Clone());
        foreach (var b in Buttons) copy.SetButton(b.Clone());
        return copy;
    }

    /// <summary>Replaces every definition with those of <paramref name="other"/> (reset to defaults, load).</summary>
    public void CopyFrom(InputBindings other)
    {
        axes.Clear(); buttons.Clear(); axisOrder.Clear(); buttonOrder.Clear();
        foreach (var a in other.Axes) SetAxis(a.Clone());
        foreach (var b in other.Buttons) SetButton(b.Clone());
    }
}
