using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// Coming back after a dropped network: a client in a room behind a relay whose line is cut until
/// the client notices the loss, then restored; each milestone is timed from the moment the network
/// is back, over 20 drops, with p50 and p99. The baseline is a fresh connect-and-join through the
/// same relay. A milestone is a name and a condition on the dropping player, so a richer player (a
/// whole game, with its soldier) adds its own by overriding <see cref="DroppingPlayer.Milestones"/>.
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

        using var player = new ClientPlayer(through, "drops");
        var samples = player.Milestones.ToDictionary(m => m.Name, _ => new List<double>());
        var noticed = new List<double>();
        var random = new Random(20);
        for (int i = 0; i < Tries; i++)
        {
            double cut = NetClock.Now;
            relay.Blackout = true;
            Pump(() => player.IsReconnecting, () => { player.Service(); host.Service(); }, 30);
            noticed.Add(NetClock.Now - cut);
            // The network returns a while after the loss is noticed, at no particular moment of the client's attempts.
            double returns = NetClock.Now + 0.2 + random.NextDouble();
            Pump(() => NetClock.Now >= returns, () => { player.Service(); host.Service(); });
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
            }, () => { player.Service(); host.Service(); }, 30);
            player.AfterTry();
        }

        Print("loss noticed after (client timeout 2 s), p50", Milli(Percentile(noticed, 0.5)));
        Print($"baseline: fresh connect + join, p50 / p99 of {Tries}", $"{Milli(Percentile(baseline, 0.5))} / {Milli(Percentile(baseline, 0.99))}");
        foreach (var (name, list) in samples)
            Print($"net back -> {name}, p50 / p99 of {Tries}", $"{Milli(Percentile(list, 0.5))} / {Milli(Percentile(list, 0.99))}");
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
}
