using Overcity.Engine.Core;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Game.Controls;

namespace Overcity.Game.Ui.Settings;

/// <summary>One action the player may rebind: a button, or one direction of an axis.</summary>
public sealed record BindAction(string LabelKey, string Binding, bool IsAxis = false, bool Positive = true, BindContext Context = BindContext.Always);

/// <summary>When an action is used: two actions of contexts that never meet may share a key (jump and handbrake).</summary>
[Flags]
public enum BindContext { OnFoot = 1, Driving = 2, Always = OnFoot | Driving }

/// <summary>
/// The rebinding of keys and gamepad buttons: what each action is bound to, giving an action a new key
/// (the action that had it in the same context loses it, and the caller is told which), saving and
/// going back to the shipped bindings.
/// </summary>
public static class KeyRebinding
{
    static KeyRebinding() => RunReset.Register(nameof(KeyRebinding), static () => { Listening = false; FinishedFrame = -1; });

    public static readonly BindAction[] Actions =
    [
        new("action_forward", InputNames.Vertical, IsAxis: true, Positive: true),
        new("action_back", InputNames.Vertical, IsAxis: true, Positive: false),
        new("action_left", InputNames.Horizontal, IsAxis: true, Positive: false),
        new("action_right", InputNames.Horizontal, IsAxis: true, Positive: true),
        new("action_jump", InputNames.Jump, Context: BindContext.OnFoot),
        new("action_walk", InputNames.Walk, Context: BindContext.OnFoot),
        new("action_sprint", InputNames.Run, Context: BindContext.OnFoot),
        new("action_attack", InputNames.Fire1, Context: BindContext.OnFoot),
        new("action_aim", InputNames.Fire2, Context: BindContext.OnFoot),
        new("action_next_weapon", InputNames.NextWeapon, Context: BindContext.OnFoot),
        new("action_enter_car", InputNames.EnterVehicle),
        new("action_quest", InputNames.Quest),
        new("action_handbrake", InputNames.Handbrake, Context: BindContext.Driving),
        new("action_horn", InputNames.Horn, Context: BindContext.Driving),
        new("action_pause", InputNames.Pause),
    ];

    /// <summary>True while a row waits for a key: the settings screens leave the back key to it.</summary>
    public static bool Listening { get; set; }

    /// <summary>The frame a wait for a key ended (the key that ended it is not a back step).</summary>
    public static long FinishedFrame { get; set; } = -1;

    public static bool BlocksBackKey => Listening || (World.HasCurrent && FinishedFrame == World.Current.Clock.FrameCount);

    public static Key KeyOf(InputBindings b, BindAction a)
    {
        var keys = Keys(b, a);
        return keys is { Count: > 0 } ? keys[0] : Key.None;
    }

    public static GamepadButton? PadOf(InputBindings b, BindAction a)
    {
        var pads = Pads(b, a);
        return pads is { Count: > 0 } ? pads[0] : null;
    }

    /// <summary>Binds <paramref name="key"/> first for <paramref name="action"/>; returns the action it left with no key at all, if any.</summary>
    public static BindAction? Assign(InputBindings b, BindAction action, Key key)
    {
        var own = Keys(b, action);
        if (own is null || key == Key.None) return null;
        BindAction? lost = null;
        foreach (var other in Actions)
        {
            if (other == action || (other.Context & action.Context) == 0) continue;
            var keys = Keys(b, other);
            // One that still has another key is not unbound: the warning is for those left with none.
            if (keys is not null && keys.Remove(key) && keys.Count == 0) lost ??= other;
        }
        own.Remove(key);
        own.Insert(0, key);
        b.Changed();
        return lost;
    }

    /// <summary>Binds a gamepad button first for <paramref name="action"/>; returns the action it left with no button at all, if any.</summary>
    public static BindAction? AssignPad(InputBindings b, BindAction action, GamepadButton button)
    {
        var own = Pads(b, action);
        if (own is null) return null;
        BindAction? lost = null;
        foreach (var other in Actions)
        {
            if (other == action || (other.Context & action.Context) == 0) continue;
            var pads = Pads(b, other);
            if (pads is not null && pads.Remove(button) && pads.Count == 0) lost ??= other;
        }
        own.Remove(button);
        own.Insert(0, button);
        b.Changed();
        return lost;
    }

    /// <summary>Actions that share a key within a context they both have (none in the shipped bindings).</summary>
    public static IEnumerable<(BindAction A, BindAction B, Key Key)> Conflicts(InputBindings b)
    {
        for (int i = 0; i < Actions.Length; i++)
            for (int j = i + 1; j < Actions.Length; j++)
            {
                var (x, y) = (Actions[i], Actions[j]);
                if ((x.Context & y.Context) == 0) continue;
                var kx = Keys(b, x);
                var ky = Keys(b, y);
                if (kx is null || ky is null) continue;
                foreach (var k in kx) if (ky.Contains(k)) yield return (x, y, k);
            }
    }

    /// <summary>A pad button as it is printed on the common PC pad.</summary>
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => button.ToString(),
    };

    public static bool Save() => Input.System?.SaveBindings() ?? false;

    /// <summary>Every binding back as shipped, and saved so.</summary>
    public static void ResetToDefaults()
    {
        var input = Input.System;
        if (input is null) return;
        input.ResetBindingsToDefaults();
        input.Bindings.Changed();
        input.SaveBindings();
        Log.Info("[Settings] The controls are back as shipped.");
    }

    private static List<Key>? Keys(InputBindings b, BindAction a) =>
        a.IsAxis ? (b.FindAxis(a.Binding) is { } axis ? (a.Positive ? axis.PositiveKeys : axis.NegativeKeys) : null) : b.FindButton(a.Binding)?.Keys;

    private static List<GamepadButton>? Pads(InputBindings b, BindAction a) =>
        a.IsAxis ? (b.FindAxis(a.Binding) is { } axis ? (a.Positive ? axis.PositiveButtons : axis.NegativeButtons) : null) : b.FindButton(a.Binding)?.GamepadButtons;
}
