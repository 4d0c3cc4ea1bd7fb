using Overcity.Engine.Diagnostics;
using Overcity.Engine.Storage;

namespace Overcity.Game.Hero.Controls;

/// <summary>
/// The player's control settings, kept in the preference store. Reads come from the store's copy in
/// memory, so the camera and the touch controls read them every frame and a change in a settings screen
/// takes effect at once. A value outside its range (a hand-edited or corrupt store) reads as the nearest
/// sane value, with one log line.
/// </summary>
public static class ControlSettings
{
    public const string MouseSensitivityKey = "MouseSensitivity";
    public const string InvertMouseYKey = "InvertMouseY";
    public const string ShowTouchControlsKey = "ShowTouchControls";

    public const float DefaultMouseSensitivity = 1f;
    public const float MinMouseSensitivity = 0.1f;
    public const float MaxMouseSensitivity = 5f;

    /// <summary>The bad value last reported (a number's bits, or a text), so a value read every frame is reported once.</summary>
    private static int? lastReportedSensitivity;
    private static string? lastReportedSensitivityText;

    /// <summary>Multiplies mouse and gamepad look speed; 1 as shipped.</summary>
    public static float MouseSensitivity
    {
        get
        {
            float v = PrefStore.GetFloat(MouseSensitivityKey, float.NaN);
            if (float.IsNaN(v) && PrefStore.HasKey(MouseSensitivityKey))
            {
                // "prefs set MouseSensitivity 2" stores a whole number; it means the same.
                const int NotWhole = int.MinValue;
                int whole = PrefStore.GetInt(MouseSensitivityKey, NotWhole);
                if (whole != NotWhole) v = whole;
                else if (PrefStore.GetString(MouseSensitivityKey, "") is { Length: > 0 } text) return ReportText(text);
            }
            else if (float.IsNaN(v)) return DefaultMouseSensitivity;
            if (float.IsFinite(v) && v >= MinMouseSensitivity && v <= MaxMouseSensitivity) return v;
            float safe = float.IsFinite(v) ? Math.Clamp(v, MinMouseSensitivity, MaxMouseSensitivity) : DefaultMouseSensitivity;
            int bits = BitConverter.SingleToInt32Bits(v);
            if (lastReportedSensitivity != bits)
            {
                lastReportedSensitivity = bits;
                lastReportedSensitivityText = null;
                Log.Warning($"[Controls] The mouse sensitivity {v} is out of range; using {safe}.");
            }
            return safe;
        }
        set => PrefStore.SetFloat(MouseSensitivityKey, float.IsFinite(value) ? Math.Clamp(value, MinMouseSensitivity, MaxMouseSensitivity) : DefaultMouseSensitivity);
    }

    private static float ReportText(string text)
    {
        if (lastReportedSensitivityText != text)
        {
            lastReportedSensitivityText = text;
            lastReportedSensitivity = null;
            Log.Warning($"[Controls] The mouse sensitivity \"{text}\" is not a number; using {DefaultMouseSensitivity}.");
        }
        return DefaultMouseSensitivity;
    }

    /// <summary>Pushing the mouse forward looks down instead of up.</summary>
    public static bool InvertMouseY
    {
        get => PrefStore.GetInt(InvertMouseYKey, 0) != 0;
        set => PrefStore.SetInt(InvertMouseYKey, value ? 1 : 0);
    }

    /// <summary>The on-screen stick and buttons are shown (off on desktop unless the player turns them on).</summary>
    public static bool ShowTouchControls
    {
        get => PrefStore.GetInt(ShowTouchControlsKey, 0) != 0;
        set => PrefStore.SetInt(ShowTouchControlsKey, value ? 1 : 0);
    }
}
