namespace Overcity.Cli;

/// <summary>What --help prints: the executable's own options, under the game's name (the generic parsing is the engine's).</summary>
public static class Usage
{
    public static string Text(string program) => $"""
        Usage: {program} [options]
               {program} [--data-dir DIR] prefs list|get KEY|set KEY VALUE [--int|--float|--string]|delete KEY
               {program} music FOLDER   (writes the music loops as WAV files)

        Options:
          --headless          run without a window, renderer or sound (1/60 s of game time per frame)
          --frames N          stop after N frames
          --scene NAME        start in the named scene
          --seed N            seed of the simulation's random stream (default 0)
          --data-dir DIR      folder for preferences and logs (default $XDG_DATA_HOME/{program})
          --screenshot PATH   write a PNG of the last frame (windowed runs)
          --input FILE        play a script of timed inputs instead of the keyboard and mouse (1/60 s a frame)
          --width W           window width in pixels (default 1280)
          --height H          window height in pixels (default 720)
          --dev               developer shortcuts on
          --help              this text
        """;
}
