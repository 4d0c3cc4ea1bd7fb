namespace Overcity.Game.Controls;

/// <summary>
/// The names of the game's axes and buttons, as game code asks for them and as the bindings files
/// (content/input/bindings.json and the player's bindings.json) store them. Change none: players'
/// files rely on them.
/// </summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";
    public const string LookX = "Look X";
    public const string LookY = "Look Y";
    public const string Steering = "Steering";
    public const string Throttle = "Throttle";

    public const string Jump = "Jump";
    public const string Fire1 = "Fire1";
    public const string Fire2 = "Fire2";
    public const string NextWeapon = "NextWeapon";
    public const string Run = "Run";
    public const string Walk = "Walk";
    public const string EnterVehicle = "EnterVehicle";
    public const string Quest = "Quest";
    public const string Handbrake = "Handbrake";
    public const string Horn = "Horn";
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
    public const string Pause = "Pause";
    public const string UseAid = "UseAid";
    public const string UseEnergetic = "UseEnergetic";
    /// <summary>Held, the mouse wheel zooms the view; without it the wheel steps through the weapons.</summary>
    public const string CameraZoom = "CameraZoom";
}
