using System.Globalization;

namespace Overcity.Engine.Platform;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public string? Scene { get; init; }
    public ulong Seed { get; init; }
    /// <summary>Whether --seed was given (a replayed session otherwise takes the seed it was recorded with).</summary>
    public bool SeedGiven { get; init; }
    public string? DataDir { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>A script of timed inputs that plays instead of the keyboard, mouse and gamepad, at 1/60 s a frame.</summary>
    public string? InputPath { get; init; }
    /// <summary>Writes every input event of the run, with its frame, to this file as an input script.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Prints the simulation's state hash when the run ends.</summary>
    public bool StateHash { get; init; }
    /// <summary>Prints the state hash every this many frames as well (and at the end).</summary>
    public long? StateHashEvery { get; init; }
    public bool Dev { get; init; }
    /// <summary>A windowed run prints every log line to the console, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    public bool Help { get; init; }
    /// <summary>Window size in pixels when given; <see cref="WindowWidth"/> and <see cref="WindowHeight"/> fill in the usual size.</summary>
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int WindowWidth => Width ?? Screen.DefaultWidth;
    public int WindowHeight => Height ?? Screen.DefaultHeight;
    /// <summary>Arguments after "prefs": the support command on the store.</summary>
    public string[]? PrefsArgs { get; init; }

    /// <summary>Folder after "music": write the game's music loops there as WAV files.</summary>
    public string? MusicFolder { get; init; }
}

/// <summary>
/// Parses the command line; unknown or malformed arguments are reported, never guessed. The usage text
/// belongs to the executable, which knows its name and its scenes.
/// </summary>
public static class CommandLine
{
    private const int MinWidth = 320, MinHeight = 240, MaxSide = 16384;

    private static bool TryPixels(string? text, int min, out int pixels) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out pixels) && pixels >= min && pixels <= MaxSide;

    /// <summary>The options, or an error message for the user.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--dev": o = o with { Dev = true }; break;
                case "--verbose": o = o with { Verbose = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--frames":
                    {
                        var v = Next();
                        if (v is null || !long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
                            return (null, "--frames needs a positive whole number.");
                        o = o with { Frames = n };
                        break;
                    }
                case "--seed":
                    {
                        var v = Next();
                        if (v is null || !ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s))
                            return (null, "--seed needs a whole number of 0 or more.");
                        o = o with { Seed = s, SeedGiven = true };
                        break;
                    }
                case "--scene":
                    {
                        var v = Next();
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return (null, "--scene needs a scene name.");
                        o = o with { Scene = v };
                        break;
                    }
                case "--data-dir":
                    {
                        var v = Next();
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return (null, "--data-dir needs a folder.");
                        o = o with { DataDir = v };
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Next();
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return (null, "--screenshot needs a file path.");
                        o = o with { ScreenshotPath = v };
                        break;
                    }
                case "--input":
                    {
                        var v = Next();
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return (null, "--input needs a script file.");
                        o = o with { InputPath = v };
                        break;
                    }
                case "--record":
                    {
                        var v = Next();
                        if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return (null, "--record needs a file to write the session to.");
                        o = o with { RecordPath = v };
                        break;
                    }
                case "--state-hash": o = o with { StateHash = true }; break;
                case "--state-hash-every":
                    {
                        var v = Next();
                        if (v is null || !long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0)
                            return (null, "--state-hash-every needs a positive whole number of frames.");
                        o = o with { StateHash = true, StateHashEvery = n };
                        break;
                    }
                case "--width":
                    {
                        if (!TryPixels(Next(), MinWidth, out int w)) return (null, $"--width needs a whole number of pixels from {MinWidth} to {MaxSide}.");
                        o = o with { Width = w };
                        break;
                    }
                case "--height":
                    {
                        if (!TryPixels(Next(), MinHeight, out int h)) return (null, $"--height needs a whole number of pixels from {MinHeight} to {MaxSide}.");
                        o = o with { Height = h };
                        break;
                    }
                case "music":
                    if (i + 1 >= args.Count) return (null, "music needs a folder to write the loops to.");
                    return (o with { MusicFolder = args[i + 1] }, null);
                case "prefs":
                    return (o with { PrefsArgs = args.Skip(i + 1).ToArray() }, null);
                default:
                    return (null, $"Unknown argument \"{Diagnostics.LogText.Value(a)}\". Try --help.");
            }
        }
        return (o, null);
    }
}
