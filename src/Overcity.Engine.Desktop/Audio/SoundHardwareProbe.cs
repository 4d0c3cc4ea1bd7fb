namespace Overcity.Engine.Desktop.Audio;

/// <summary>
/// Tells, before the audio library is started, whether this Linux machine plainly has no way to play
/// sound: no sound card, no sound server and no ALSA configuration. Starting the library there only
/// fills the console with driver errors, so the game skips it and runs silent.
/// </summary>
internal static class SoundHardwareProbe
{
    public static bool PlainlyHasNoSound()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            const string cards = "/proc/asound/cards";
            bool noCards = !File.Exists(cards) || File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
            if (!noCards) return false;
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (File.Exists(Path.Combine(home, ".asoundrc")) || File.Exists("/etc/asound.conf")) return false;
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // when unsure, let the library try
        }
    }
}
