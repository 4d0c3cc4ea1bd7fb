using System.Globalization;
using System.Reflection;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;

namespace Overcity.Cli;

/// <summary>
/// Recorded sessions: <c>--record</c> writes every input of a run as an input script with what it was
/// recorded on in its header; <c>--input</c> of such a script takes the seed, scene and length from
/// that header where the command line leaves them out, so the script alone replays the run.
/// </summary>
public static class Sessions
{
    public const string SeedKey = "seed", SceneKey = "scene", FramesKey = "frames", BuildKey = "build", AppKey = "app";

    /// <summary>The run's options with the seed, scene and frame count a recorded script names, where none were given.</summary>
    public static LaunchOptions FillFromHeader(LaunchOptions options, InputScript script)
    {
        if (!options.SeedGiven && ulong.TryParse(script.HeaderValue(SeedKey), NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
            options = options with { Seed = seed, SeedGiven = true };
        if (options.Scene is null && script.HeaderValue(SceneKey) is { Length: > 0 } scene)
            options = options with { Scene = scene };
        if (options.Frames is null && long.TryParse(script.HeaderValue(FramesKey), NumberStyles.None, CultureInfo.InvariantCulture, out long frames) && frames > 0)
            options = options with { Frames = frames };
        return options;
    }

    /// <summary>Says what is replayed, and warns where the command line overrides what the session was recorded on.</summary>
    public static void NoteHeader(InputScript script, LaunchOptions options)
    {
        string? seed = script.HeaderValue(SeedKey), scene = script.HeaderValue(SceneKey), build = script.HeaderValue(BuildKey);
        if (seed is null && scene is null) return;
        Log.Info($"[Replay] Replaying a session recorded with seed {seed ?? "?"} in {scene ?? "the first scene"}{(build is null ? "" : " by build " + build)}.");
        if (seed is not null && seed != options.Seed.ToString(CultureInfo.InvariantCulture))
            Log.Warning($"[Replay] The session was recorded with seed {seed}, this run uses {options.Seed}: it will not replay the same.");
        if (scene is not null && options.Scene is not null && !string.Equals(scene, options.Scene, StringComparison.OrdinalIgnoreCase))
            Log.Warning($"[Replay] The session was recorded in {scene}, this run starts in {options.Scene}: it will not replay the same.");
        if (build is not null && build != Build)
            Log.Info($"[Replay] The session was recorded by build {build}, this is {Build}; a change to the game may change the replay.");
    }

    /// <summary>This build's version and commit, as the executable was stamped.</summary>
    public static string Build { get; } =
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? Assembly.GetEntryAssembly()?.GetName().Version?.ToString() ?? "unknown";

    /// <summary>A session being recorded: wraps the run's input device and writes the script when the run ends.</summary>
    public sealed class Recording(LaunchOptions options, string appName)
    {
        private InputRecorder? recorder;

        public IInputDevice Wrap(IInputDevice device) => recorder = new InputRecorder(device);

        /// <summary>Writes the session; false (with its error line) when the file could not be written.</summary>
        public bool Save()
        {
            var path = options.RecordPath!;
            if (recorder is null)
            {
                Log.Warning($"[Replay] Nothing was recorded to \"{path}\": the run ended before its input started.");
                return true;
            }
            var header = new List<KeyValuePair<string, string>>
            {
                new(AppKey, appName),
                new(BuildKey, Build),
                new(SeedKey, options.Seed.ToString(CultureInfo.InvariantCulture)),
                new(FramesKey, recorder.LastFrame.ToString(CultureInfo.InvariantCulture)),
            };
            if (options.Scene is not null) header.Insert(2, new(SceneKey, options.Scene));
            try
            {
                InputScriptWriter.WriteFile(path, recorder.Script, header);
                Log.Info($"[Replay] Recorded {recorder.Script.Count} input events over {recorder.LastFrame} frames to \"{path}\"; play them with --input.");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"[Replay] The session could not be written to \"{path}\" ({e.Message}).");
                return false;
            }
        }
    }
}
