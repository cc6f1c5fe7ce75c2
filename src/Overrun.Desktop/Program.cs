/*
 * Turns the command line into one run of the game and returns the process's exit code. Parsing,
 * the help text and the display check come first, so a refused start creates no input or engine.
 * Control then takes one of three paths: several headless bots, one headless host, or an engine in
 * a desktop window. On each path an engine is configured before a bot is started on it, and the
 * runner's result becomes the exit code; 2 means bad options or failed setup, 3 no display.
 */
using Overrun.Engine.Core;
using Overrun.Game.Scripts.Bots;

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

        // A bot keeps its preferences in memory: it must not overwrite the name or choices of the person who plays here.
        string? preferences = options.Bot ? null : Preferences.DefaultPath;
        var bots = options.Bots();
        if (options.Headless && bots.Count > 1) return RunBots(options, input, bots);
        if (options.Headless)
        {
            using var host = new HeadlessHost(options.Seed, options.DeltaTime, preferences);
            if (!GameSetup.Configure(host.Engine, options, Console.Error)) return 2;
            if (bots.Count == 1) BotPilot.Start(host.Engine, bots[0]);
            if (options.BotPlaysTown) TownBotBrain.Start(host.Engine);
            return HeadlessRunner.Run([host], input, options);
        }

        using var engine = new GameEngine(options.Seed, preferences);
        if (!GameSetup.Configure(engine, options, Console.Error)) return 2;
        if (bots.Count == 1) BotPilot.Start(engine, bots[0]);
        if (options.BotPlaysTown) TownBotBrain.Start(engine);
        // Locals are disposed in reverse order, so the engine goes before the input pipeline
        // declared above it.
        return new DesktopHost(engine, options, input).Run();
    }

    /// <summary>Several bots in this process: each its own engine and client, stepped one after the other every frame.</summary>
    private static int RunBots(LaunchOptions options, InputPipeline input, IReadOnlyList<BotSettings> bots)
    {
        using var log = GameSetup.OpenLog(options, Console.Error);
        // A null log is also what a run without a log file gets, so only a requested one counts as
        // failure.
        if (options.LogFile is not null && log is null) return 2;
        var hosts = new List<HeadlessHost>();
        try
        {
            for (int i = 0; i < bots.Count; i++)
            {
                // Seeds count up from the option: seed 7 with three bots gives 7, 8 and 9.
                var host = new HeadlessHost(options.Seed + i, options.DeltaTime);
                // Listed before it is configured, so the finally block disposes it even when setup
                // fails.
                hosts.Add(host);
                if (!GameSetup.Configure(host.Engine, options, Console.Error, log)) return 2;
                BotPilot.Start(host.Engine, bots[i]);
            }
            return HeadlessRunner.Run(hosts, input, options);
        }
        finally
        {
            // Runs before the shared log is closed, since that is disposed only when the method is
            // left.
            foreach (var host in hosts) host.Dispose();
        }
    }
}
