using Overrun.Engine.Core;

namespace Overrun.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = LaunchOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (!options.Headless && !DesktopHost.HasDisplay())
        {
            Console.Error.WriteLine("No display found (DISPLAY and WAYLAND_DISPLAY are unset): start the game on a desktop, under xvfb-run, or with --headless.");
            return 3;
        }

        using var input = GameSetup.CreateInput(options, Console.Error);
        if (input is null) return 2;

        if (options.Headless)
        {
            using var host = new HeadlessHost(options.Seed, options.DeltaTime, Preferences.DefaultPath);
            if (!GameSetup.Configure(host.Engine, options, Console.Error)) return 2;
            return HeadlessRunner.Run(host, input, options);
        }

        using var engine = new GameEngine(options.Seed, Preferences.DefaultPath);
        if (!GameSetup.Configure(engine, options, Console.Error)) return 2;
        return new DesktopHost(engine, options, input).Run();
    }
}
