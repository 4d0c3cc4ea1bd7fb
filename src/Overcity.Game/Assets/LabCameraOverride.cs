using System.Globalization;
using System.Numerics;
using Overcity.Engine.Platform;

namespace Overcity.Game.Assets;

/// <summary>
/// In developer mode, OVERCITY_LAB_EYE and OVERCITY_LAB_LOOK ("x,y,z") hold a lab's camera still for
/// close-ups and pictures; null when not set, unreadable, or not in developer mode.
/// </summary>
public static class LabCameraOverride
{
    public static Vector3? Eye => Read("OVERCITY_LAB_EYE");
    public static Vector3? Look => Read("OVERCITY_LAB_LOOK");

    private static Vector3? Read(string variable) =>
        Application.DeveloperMode ? ParseVector(Environment.GetEnvironmentVariable(variable)) : null;

    public static Vector3? ParseVector(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var p = text.Split(',');
        var inv = CultureInfo.InvariantCulture;
        if (p.Length == 3 && float.TryParse(p[0], inv, out float x) && float.TryParse(p[1], inv, out float y) && float.TryParse(p[2], inv, out float z))
            return new Vector3(x, y, z);
        return null;
    }
}
