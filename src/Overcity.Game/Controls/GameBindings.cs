/*
 * Builds a fresh set of input bindings in code, tying each action name to its keys, mouse and
 * gamepad controls. Create sets the axes first, then the buttons, and hands back a new object on
 * each call. One physical control often serves several names, for instance on foot and at the
 * wheel, so the code that reads a name decides which meaning counts. Keys added here must stay
 * clear of those in DeveloperKeys, which relies on the game binding none of its shortcuts.
 */
using Overcity.Engine.Input;

namespace Overcity.Game.Controls;

/// <summary>
/// The controls a PC player expects for each of the game's <see cref="InputNames"/>. The shipped file in
/// content/input says the same; these stand in when that file is missing or broken. The boot hands them
/// to the engine as its built-in bindings.
/// </summary>
public static class GameBindings
{
    /// <summary>Every binding the game reads, as a PC player expects it.</summary>
    public static InputBindings Create()
    {
        var b = new InputBindings();
        b.SetAxis(new AxisBinding(InputNames.Horizontal)
        {
            PositiveKeys = [Key.D, Key.Right], NegativeKeys = [Key.A, Key.Left],
            PositiveButtons = [GamepadButton.DPadRight], NegativeButtons = [GamepadButton.DPadLeft],
            GamepadAxes = [new(GamepadAxis.LeftX)],
        });
        b.SetAxis(new AxisBinding(InputNames.Vertical)
        {
            PositiveKeys = [Key.W, Key.Up], NegativeKeys = [Key.S, Key.Down],
            PositiveButtons = [GamepadButton.DPadUp], NegativeButtons = [GamepadButton.DPadDown],
            GamepadAxes = [new(GamepadAxis.LeftY)],
        });
        b.SetAxis(new AxisBinding(InputNames.MouseX) { Mouse = MouseAxis.X, MouseScale = 0.1f });
        // Screen y grows downwards; looking up is positive.
        b.SetAxis(new AxisBinding(InputNames.MouseY) { Mouse = MouseAxis.Y, MouseScale = -0.1f });
        b.SetAxis(new AxisBinding(InputNames.MouseScrollWheel) { Mouse = MouseAxis.Wheel, MouseScale = 0.1f });
        // The right stick has names of its own instead of joining Mouse X and Mouse Y, so code
        // that wants both ways of looking has to read both pairs.
        b.SetAxis(new AxisBinding(InputNames.LookX) { GamepadAxes = [new(GamepadAxis.RightX)] });
        b.SetAxis(new AxisBinding(InputNames.LookY) { GamepadAxes = [new(GamepadAxis.RightY)] });
        // Takes the same keys and stick as Horizontal, without the D-pad. Being a separate axis,
        // its Sensitivity and Gravity can be tuned without changing how Horizontal responds.
        b.SetAxis(new AxisBinding(InputNames.Steering)
        {
            PositiveKeys = [Key.D, Key.Right], NegativeKeys = [Key.A, Key.Left],
            GamepadAxes = [new(GamepadAxis.LeftX)],
            Sensitivity = 2.5f, Gravity = 3.5f,
        });
        // Both triggers feed this one axis: the right one counts upwards and the left one, being
        // inverted, downwards, so a left pull of 0.6 counts as -0.6. The same pulls also read as
        // Fire1 and Fire2 below.
        b.SetAxis(new AxisBinding(InputNames.Throttle)
        {
            PositiveKeys = [Key.W, Key.Up], NegativeKeys = [Key.S, Key.Down],
            GamepadAxes = [new(GamepadAxis.RightTrigger), new(GamepadAxis.LeftTrigger, Inverted: true)],
            DeadZone = 0.05f, Snap = false,
        });

        b.SetButton(new ButtonBinding(InputNames.Jump) { Keys = [Key.Space], GamepadButtons = [GamepadButton.South] });
        b.SetButton(new ButtonBinding(InputNames.Fire1) { MouseButtons = [MouseButton.Left], GamepadButtons = [GamepadButton.RightTrigger] });
        b.SetButton(new ButtonBinding(InputNames.Fire2) { MouseButtons = [MouseButton.Right], GamepadButtons = [GamepadButton.LeftTrigger] });
        b.SetButton(new ButtonBinding(InputNames.NextWeapon) { Keys = [Key.Q], MouseButtons = [MouseButton.Middle], GamepadButtons = [GamepadButton.North, GamepadButton.RightShoulder] });
        b.SetButton(new ButtonBinding(InputNames.Run) { Keys = [Key.LeftShift, Key.RightShift], GamepadButtons = [GamepadButton.LeftStick] });
        b.SetButton(new ButtonBinding(InputNames.Walk) { Keys = [Key.LeftControl, Key.C] });
        b.SetButton(new ButtonBinding(InputNames.EnterVehicle) { Keys = [Key.F], GamepadButtons = [GamepadButton.West] });
        b.SetButton(new ButtonBinding(InputNames.Quest) { Keys = [Key.J], GamepadButtons = [GamepadButton.Back] });
        // Shares Space and the South button with Jump, so one press raises both names.
        b.SetButton(new ButtonBinding(InputNames.Handbrake) { Keys = [Key.Space], GamepadButtons = [GamepadButton.South] });
        b.SetButton(new ButtonBinding(InputNames.Horn) { Keys = [Key.H], GamepadButtons = [GamepadButton.LeftStick] });
        b.SetButton(new ButtonBinding(InputNames.Submit) { Keys = [Key.Enter, Key.KeypadEnter], GamepadButtons = [GamepadButton.South] });
        b.SetButton(new ButtonBinding(InputNames.Cancel) { Keys = [Key.Escape], GamepadButtons = [GamepadButton.East] });
        // Escape raises Cancel as well as Pause, while on a gamepad the two are apart, on East and
        // Start.
        b.SetButton(new ButtonBinding(InputNames.Pause) { Keys = [Key.Escape, Key.P], GamepadButtons = [GamepadButton.Start] });
        b.SetButton(new ButtonBinding(InputNames.UseAid) { Keys = [Key.D8] });
        b.SetButton(new ButtonBinding(InputNames.UseEnergetic) { Keys = [Key.D9] });
        b.SetButton(new ButtonBinding(InputNames.CameraZoom) { Keys = [Key.LeftAlt, Key.RightAlt] });
        return b;
    }
}
