using System.Diagnostics;
using System.Globalization;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// Eight whole games (headless) in one match on a loopback room server, at 60 frames a second and
/// the default send rate: the bytes each client sends and receives per second, first while every
/// soldier walks without firing, then while every soldier fires. The budget is 12 KB/s received
/// per client. Beside the rates, what one client was told, by kind of message, shows where the
/// bytes go. "--match-seconds=N" sets the length of each phase (10 by default).
/// </summary>
public sealed class MatchBandwidthBenchmark : Benchmark
{
    public override string Name => "match-bandwidth";

    private const int Players = 8;
    private const float FrameSeconds = 1f / 60f;
    private const double BudgetReceived = 12 * 1024;

    public override void Run()
    {
        int seconds = SecondsArgument();
        string folder = Directory.CreateTempSubdirectory("overrun-match-bench-").FullName;
        using var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey("match-bench", "1")] });
        server.Start();
        var settings = new NetworkSettings { Address = "127.0.0.1", Port = server.Port, AppId = "match-bench", AppVersion = "1" };
        var hosts = new List<HeadlessHost>();
        try
        {
            for (int i = 0; i < Players; i++) hosts.Add(Game(folder, "P" + (i + 1), settings));
            Enter(hosts);
            Print("send rate (per second)", Network(hosts[0]).SendRate.ToString(CultureInfo.InvariantCulture));
            foreach (var h in hosts) Keyboard(h).Press(Key.W);
            Run(hosts, 2); // everyone on the move before counting
            Measure(hosts, seconds, "walking, not firing");
            foreach (var h in hosts) h.Engine.Module<InputDevices>().Mouse.Press(MouseButton.Left);
            Run(hosts, 1);
            Measure(hosts, seconds, "walking and firing");
            Print("budget: received per client", $"{BudgetReceived / 1024:0.0} KB/s");
        }
        finally
        {
            foreach (var h in hosts) h.Dispose();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int SecondsArgument()
    {
        foreach (var a in Environment.GetCommandLineArgs())
            if (a.StartsWith("--match-seconds=", StringComparison.Ordinal) && int.TryParse(a["--match-seconds=".Length..], out int s) && s > 0) return s;
        return 10;
    }

    private static NetworkClientModule Network(HeadlessHost host) => host.Engine.Module<NetworkClientModule>();

    private static Keyboard Keyboard(HeadlessHost host) => host.Engine.Module<InputDevices>().Keyboard;

    private static LobbyManager Lobby(HeadlessHost host) => host.Engine.Find("Lobby")!.GetComponent<LobbyManager>()!;

    private static HeadlessHost Game(string folder, string player, NetworkSettings settings)
    {
        var host = new HeadlessHost(seed: player.GetHashCode(StringComparison.Ordinal) & 0xffff, deltaTime: FrameSeconds, preferencesPath: Path.Combine(folder, player + ".json"));
        host.Engine.Log.RemoveSink(host.MemoryLog); // the match logs every event; a long run would keep it all
        GameScenes.Register(host.Engine.Scenes);
        Network(host).Settings = settings;
        host.Engine.Scenes.LoadImmediately(LobbyScene.Name);
        host.Step();
        return host;
    }

    /// <summary>Every game connects from its lobby and picks a team; the first creates the room, the others join it from their lists.</summary>
    private static void Enter(List<HeadlessHost> hosts)
    {
        for (int i = 0; i < hosts.Count; i++)
        {
            var lobby = Lobby(hosts[i]);
            lobby.eTxtPlayerName.Text = "P" + (i + 1);
            lobby.ConnectToServer();
        }
        Until(hosts, () => hosts.All(h => Lobby(h).teamsPanel.ActiveSelf), "every game is in the lobby");
        for (int i = 0; i < hosts.Count; i++) Lobby(hosts[i]).SetTeam(i % 2);
        var first = Lobby(hosts[0]);
        first.ToggleRoomCreationPanel();
        first.eTxtRoomrName.Text = "Bench";
        first.CreateRoom();
        Until(hosts, () => InMatch(hosts[0]), "the first game is in its match");
        foreach (var h in hosts.Skip(1))
        {
            var row = Until(hosts, () => Lobby(h).listRoomObjects.FirstOrDefault(r => r.roomName == "Bench"), "the room is listed");
            row.buttonJoin.Click();
            Until(hosts, () => InMatch(h), "a game joins the match");
        }
        Until(hosts, () => hosts.All(h => Soldiers(h) == Players), "every game has every soldier");
    }

    private static bool InMatch(HeadlessHost h) => h.Engine.Scenes.Active.Name == LobbyManager.MatchScene && Soldiers(h) > 0;

    private static int Soldiers(HeadlessHost h) =>
        h.Engine.Scenes.Active.Name != LobbyManager.MatchScene ? 0 : h.Engine.Scenes.Active.RootObjects.Count(o => o.Name == NetworkSoldier.TemplateName && !o.IsDestroyed);

    private static void Until(List<HeadlessHost> hosts, Func<bool> condition, string what) => Until(hosts, () => condition() ? "" : null, what);

    private static T Until<T>(List<HeadlessHost> hosts, Func<T?> value, string what) where T : class
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (value() is { } found) return found;
            if (watch.Elapsed.TotalSeconds > 120) throw new TimeoutException("Timed out waiting until " + what);
            foreach (var h in hosts) h.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps every game for <paramref name="seconds"/> of game time, at most as fast as real time.</summary>
    private static void Run(List<HeadlessHost> hosts, double seconds)
    {
        int frames = (int)Math.Round(seconds / FrameSeconds);
        var clock = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            foreach (var h in hosts) h.Step();
            double ahead = (f + 1) * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }

    /// <summary>What one client is told, message by message, while it is counted.</summary>
    private sealed class Messages
    {
        public int States, Calls, Made, Removed, Properties;

        public void Count(RoomClient client, Action run)
        {
            Action<StreamUpdate> state = _ => States++;
            Action<RemoteCall> call = _ => Calls++;
            Action<NetInstantiation> made = _ => Made++;
            Action<int, int> removed = (_, _) => Removed++;
            Action<PropertyTable> room = _ => Properties++;
            Action<NetPlayer, PropertyTable> player = (_, _) => Properties++;
            client.StreamReceived += state;
            client.RemoteCallReceived += call;
            client.Instantiated += made;
            client.Destroyed += removed;
            client.RoomPropertiesChanged += room;
            client.PlayerPropertiesChanged += player;
            try { run(); }
            finally
            {
                client.StreamReceived -= state;
                client.RemoteCallReceived -= call;
                client.Instantiated -= made;
                client.Destroyed -= removed;
                client.RoomPropertiesChanged -= room;
                client.PlayerPropertiesChanged -= player;
            }
        }
    }

    private static void Measure(List<HeadlessHost> hosts, int seconds, string phase)
    {
        var sent = hosts.Select(h => Network(h).Client.BytesSent).ToArray();
        var received = hosts.Select(h => Network(h).Client.BytesReceived).ToArray();
        double gameStart = hosts[0].Engine.Time.UnscaledTime;
        var clock = Stopwatch.StartNew();
        var told = new Messages();
        told.Count(Network(hosts[0]).Client, () => Run(hosts, seconds));
        double real = clock.Elapsed.TotalSeconds;
        // Rates per second of game time: every game sends by its own clock, so a machine that cannot
        // keep eight games at 60 frames a second still shows what one client at full speed would use.
        double game = hosts[0].Engine.Time.UnscaledTime - gameStart;
        var sentRates = hosts.Select((h, i) => (Network(h).Client.BytesSent - sent[i]) / game).ToArray();
        var receivedRates = hosts.Select((h, i) => (Network(h).Client.BytesReceived - received[i]) / game).ToArray();
        Print($"{phase}: game seconds / real seconds", $"{game:0.0} / {real:0.0}");
        Print($"{phase}: sent per client (mean, max)", $"{sentRates.Average() / 1024:0.00} KB/s, {sentRates.Max() / 1024:0.00} KB/s");
        Print($"{phase}: received per client (mean, max)", $"{receivedRates.Average() / 1024:0.00} KB/s, {receivedRates.Max() / 1024:0.00} KB/s");
        Print($"{phase}: within the received budget", receivedRates.Max() < BudgetReceived ? "yes" : "NO");
        Print($"{phase}: client 1 told per second", string.Create(CultureInfo.InvariantCulture,
            $"{told.States / game:0} states, {told.Calls / game:0.0} calls, {told.Made / game:0.0} objects made, {told.Removed / game:0.0} removed, {told.Properties / game:0.0} property changes"));
        if (hosts.Any(h => !Network(h).Client.InRoom)) Print($"{phase}: games that lost the room", hosts.Count(h => !Network(h).Client.InRoom).ToString(CultureInfo.InvariantCulture));
    }
}
