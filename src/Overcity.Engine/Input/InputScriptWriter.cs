using System.Globalization;
using System.Text;

namespace Overcity.Engine.Input;

/// <summary>
/// Writes recorded input events as an input script (<see cref="InputScript"/>): one event per line at its
/// frame, every number written so it reads back to the same bits, and header lines saying what the
/// session was recorded on. Played with <c>--input</c>, the script drives the game through the same
/// device states frame for frame.
/// </summary>
public static class InputScriptWriter
{
    public static string Write(IEnumerable<InputEvent> events, IEnumerable<KeyValuePair<string, string>> header)
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in header)
        {
            if (name.Length == 0 || name.Any(char.IsWhiteSpace)) throw new ArgumentException($"\"{name}\" cannot name a header line.", nameof(header));
            sb.Append("# @").Append(name).Append(' ').Append(value.ReplaceLineEndings(" ")).Append('\n');
        }
        foreach (var e in events) sb.Append(Line(e)).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the script to <paramref name="path"/> through a temporary file, so a crash never leaves half a script.</summary>
    public static void WriteFile(string path, IEnumerable<InputEvent> events, IEnumerable<KeyValuePair<string, string>> header)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".part";
        File.WriteAllText(temp, Write(events, header), new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    public static string Line(in InputEvent e)
    {
        string at = e.Frame.ToString(CultureInfo.InvariantCulture) + "f ";
        return at + e.Kind switch
        {
            InputEventKind.KeyDown => "press " + KeyName(e.Code),
            InputEventKind.KeyUp => "release " + KeyName(e.Code),
            InputEventKind.KeyTap => "tap " + KeyName(e.Code),
            InputEventKind.KeyRepeat => "repeat " + KeyName(e.Code),
            InputEventKind.MouseDown => "press Mouse." + (MouseButton)e.Code,
            InputEventKind.MouseUp => "release Mouse." + (MouseButton)e.Code,
            InputEventKind.MouseTap => "tap Mouse." + (MouseButton)e.Code,
            InputEventKind.PadDown => "press Pad." + (GamepadButton)e.Code,
            InputEventKind.PadUp => "release Pad." + (GamepadButton)e.Code,
            InputEventKind.PadTap => "tap Pad." + (GamepadButton)e.Code,
            InputEventKind.PadAxis => $"axis Pad.{(GamepadAxis)e.Code} {Number(e.X)}",
            InputEventKind.PadConnected => e.Code != 0 ? "pad connected" : "pad disconnected",
            InputEventKind.MouseMove => $"mouse move {Number(e.X)} {Number(e.Y)}",
            InputEventKind.MouseTo => $"mouse to {Number(e.X)} {Number(e.Y)}",
            InputEventKind.MousePlace => $"mouse place {Number(e.X)} {Number(e.Y)}",
            InputEventKind.Wheel => "scroll " + Number(e.X),
            InputEventKind.Type => "chars " + string.Join(' ', (e.Text ?? "").EnumerateRunes().Select(r => r.Value.ToString(CultureInfo.InvariantCulture))),
            InputEventKind.Focus => e.Code != 0 ? "focus on" : "focus off",
            _ => throw new ArgumentOutOfRangeException(nameof(e), e.Kind, "not an input event kind"),
        };
    }

    private static string KeyName(int code) =>
        Enum.IsDefined((Key)code) && code != (int)Key.None ? ((Key)code).ToString() : throw new ArgumentOutOfRangeException(nameof(code), code, "not a key");

    /// <summary>
    /// The shortest digits that read back to the same float, written out without an exponent (scripts
    /// take plain decimals only): 7E-07 becomes 0.0000007.
    /// </summary>
    public static string Number(float v)
    {
        string r = v.ToString("R", CultureInfo.InvariantCulture);
        int e = r.IndexOfAny(['E', 'e']);
        if (e < 0) return r;
        int exponent = int.Parse(r.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        string mantissa = r[..e];
        string sign = mantissa.StartsWith('-') ? "-" : "";
        if (sign.Length > 0) mantissa = mantissa[1..];
        int point = mantissa.IndexOf('.');
        string digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        int intDigits = (point < 0 ? mantissa.Length : point) + exponent;
        string plain = intDigits <= 0
            ? "0." + new string('0', -intDigits) + digits
            : intDigits >= digits.Length
                ? digits + new string('0', intDigits - digits.Length)
                : digits[..intDigits] + "." + digits[intDigits..];
        return sign + plain;
    }
}
