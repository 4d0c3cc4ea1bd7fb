/*
 * Puts together the text that --help prints. Text fills a fixed layout with the program's name,
 * the scene names and the developer keys, the last two taken from the game's own lists so that the
 * help follows them. Wrapped and DeveloperKeyLines each return a block of finished lines for it,
 * and KeyName makes the key names readable.
 */
using System.Text;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Game.Controls;

namespace Overcity.Cli;

/// <summary>What --help prints: the executable's own options, under the game's name (the generic parsing is the engine's).</summary>
public static class Usage
{
    /// <summary>
    /// As wide as the column where the option descriptions start; the two have to change together.
    /// </summary>
    private const string Indent = "                      ";

    public static string Text(GameContent game)
    {
        string program = game.AppName;
        // The inserted blocks are not indented by the literal, so the helpers put the indent on
        // each of their lines. They also leave out the final line break, which the literal
        // supplies.
        return $"""
            Usage: {program} [options]
                   {program} [--data-dir DIR] prefs list|get KEY|set KEY VALUE [--int|--float|--string]|delete KEY
                   {program} music FOLDER   (writes the music loops as WAV files)

            Options:
              --headless          run without a window, renderer or sound (1/60 s of game time per frame)
              --frames N          stop after N frames
              --scene NAME        start in the named scene (any case will do); the scenes:
            {Wrapped(game.Scenes)}
              --seed N            seed of the simulation's random stream (default 0)
              --data-dir DIR      folder for preferences and logs (default $XDG_DATA_HOME/{program})
              --screenshot PATH   write a PNG of the last frame (windowed runs)
              --input FILE        play a script of timed inputs instead of the keyboard and mouse (1/60 s a frame)
              --record FILE       write every input of the run to FILE as such a script (a window then runs 1/60 s a frame too)
              --state-hash        print a hash of the simulation's state when the run ends
              --state-hash-every N  print it every N frames as well
              --width W           window width in pixels (default 1280)
              --height H          window height in pixels (default 720)
              --verbose           a windowed run prints every log line (by default only warnings and errors;
                                  headless runs and the log file keep every line)
              --dev               developer shortcuts on, exceptions in game code stop the run:
            {DeveloperKeyLines()}
              --help              this text
            """;
    }

    /// <summary>A key as the help prints it: "Page Up", "E".</summary>
    public static string KeyName(Key key)
    {
        var name = key.ToString();
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            // A space goes only between a small letter and a capital: "PageUp" becomes "Page Up",
            // while "F1" stays whole. The test for i > 0 also keeps the look back inside the
            // string.
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1])) sb.Append(' ');
            sb.Append(name[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Joins the names with commas into lines of at most 100 characters, indent included. An empty
    /// list gives the bare indent.
    /// </summary>
    private static string Wrapped(IReadOnlyList<string> names)
    {
        var sb = new StringBuilder();
        var line = new StringBuilder(Indent);
        for (int i = 0; i < names.Count; i++)
        {
            string word = names[i] + (i < names.Count - 1 ? "," : "");
            // The 1 is the space before the word: at 90 characters a 9-character word still fits
            // and a 10-character one wraps. A line holding only the indent is never broken, so an
            // overlong name gets a line to itself instead of leaving an empty one.
            if (line.Length > Indent.Length && line.Length + 1 + word.Length > 100)
            {
                sb.Append(line).Append('\n');
                line.Clear().Append(Indent);
            }
            if (line.Length > Indent.Length) line.Append(' ');
            line.Append(word);
        }
        return sb.Append(line).ToString();
    }

    private static string DeveloperKeyLines()
    {
        var keys = DeveloperKeys.All;
        // Pads to the longest name plus 3, so with "Page Up" (7) as the longest the descriptions
        // start 10 characters after the indent. The list must not be empty, because Max throws
        // then.
        int width = keys.Max(k => KeyName(k.Key).Length) + 3;
        var sb = new StringBuilder();
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(Indent).Append(KeyName(keys[i].Key).PadRight(width)).Append(keys[i].Does);
        }
        return sb.ToString();
    }
}
