using System.Diagnostics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Game.Scripts.Bots;
using Overrun.Net;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// The desktop game in a match, for the renderer's figures: a room server on loopback, a number of
/// headless bots stepped here at real time (the remote soldiers), and the windowed game as one more
/// bot that plays the match and prints its frame figures for it.
/// </summary>
internal static class DesktopMatch
{
    private const string AppId = "overrun", AppVersion = "1", Room = "Renderer bench";

    /// <summary>The windowed game's --stats figures with <paramref name="remote"/> other soldiers in its match; null when it printed none.</summary>
    public static Dictionary<string, double>? Run(string exe, string size, int remote, int frames)
    {
        using var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey(AppId, AppVersion)] });
        if (!server.Start()) throw new InvalidOperationException("The room server did not start.");
        var settings = new NetworkSettings { Address = "127.0.0.1", Port = server.Port, AppId = AppId, AppVersion = AppVersion };
        var hosts = new List<HeadlessHost>();
        try
        {
            for (int i = 0; i < remote; i++)
            {
                var host = new HeadlessHost(seed: 21 + i);
                hosts.Add(host);
                host.Engine.Log.RemoveSink(host.MemoryLog);
                GameScenes.Register(host.Engine.Scenes);
                host.Engine.Module<NetworkClientModule>().Settings = settings;
                host.Engine.Scenes.LoadImmediately(LobbyManager.LobbyScene);
                BotPilot.Start(host.Engine, new BotSettings($"Remote {i + 1}", (i + 1) % 2, Room, 1000));
            }
            var clock = Stopwatch.StartNew();
            double next = 0;
            void StepBots()
            {
                foreach (var host in hosts) host.Step();
                // Real time, as the headless game keeps it while connected.
                next += 1.0 / 60;
                double wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.25) next = clock.Elapsed.TotalSeconds;
            }
            return DesktopBenchmark.WindowWith(exe, size,
                config => NetworkSettings.LoadOrCreate(Path.Combine(config, NetworkSettings.FileName), defaults: settings),
                StepBots,
                "--bot", "--name", "Viewer", "--team", "A", "--room", Room, "--kills", "1000", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            foreach (var host in hosts) host.Dispose();
        }
    }
}
