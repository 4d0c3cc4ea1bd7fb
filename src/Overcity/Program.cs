using Overcity.Engine.Core;
using Overcity.Engine.Desktop;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Input;
using Overcity.Engine.Platform;
using Overcity.Engine.Storage;
using Overcity.Cli;
using Overcity.Game.Boot;

namespace Overcity;

public static class Program
{
    /// <summary>The game, as this host runs it.</summary>
    private static GameContent Game => GameBoot.Content;

    public static int Main(string[] args)
    {
        // A file-size limit makes a write fail (and be reported) instead of killing the process.
        FileSizeSignal.Ignore();
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage.Text(Game));
            return 0;
        }

        if (options.MusicFolder is { } musicFolder) return MusicCommand.Run(musicFolder, Console.Out, Console.Error);

        UserData.Configure(Game.AppName, options.DataDir);
        Resources.UseFolderFromEnvironment(Game.AppName);
        if (options.PrefsArgs is { } prefsArgs)
            return PrefsCommand.Run(prefsArgs, UserData.Folder, Console.Out, Console.Error, Game.AppName, Game.PrefKinds);

        // Read before anything starts, so a script with a mistake changes nothing (no folder, no log, no run).
        InputScript? script = null;
        if (options.InputPath is { } inputPath)
        {
            script = InputScript.Load(inputPath);
            if (!script.IsValid)
            {
                Console.Error.WriteLine(script.Describe(inputPath));
                Console.Error.WriteLine("Nothing was run.");
                return 2;
            }
            options = Sessions.FillFromHeader(options, script);
        }

        // A picture that cannot be written fails the run before it starts, with one line.
        if (!options.Headless && options.ScreenshotPath is { } shotPath && ScreenshotTarget.Problem(shotPath) is { } shotProblem)
        {
            Console.Error.WriteLine(shotProblem + " Nothing was run.");
            return 2;
        }

        // The console log first, so a data folder that cannot be made is reported, not fatal.
        // A windowed run keeps the console for warnings and errors; headless runs (tools, tests) and --verbose print every line.
        LogSetup.Start(UserData.Folder, Game.AppName, console: true, options.Headless || options.Verbose ? LogLevel.Info : LogLevel.Warning);
        UserData.EnsureFolder();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // Preferences are already on disk (each write is durable); leave a trace of why we died.
            if (e.ExceptionObject is Exception ex) Log.Exception(ex, "[Overcity] Unhandled exception");
            LogSetup.Stop();
        };
        // A signal asks the game to quit like the player would, so the quit-time saves still run.
        using var signals = QuitSignals.Install();
        try
        {
            return RunGame(options, script);
        }
        finally
        {
            PrefStore.Close();
            LogSetup.Stop();
        }
    }

    private static int RunGame(LaunchOptions options, InputScript? script)
    {
        var recording = options.RecordPath is null ? null : new Sessions.Recording(options, Game.AppName);
        int code = 1;
        try
        {
            code = RunWorld(options, script, recording);
        }
        finally
        {
            // A recording asked for and not written fails the run (its error line says why).
            if (recording?.Save() == false && code == 0) code = 1;
        }
        return code;
    }

    private static int RunWorld(LaunchOptions options, InputScript? script, Sessions.Recording? recording)
    {
        Application.DeveloperMode = options.Dev;
        StrictMode.On = options.Dev;
        PrefStore.Open(UserData.Folder);

        Game.Install();
        using var world = new World(options.Seed);
        if (!Game.Start(world, options.Scene)) return 2;
        var hashes = options.StateHash ? world.AddSystem(new StateHashReporter(Console.Out, options.StateHashEvery ?? 0)) : null;
        if (script is not null) Sessions.NoteHeader(script, options);

        if (!options.Headless)
        {
            Application.IsHeadless = false;
            var stored = Overcity.Game.Ui.Settings.GameSettings.StoredDisplay;
            var desktop = new DesktopHost(new DesktopOptions
            {
                Width = options.Width ?? stored.Width,
                Height = options.Height ?? stored.Height,
                Title = Game.Title,
                Frames = (int)Math.Min(options.Frames ?? 0, int.MaxValue),
                ScreenshotPath = options.ScreenshotPath,
                Dev = options.Dev,
                // The player's stored window settings; antialiasing comes with the quality level and needs a new window.
                InitialMode = stored with { Width = options.Width ?? stored.Width, Height = options.Height ?? stored.Height },
                VSync = Overcity.Game.Ui.Settings.GameSettings.VSync,
                FrameCap = Overcity.Game.Ui.Settings.GameSettings.FrameCap,
                Antialiasing = Overcity.Engine.Rendering.QualitySettings.Current.Msaa > 0,
                // A script drives the window's game instead of the keyboard and mouse, at 1/60 s a frame.
                // A recorded session runs 1/60 s a frame as well, so its replay steps the very same frames.
                DevicesInstaller = w =>
                {
                    if (script is null && recording is null)
                    {
                        DesktopDevices.Install(w, options.Dev, UserData.Folder);
                        return;
                    }
                    IInputDevice device = script is not null ? script.CreateDevice() : new Overcity.Engine.Desktop.Input.RaylibInputDevice();
                    DesktopDevices.InstallScripted(w, options.Dev, UserData.Folder, recording?.Wrap(device) ?? device);
                },
                FixedFrameSeconds = script is null && recording is null ? null : HeadlessHost.FrameSeconds,
                GlyphTexts = Game.GlyphTexts,
                FontFile = Game.InterfaceFont(),
            });
            if (script is not null) ReportScript(script, options);
            int code = desktop.Run(world);
            Console.WriteLine(WithCensus(desktop.Stats.Summary(world.Clock.FrameTime)));
            hashes?.Report();
            return code;
        }

        if (options.ScreenshotPath is not null)
            Log.Warning($"[Overcity] No screenshot is written to \"{options.ScreenshotPath}\": a headless run draws nothing. Leave out --headless to get one.");
        // Layouts see the size a window would have had.
        Screen.SetSize(options.WindowWidth, options.WindowHeight);
        if (recording is null) HeadlessDevices.Install(world, options.Dev, UserData.Folder, script?.CreateDevice());
        else EngineDevices.Install(world, options.Dev, UserData.Folder, recording.Wrap(script?.CreateDevice() ?? new ScriptedInputDevice()), new Overcity.Engine.Audio.NullAudioDevice());
        if (script is not null) ReportScript(script, options);
        var host = new HeadlessHost();
        host.Run(world, options.Frames);
        Console.WriteLine(WithCensus(host.Stats.Summary(world.Clock.FrameTime)));
        hashes?.Report();
        return 0;
    }

    /// <summary>The summary line, followed by what lives in the level when it is a city ("... | 42 people, 18 cars driving, 9 parked").</summary>
    private static string WithCensus(string summary) =>
        Overcity.Game.City.CityCensus.Line() is { Length: > 0 } census ? $"{summary} | {census}" : summary;

    private static void ReportScript(InputScript script, LaunchOptions options)
    {
        Log.Info($"[Overcity] Playing {script.Events.Count} input events from \"{options.InputPath}\", the last at frame {script.LastFrame}.");
        if (options.Frames is { } frames && script.LastFrame > frames)
            Log.Warning($"[Overcity] The run stops after frame {frames}; the script's events after it are never played.");
    }
}
