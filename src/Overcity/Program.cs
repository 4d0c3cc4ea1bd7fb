using Overcity.Engine.Core;
using Overcity.Engine.Desktop;
using Overcity.Engine.Diagnostics;
using Overcity.Engine.Platform;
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

        Log.AddSink(new ConsoleLogSink());
        Application.DeveloperMode = options.Dev;

        using var world = new World(options.Seed);
        if (!GameBootstrap.Start(world, options.Scene)) return 2;

        if (!options.Headless)
        {
            Application.IsHeadless = false;
            var desktop = new DesktopHost(new DesktopOptions
            {
                Frames = (int)Math.Min(options.Frames ?? 0, int.MaxValue),
                ScreenshotPath = options.ScreenshotPath,
                Dev = options.Dev,
            });
            int code = desktop.Run(world);
            Console.WriteLine(desktop.Stats.Summary(world.Clock.FrameTime));
            return code;
        }

        var host = new HeadlessHost();
        host.Run(world, options.Frames);
        Console.WriteLine(host.Stats.Summary(world.Clock.FrameTime));
        return 0;
    }
}
