/*
 * Renders the calm and action music to two WAV files in a given folder, printing each path with
 * its length. The exit code is 0 when both are written and 1 at the first failure.
 */
using Overcity.Engine.Audio;
using Overcity.Game.Ui.Settings;

namespace Overcity.Cli;

/// <summary>Writes the game's music loops as WAV files, to listen to or check outside the game.</summary>
public static class MusicCommand
{
    public static int Run(string folder, TextWriter output, TextWriter error)
    {
        // Done before composing, so an unusable folder ends the command early; an existing folder
        // is no error.
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.WriteLine($"Cannot write to \"{folder}\": {e.Message}");
            return 1;
        }
        var (calm, action) = MusicComposer.Clips(MusicComposer.Calm(), MusicComposer.Action());
        foreach (var (clip, name) in new[] { (calm, "music-calm.wav"), (action, "music-action.wav") })
        {
            var path = Path.Combine(folder, name);
            // A failure on the second file leaves the first on disk.
            if (!WavFile.Save(clip, path)) { error.WriteLine($"Could not write {path}."); return 1; }
            output.WriteLine($"{path}: {clip.Length:0.00} s");
        }
        return 0;
    }
}
