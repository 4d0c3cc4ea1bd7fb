/*
 * Builds the input map that the engine tests play with. The module initializer of this assembly
 * hands Create to the engine as a factory, and each call builds a new, independent set. Axes join
 * keys, pad buttons, sticks, triggers or the mouse under one name, while buttons list alternative
 * inputs for one action. Tests look both up by these names, so renaming one breaks its readers.
 */
using Overcity.Engine.Input;

namespace Overcity.Engine.Tests.Input;

/// <summary>
/// The bindings of the sample game these tests play: a mover, a camera, a few buttons. Handed to the
/// engine before any test runs, as a game does at boot.
/// </summary>
internal static class SampleBindings
{
    public static InputBindings Create()
    {
        var b = new InputBindings();
        // Keys, D-pad and left stick all feed the same axis, so a mover reads one value whichever
        // device is in use.
        b.SetAxis(new AxisBinding("Horizontal")
        {
            PositiveKeys = [Key.D, Key.Right], NegativeKeys = [Key.A, Key.Left],
            PositiveButtons = [GamepadButton.DPadRight], NegativeButtons = [GamepadButton.DPadLeft],
            GamepadAxes = [new(GamepadAxis.LeftX)],
        });
        b.SetAxis(new AxisBinding("Vertical")
        {
            PositiveKeys = [Key.W, Key.Up], NegativeKeys = [Key.S, Key.Down],
            PositiveButtons = [GamepadButton.DPadUp], NegativeButtons = [GamepadButton.DPadDown],
            GamepadAxes = [new(GamepadAxis.LeftY)],
        });
        b.SetAxis(new AxisBinding("Mouse X") { Mouse = MouseAxis.X, MouseScale = 0.1f });
        // Screen y grows downwards; looking up is positive.
        b.SetAxis(new AxisBinding("Mouse Y") { Mouse = MouseAxis.Y, MouseScale = -0.1f });
        b.SetAxis(new AxisBinding("Mouse ScrollWheel") { Mouse = MouseAxis.Wheel, MouseScale = 0.1f });
        b.SetAxis(new AxisBinding("Look X") { GamepadAxes = [new(GamepadAxis.RightX)] });
        b.SetAxis(new AxisBinding("Look Y") { GamepadAxes = [new(GamepadAxis.RightY)] });
        // Shares its keys and stick with Horizontal but sets its own Sensitivity and Gravity, so a
        // car can answer differently from a walker to the same key.
        b.SetAxis(new AxisBinding("Steering")
        {
            PositiveKeys = [Key.D, Key.Right], NegativeKeys = [Key.A, Key.Left],
            GamepadAxes = [new(GamepadAxis.LeftX)],
            Sensitivity = 2.5f, Gravity = 3.5f,
        });
        // The two triggers work against each other: the right one counts forwards and the left
        // one, inverted, backwards. Fire1 and Fire2 read the same triggers as buttons.
        b.SetAxis(new AxisBinding("Throttle")
        {
            PositiveKeys = [Key.W, Key.Up], NegativeKeys = [Key.S, Key.Down],
            GamepadAxes = [new(GamepadAxis.RightTrigger), new(GamepadAxis.LeftTrigger, Inverted: true)],
            DeadZone = 0.05f, Snap = false,
        });

        // One input may serve several actions. Space and the South button mean both Jump and
        // Handbrake, South is also Submit, and Escape is both Cancel and Pause, so the reader has
        // to know which action applies at the moment.
        b.SetButton(new ButtonBinding("Jump") { Keys = [Key.Space], GamepadButtons = [GamepadButton.South] });
        b.SetButton(new ButtonBinding("Fire1") { MouseButtons = [MouseButton.Left], GamepadButtons = [GamepadButton.RightTrigger] });
        b.SetButton(new ButtonBinding("Fire2") { MouseButtons = [MouseButton.Right], GamepadButtons = [GamepadButton.LeftTrigger] });
        b.SetButton(new ButtonBinding("NextWeapon") { Keys = [Key.Q], MouseButtons = [MouseButton.Middle], GamepadButtons = [GamepadButton.North, GamepadButton.RightShoulder] });
        b.SetButton(new ButtonBinding("Run") { Keys = [Key.LeftShift, Key.RightShift], GamepadButtons = [GamepadButton.LeftStick] });
        // Walk has no pad button, and neither do UseAid, UseEnergetic and CameraZoom; they can be
        // reached from the keyboard only.
        b.SetButton(new ButtonBinding("Walk") { Keys = [Key.LeftControl, Key.C] });
        b.SetButton(new ButtonBinding("EnterVehicle") { Keys = [Key.F], GamepadButtons = [GamepadButton.West] });
        b.SetButton(new ButtonBinding("Quest") { Keys = [Key.J], GamepadButtons = [GamepadButton.Back] });
        b.SetButton(new ButtonBinding("Handbrake") { Keys = [Key.Space], GamepadButtons = [GamepadButton.South] });
        b.SetButton(new ButtonBinding("Horn") { Keys = [Key.H], GamepadButtons = [GamepadButton.LeftStick] });
        b.SetButton(new ButtonBinding("Submit") { Keys = [Key.Enter, Key.KeypadEnter], GamepadButtons = [GamepadButton.South] });
        b.SetButton(new ButtonBinding("Cancel") { Keys = [Key.Escape], GamepadButtons = [GamepadButton.East] });
        b.SetButton(new ButtonBinding("Pause") { Keys = [Key.Escape, Key.P], GamepadButtons = [GamepadButton.Start] });
        b.SetButton(new ButtonBinding("UseAid") { Keys = [Key.D8] });
        b.SetButton(new ButtonBinding("UseEnergetic") { Keys = [Key.D9] });
        b.SetButton(new ButtonBinding("CameraZoom") { Keys = [Key.LeftAlt, Key.RightAlt] });
        return b;
    }
}
