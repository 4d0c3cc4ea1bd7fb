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
    public static int Main(string[] args)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        UserData.Configure(options.DataDir);
        if (options.PrefsArgs is { } prefsArgs)
            return PrefsCommand.Run(prefsArgs, UserData.Folder, Console.Out, Console.Error);

        // The console log first, so a data folder that cannot be made is reported, not fatal.
        LogSetup.Start(UserData.Folder, console: true);
        UserData.EnsureFolder();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // Preferences are already on disk (each write is durable); leave a trace of why we died.
            if (e.ExceptionObject is Exception ex) Log.Exception(ex, "[Overcity] Unhandled exception");
            LogSetup.Stop();
        };
        try
        {
            return RunGame(options);
        }
        finally
        {
            PrefStore.Close();
            LogSetup.Stop();
        }
    }

    private static int RunGame(LaunchOptions options)
    {
        Application.DeveloperMode = options.Dev;
        PrefStore.Open(UserData.Folder);

        using var world = new World(options.Seed);
        if (!GameBootstrap.Start(world, options.Scene)) return 2;

        if (!options.Headless)
        {
            Application.IsHeadless = false;
            var desktop = new DesktopHost(new DesktopOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Frames = (int)Math.Min(options.Frames ?? 0, int.MaxValue),
                ScreenshotPath = options.ScreenshotPath,
                Dev = options.Dev,
                DevicesInstaller = w => DesktopDevices.Install(w, options.Dev, UserData.Folder),
                // The demo's greetings are not in the text table; seed the atlas with them.
                GlyphTexts = Array.ConvertAll(Overcity.Game.World.WelcomePanel.Greetings, g => g.Text),
            });
            int code = desktop.Run(world);
            Console.WriteLine(desktop.Stats.Summary(world.Clock.FrameTime));
            return code;
        }

        if (options.ScreenshotPath is not null)
            Log.Warning($"[Overcity] No screenshot is written to \"{options.ScreenshotPath}\": a headless run draws nothing. Leave out --headless to get one.");
        // Layouts see the size a window would have had.
        Screen.SetSize(options.WindowWidth, options.WindowHeight);
        HeadlessDevices.Install(world, options.Dev, UserData.Folder);
        var host = new HeadlessHost();
        host.Run(world, options.Frames);
        Console.WriteLine(host.Stats.Summary(world.Clock.FrameTime));
        return 0;
    }
}
