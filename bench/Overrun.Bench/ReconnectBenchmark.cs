using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// Coming back after a dropped network: a player in a room behind a relay whose line is cut until
/// the player notices the loss, then restored a little later; each milestone is timed from the
/// moment the network is back, over 20 drops, with p50 and p99. The players are a bare room client
/// and a whole headless game in a match (back in the room, its new soldier in its match, that
/// soldier seen by the other game). The baseline is a fresh connect-and-join through the same
/// relay. A milestone is a name and a condition on the dropping player, so another kind of player
/// brings its own through <see cref="DroppingPlayer.Milestones"/>.
/// </summary>
public sealed class ReconnectBenchmark : Benchmark
{
    public override string Name => "reconnect";

    private const string AppId = "overrun-bench";
    private const int Tries = 20;

    public override void Run()
    {
        using var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey(AppId, "1")], DisconnectTimeoutMs = 2000 });
        server.Start();
        var settings = new NetworkSettings { Address = "127.0.0.1", Port = server.Port, AppId = AppId, AppVersion = "1" };
        using var relay = new NetConditioner(server.Port, loss: 0, minLatency: 0, maxLatency: 0);
        var through = settings with { Port = relay.Port };

        using var host = new RoomClient();
        host.Connect(settings);
        Pump(() => host.IsReady, host.Service);
        host.CreateRoom("drops", new RoomOptions { PlayerTimeToLiveMs = 15_000 });
        Pump(() => host.InRoom, host.Service);

        var baseline = new double[Tries];
        for (int i = 0; i < Tries; i++)
        {
            using var fresh = new RoomClient();
            double start = NetClock.Now;
            fresh.Connect(through);
            Pump(() => fresh.IsReady, () => { fresh.Service(); host.Service(); });
            fresh.JoinRoom("drops");
            Pump(() => fresh.InRoom, () => { fresh.Service(); host.Service(); });
            baseline[i] = NetClock.Now - start;
            fresh.LeaveRoom(becomeInactive: false);
            Pump(() => fresh.IsReady, () => { fresh.Service(); host.Service(); });
        }

        Print($"baseline: fresh connect + join, p50 / p99 of {Tries}", $"{Milli(Percentile(baseline, 0.5))} / {Milli(Percentile(baseline, 0.99))}");
        using (var player = new ClientPlayer(through, "drops"))
            Drops("client", player, relay, host.Service);
        string folder = Directory.CreateTempSubdirectory("overrun-reconnect-bench-").FullName;
        try
        {
            using var game = new GamePlayer(folder, settings, through);
            Drops("game", game, relay, () => { });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Drops <paramref name="player"/>'s network <see cref="Tries"/> times and prints when each of its milestones was reached after the network came back.</summary>
    private static void Drops(string what, DroppingPlayer player, NetConditioner relay, Action serviceOthers)
    {
        var samples = player.Milestones.ToDictionary(m => m.Name, _ => new List<double>());
        var noticed = new List<double>();
        var random = new Random(20);
        void Step()
        {
            player.Service();
            serviceOthers();
        }
        for (int i = 0; i < Tries; i++)
        {
            double cut = NetClock.Now;
            relay.Blackout = true;
            Pump(() => player.IsReconnecting, Step, 30);
            noticed.Add(NetClock.Now - cut);
            // The network returns a while after the loss is noticed, at no particular moment of the client's attempts.
            double returns = NetClock.Now + 0.2 + random.NextDouble();
            Pump(() => NetClock.Now >= returns, Step);
            relay.Blackout = false;
            double back = NetClock.Now;
            var pendingMilestones = player.Milestones.ToList();
            Pump(() =>
            {
                foreach (var m in pendingMilestones.Where(m => m.Reached()).ToList())
                {
                    samples[m.Name].Add(NetClock.Now - back);
                    pendingMilestones.Remove(m);
                }
                return pendingMilestones.Count == 0;
            }, Step, 30);
            player.AfterTry();
        }
        Print($"{what}: loss noticed after (timeout 2 s), p50", Milli(Percentile(noticed, 0.5)));
        foreach (var (name, list) in samples)
            Print($"{what}: net back -> {name}, p50 / p99", $"{Milli(Percentile(list, 0.5))} / {Milli(Percentile(list, 0.99))}");
    }

    /// <summary>The nearest-rank percentile.</summary>
    private static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private static void Pump(Func<bool> until, Action service, double seconds = 15)
    {
        double deadline = NetClock.Now + seconds;
        while (!until())
        {
            service();
            if (NetClock.Now > deadline) throw new TimeoutException("The reconnect benchmark waited too long.");
            Thread.Sleep(1);
        }
    }

    /// <summary>The side whose network drops: it is serviced, says when it noticed, and names the milestones of its return.</summary>
    private abstract class DroppingPlayer : IDisposable
    {
        public abstract bool IsReconnecting { get; }

        public abstract IReadOnlyList<(string Name, Func<bool> Reached)> Milestones { get; }

        public abstract void Service();

        /// <summary>Readies the player for the next drop.</summary>
        public virtual void AfterTry() { }

        public abstract void Dispose();
    }

    /// <summary>A bare room client: back when it is in its room again.</summary>
    private sealed class ClientPlayer : DroppingPlayer
    {
        private readonly RoomClient client = new() { DisconnectTimeoutMs = 2000, ReconnectWindowMs = 10_000 };

        public ClientPlayer(NetworkSettings settings, string room)
        {
            client.Connect(settings);
            Pump(() => client.IsReady, client.Service);
            client.SetPlayerProperties(new PropertyTable { { "_pt", (byte)1 } });
            client.JoinRoom(room);
            Pump(() => client.InRoom, client.Service);
            Milestones = [("in the room, same place", () => client.InRoom && client.LocalPlayer.Properties.ContainsKey("_pt"))];
        }

        public override bool IsReconnecting => client.IsReconnecting;

        public override IReadOnlyList<(string Name, Func<bool> Reached)> Milestones { get; }

        public override void Service() => client.Service();

        public override void AfterTry()
        {
            if (!client.InRoom) throw new InvalidOperationException("The client did not come back: " + client.State.ToString());
        }

        public override void Dispose() => client.Dispose();
    }

    /// <summary>
    /// Two whole headless games in a match: the one whose network drops (behind the relay) and one
    /// that watches. Back when the dropped game is in its room, when its new soldier stands in its
    /// match, and when the watching game sees that soldier.
    /// </summary>
    private sealed class GamePlayer : DroppingPlayer
    {
        private readonly HeadlessHost watcher;
        private readonly HeadlessHost dropping;
        private int lastSoldier;

        public GamePlayer(string folder, NetworkSettings direct, NetworkSettings through)
        {
            watcher = Game(folder, "Watcher", direct);
            dropping = Game(folder, "Dropping", through);
            Network(dropping).Client.DisconnectTimeoutMs = 2000;
            Enter(watcher, 0, create: true);
            Enter(dropping, 1, create: false);
            lastSoldier = OwnSoldier(dropping);
            Milestones =
            [
                ("in the room, same place", () => Network(dropping).Client.InRoom),
                ("new soldier in the match", () => OwnSoldier(dropping) is not 0 and var v && v != lastSoldier),
                ("new soldier seen by the other", () => Network(watcher).FindView(OwnSoldier(dropping)) is { } seen && seen.ViewId != lastSoldier),
            ];
        }

        public override bool IsReconnecting => Network(dropping).IsReconnecting;

        public override IReadOnlyList<(string Name, Func<bool> Reached)> Milestones { get; }

        public override void Service()
        {
            watcher.Step();
            dropping.Step();
        }

        public override void AfterTry() => lastSoldier = OwnSoldier(dropping);

        public override void Dispose()
        {
            dropping.Dispose();
            watcher.Dispose();
        }

        private static NetworkClientModule Network(HeadlessHost host) => host.Engine.Module<NetworkClientModule>();

        private static int OwnSoldier(HeadlessHost host) =>
            Network(host).Views.Values.FirstOrDefault(v => v.TemplateName == NetworkSoldier.TemplateName && !v.IsDestroyed && v.IsMine)?.ViewId ?? 0;

        private static HeadlessHost Game(string folder, string player, NetworkSettings settings)
        {
            var host = new HeadlessHost(preferencesPath: Path.Combine(folder, player + ".json"));
            host.Engine.Log.RemoveSink(host.MemoryLog);
            GameScenes.Register(host.Engine.Scenes);
            Network(host).Settings = settings;
            host.Engine.Scenes.LoadImmediately(LobbyScene.Name);
            host.Step();
            return host;
        }

        private void Enter(HeadlessHost host, int team, bool create)
        {
            var lobby = host.Engine.Find("Lobby")!.GetComponent<LobbyManager>()!;
            lobby.eTxtPlayerName.Text = team == 0 ? "Watcher" : "Dropping";
            lobby.ConnectToServer();
            Pump(() => lobby.teamsPanel.ActiveSelf, Service);
            lobby.SetTeam(team);
            if (create)
            {
                lobby.ToggleRoomCreationPanel();
                lobby.eTxtRoomrName.Text = "Drops";
                lobby.CreateRoom();
            }
            else
            {
                RoomListItem? row = null;
                Pump(() => (row = lobby.listRoomObjects.FirstOrDefault(r => r.roomName == "Drops")) is not null, Service);
                row!.buttonJoin.Click();
            }
            Pump(() => OwnSoldier(host) != 0, Service, 60);
        }
    }
}
