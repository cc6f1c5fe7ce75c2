using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MultiplayerPhoton;
using MultiplayerPhoton.Coop;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// The co-op room's network figures, with whole headless games on a loopback room server at 60
/// frames a second. First four players against 40 zombies that chase them, every player walking:
/// the bytes each client receives per second (budget 20 KB/s), and how far the zombies on the other
/// games are from where the horde's game had them at the moment each copy shows (one player sees
/// the room through a link that loses 5 % of the datagrams and delays each by 20–60 ms, another
/// on a clean link is the baseline; goal p99 under 0.1 m). Then the horde's game is taken away
/// mid-wave, by leaving and by its network going dead (the server hands the horde on when its game
/// streams nothing for a while, long before the connection's timeout): the time from the loss until
/// another game runs the horde (goal p99 under 1 s) and whether every game still has the same zombies. "--coop-seconds=N" sets the measured stretch (10 by default), "--coop-handovers=N" how
/// often the horde is taken away each way (10).
/// </summary>
public sealed class CoopBenchmark : Benchmark
{
    public override string Name => "coop";

    private const float FrameSeconds = 1f / 60f;
    private const double BudgetReceived = 20 * 1024;
    private const int Zombies = 40;

    public override void Run()
    {
        int seconds = Argument("--coop-seconds=", 10), handovers = Argument("--coop-handovers=", 10);
        string folder = Directory.CreateTempSubdirectory("overrun-coop-bench-").FullName;
        try
        {
            Horde40(folder, seconds);
            Handovers(folder, handovers, drop: false);
            Handovers(folder, handovers, drop: true);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Horde40(string folder, int seconds)
    {
        using var server = Server(disconnectMs: 5000);
        using var lossy = new NetConditioner(server.Port, 0.05, 0.020, 0.060);
        var hosts = new List<HeadlessHost>
        {
            Game(folder, "Host", server.Port),
            Game(folder, "Lossy", lossy.Port),
            Game(folder, "Clean", server.Port),
            Game(folder, "Fourth", server.Port),
        };
        try
        {
            Enter(hosts, "Bench");
            var runner = Horde(hosts[0]);
            // One wave of 40 that rises at once, against players who do not go down.
            runner.waves.firstWaveSize = Zombies;
            runner.waves.spawnInterval = 0.02f;
            foreach (var h in hosts) Own(h)!.movement.currentHealth = 1e9f;
            runner.waves.State = runner.waves.State with { BreakLeft = 0.01f };
            Until(hosts, () => hosts.All(h => Standing(h).Count == Zombies) ? "" : null, "every game has the 40 zombies");
            foreach (var h in hosts) Keyboard(h).Press(Key.W);

            var paths = new Dictionary<int, List<(double Time, Vector3 Position)>>();
            var errors = new[] { new List<double>(), new List<double>() };
            var received = hosts.Select(h => Network(h).Client.BytesReceived).ToArray();
            double gameStart = hosts[0].Engine.Time.UnscaledTime;
            double behind = Run(hosts, 2 + seconds, frame =>
            {
                double now = hosts[0].Engine.Time.UnscaledTime;
                foreach (var (id, z) in Standing(hosts[0]))
                {
                    if (!paths.TryGetValue(id, out var path)) paths[id] = path = new();
                    path.Add((now, z.Transform.Position));
                }
                if (frame < 2 / FrameSeconds) return;
                for (int v = 0; v < 2; v++)
                    foreach (var (id, copy) in Standing(hosts[v + 1]))
                        if (paths.TryGetValue(id, out var path) && copy.GetComponent<ZombieSync>() is { HasReceived: true } sync)
                        {
                            double played = sync.PlaybackTime + 65.536 * Math.Round((now - sync.PlaybackTime) / 65.536);
                            if (At(path, played) is { } truth) errors[v].Add(Vector3.Distance(copy.Transform.Position, truth));
                        }
            });
            double game = hosts[0].Engine.Time.UnscaledTime - gameStart;
            var rates = hosts.Select((h, i) => (Network(h).Client.BytesReceived - received[i]) / game).ToArray();
            Print("players / zombies standing on every game", $"{hosts.Count} / {string.Join(", ", hosts.Select(h => Standing(h).Count))}");
            Print("received per client: horde's game, lossy, clean, fourth", string.Join(", ", rates.Select(r => $"{r / 1024:0.00}")) + " KB/s");
            Print("received per client, max, next to the budget", $"{rates.Max() / 1024:0.00} KB/s of {BudgetReceived / 1024:0} KB/s: {(rates.Max() < BudgetReceived ? "within" : "OVER")}");
            Print("zombie position error, clean link: p50 / p99 / max", Errors(errors[1]));
            Print("zombie position error, 5 % loss 20–60 ms: p50 / p99 / max", Errors(errors[0]));
            Print("datagrams lost on the lossy link (both ways)", $"{lossy.LossSeen:P1}");
            Print("goal: p99 under 0.1 m on the lossy link", Percentile(errors[0], 0.99) < 0.1 ? "met" : "NOT met");
            Print("the games' frames, longest behind real time", $"{behind * 1000:0} ms");
        }
        finally
        {
            foreach (var h in hosts) h.Dispose();
        }
    }

    /// <summary>
    /// Three games, a wave of 20 standing; the horde's game is taken away: it leaves the room, or its
    /// network goes dead and the server notices at its disconnect timeout. Timed from the loss (the
    /// leave, or the server's notice) until the next game runs the horde.
    /// </summary>
    private static void Handovers(string folder, int count, bool drop)
    {
        const int disconnectMs = 5000;
        var delays = new List<double>();
        var sinceLoss = new List<double>();
        int agreeing = 0, rounds = 0;
        for (int round = 0; round < count; round++)
        {
            using var server = Server(disconnectMs);
            using var cut = new NetConditioner(server.Port, 0, 0, 0);
            var hosts = new List<HeadlessHost> { Game(folder, "Host", cut.Port), Game(folder, "Next", server.Port), Game(folder, "Third", server.Port) };
            try
            {
                Enter(hosts, "Handover");
                var runner = Horde(hosts[0]);
                runner.waves.firstWaveSize = 20;
                runner.waves.spawnInterval = 0.02f;
                foreach (var h in hosts) Own(h)!.movement.currentHealth = 1e9f;
                runner.waves.State = runner.waves.State with { BreakLeft = 0.01f };
                Until(hosts, () => hosts.All(h => Standing(h).Count == 20) ? "" : null, "every game has the wave");
                Run(hosts, 1);
                var before = Standing(hosts[1]).Keys.Order().ToList();
                var remaining = hosts.Skip(1).ToList();
                var clock = Stopwatch.StartNew();
                if (drop)
                {
                    // The game dies without a word: its network goes dead and it steps no more.
                    cut.Blackout = true;
                }
                else
                {
                    Network(hosts[0]).Client.LeaveRoom(becomeInactive: false);
                    hosts[0].Step();
                }
                Until(remaining, () => Horde(remaining[0]).IsRunning ? "" : null, "the next game runs the horde", 30);
                delays.Add(clock.Elapsed.TotalSeconds);
                // Still in the room as far as the server's connection knows: the horde went on without its game.
                sinceLoss.Add(Network(remaining[0]).Client.CurrentRoom!.GetPlayer(Network(hosts[0]).Client.LocalPlayer.ActorNumber) is { IsInactive: false } ? 1 : 0);
                Run(remaining, 1);
                rounds++;
                if (remaining.All(h => Standing(h).Keys.Order().SequenceEqual(before))) agreeing++;
            }
            finally
            {
                foreach (var h in hosts) h.Dispose();
            }
        }
        delays.Sort();
        string how = drop ? "network dead" : "game leaves";
        Print($"handover, {how}: loss to next game running, p50 / p99 / max", $"{Milli(Percentile(delays, 0.5))} / {Milli(Percentile(delays, 0.99))} / {Milli(delays[^1])}   ({rounds} rounds)");
        if (drop) Print($"handover, {how}: before the connection's timeout ({disconnectMs / 1000.0:0.#} s) dropped it", $"{sinceLoss.Count(s => s > 0)} of {rounds} rounds");
        Print($"handover, {how}: every game has the same zombies", $"{agreeing} of {rounds} rounds");
        Print($"handover, {how}: goal p99 under 1 s", Percentile(delays, 0.99) < 1 ? "met" : "NOT met");
    }

    private static Vector3? At(List<(double Time, Vector3 Position)> path, double time)
    {
        int hi = path.FindIndex(p => p.Time >= time);
        if (hi <= 0) return null;
        var (t0, p0) = path[hi - 1];
        var (t1, p1) = path[hi];
        return Vector3.Lerp(p0, p1, (float)((time - t0) / Math.Max(1e-9, t1 - t0)));
    }

    private static string Errors(List<double> e) => e.Count == 0 ? "no samples" : $"{Percentile(e, 0.5) * 1000:0.0} / {Percentile(e, 0.99) * 1000:0.0} / {e.Max() * 1000:0.0} mm   ({e.Count} samples)";

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
    }

    private static int Argument(string prefix, int fallback)
    {
        foreach (var a in Environment.GetCommandLineArgs())
            if (a.StartsWith(prefix, StringComparison.Ordinal) && int.TryParse(a[prefix.Length..], out int n) && n > 0) return n;
        return fallback;
    }

    private static RoomServer Server(int disconnectMs)
    {
        var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey("coop-bench", "1")], DisconnectTimeoutMs = disconnectMs });
        server.Start();
        return server;
    }

    private static HeadlessHost Game(string folder, string player, int port)
    {
        var host = new HeadlessHost(seed: player.GetHashCode(StringComparison.Ordinal) & 0xffff, deltaTime: FrameSeconds, preferencesPath: Path.Combine(folder, player + ".json"));
        host.Engine.Log.RemoveSink(host.MemoryLog);
        GameScenes.Register(host.Engine.Scenes);
        var net = Network(host);
        net.Settings = new NetworkSettings { Address = "127.0.0.1", Port = port, AppId = "coop-bench", AppVersion = "1" };
        net.Client.DisconnectTimeoutMs = 2000;
        host.Engine.Scenes.LoadImmediately(LobbyScene.Name);
        host.Step();
        var lobby = Lobby(host);
        lobby.eTxtPlayerName.Text = player;
        lobby.ConnectToServer();
        return host;
    }

    /// <summary>Every game picks team A; the first creates the co-op room, the others join it from their lists.</summary>
    private static void Enter(List<HeadlessHost> hosts, string room)
    {
        Until(hosts, () => hosts.All(h => Lobby(h).teamsPanel.ActiveSelf) ? "" : null, "every game is in the lobby");
        foreach (var h in hosts) Lobby(h).SetTeam(0);
        var first = Lobby(hosts[0]);
        first.ToggleRoomCreationPanel();
        first.SetMode(true);
        first.eTxtRoomrName.Text = room;
        first.CreateRoom();
        Until(hosts, () => Own(hosts[0]) is not null ? "" : null, "the first game is in the town");
        foreach (var h in hosts.Skip(1))
        {
            var row = Until(hosts, () => Lobby(h).listRoomObjects.FirstOrDefault(r => r.roomName == room), "the room is listed");
            row.buttonJoin.Click();
            Until(hosts, () => Own(h) is not null ? "" : null, "a game joins the town");
        }
        Until(hosts, () => hosts.All(h => Horde(h).Soldiers().Count == hosts.Count) ? "" : null, "every game has every soldier");
    }

    private static NetworkClientModule Network(HeadlessHost host) => host.Engine.Module<NetworkClientModule>();

    private static Keyboard Keyboard(HeadlessHost host) => host.Engine.Module<InputDevices>().Keyboard;

    private static LobbyManager Lobby(HeadlessHost host) => host.Engine.Find("Lobby")!.GetComponent<LobbyManager>()!;

    private static Horde Horde(HeadlessHost host) => host.Engine.Find(CoopScene.HordeName)!.GetComponent<Horde>()!;

    private static CoopSoldier? Own(HeadlessHost host) => host.Engine.Find(CoopScene.HordeName)?.GetComponent<Horde>()?.OwnSoldier() is { IsStarted: true } s ? s : null;

    private static Dictionary<int, CoopZombie> Standing(HeadlessHost host) =>
        Horde(host).Zombies().Where(z => !z.Shared.IsDead && !z.IsDying).ToDictionary(z => z.Shared.View!.ViewId);

    private static T Until<T>(List<HeadlessHost> hosts, Func<T?> value, string what, double timeout = 120) where T : class
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (value() is { } found) return found;
            if (watch.Elapsed.TotalSeconds > timeout) throw new TimeoutException("Timed out waiting until " + what);
            foreach (var h in hosts) h.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Steps every game for <paramref name="seconds"/> of game time, at most as fast as real time, calling
    /// <paramref name="afterFrame"/> after each frame; returns the longest the games fell behind real time.
    /// The games' clocks are their frames, so a stretch behind (a loaded machine) is one in which the
    /// network's real time ran on without them, and the copies' error grows with it.
    /// </summary>
    private static double Run(List<HeadlessHost> hosts, double seconds, Action<int>? afterFrame = null)
    {
        int frames = (int)Math.Round(seconds / FrameSeconds);
        var clock = Stopwatch.StartNew();
        double behind = 0;
        for (int f = 0; f < frames; f++)
        {
            foreach (var h in hosts) h.Step();
            afterFrame?.Invoke(f);
            double ahead = (f + 1) * FrameSeconds - clock.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            behind = Math.Max(behind, -ahead);
        }
        return behind;
    }
}
