using System.Diagnostics;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.TestSupport;

namespace Overrun.Bench;

/// <summary>
/// Three room server processes behind one directory in a store on this machine, against one lone
/// server with the same settings: how long a new room takes to reach the lobbies of the other
/// servers (p50, p99; the lone server's own lobby is the baseline), how long a join handed over to
/// another server takes next to a join on the room's own server, the server CPU of 1,200 light
/// clients spread over the three next to 400 on the lone server, and the directory's idle cost.
/// The light clients connect evenly to the three servers and meet in rooms of 8 made of neighbours
/// from all three, so that most joins are handed over; they stream one object at 10 Hz.
/// </summary>
public sealed class DirectoryBenchmark : Benchmark
{
    public override string Name => "directory";

    private const string AppId = "overrun-bench";
    private const int Rounds = 60;
    private const int Joins = 20;
    private const int PerServer = 400;
    private const int PerRoom = 8;
    private const double LoadSeconds = 10;

    public override void Run()
    {
        using var store = new DirectoryStore();
        var servers = Enumerable.Range(0, 3).Select(_ => new NetServerChild.Handle(store.Address)).ToArray();
        using var lone = new NetServerChild.Handle("alone");
        try
        {
            WaitFor(() => Status(store).Contains("3 servers."), 20, "the three servers register");
            MeasureIdle(servers, lone);
            MeasureConvergence(servers, lone);
            MeasureHandOver(servers);
            MeasureLoad(servers, lone);
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
        }
    }

    private static string Status(DirectoryStore store) => Overrun.Net.Server.DirectoryStatus.Read(Overrun.Net.Server.DirectoryAddress.Parse(store.Address, out _)!);

    private void MeasureIdle(NetServerChild.Handle[] servers, NetServerChild.Handle lone)
    {
        var before = servers.Select(s => s.Stats().CpuMs).ToArray();
        double loneBefore = lone.Stats().CpuMs;
        double start = NetClock.Now;
        Thread.Sleep(5000);
        double wall = NetClock.Now - start;
        double withDirectory = servers.Select((s, i) => s.Stats().CpuMs - before[i]).Average() / wall / 10.0;
        double alone = (lone.Stats().CpuMs - loneBefore) / wall / 10.0;
        Print("idle server CPU: in the directory / alone", $"{withDirectory:0.00} % / {alone:0.00} % of one core");
    }

    /// <summary>A room made on one server, timed until every lobby of the other servers lists it, then until they have all removed it.</summary>
    private void MeasureConvergence(NetServerChild.Handle[] servers, NetServerChild.Handle lone)
    {
        var watchers = servers.Select((s, i) => Client(s.Port, "watch" + i, lobby: true)).ToArray();
        var makers = servers.Select((s, i) => Client(s.Port, "make" + i, lobby: false)).ToArray();
        var listed = new double[Rounds];
        var removed = new double[Rounds];
        var all = watchers.Concat(makers).ToArray();
        for (int round = 0; round < Rounds; round++)
        {
            var maker = makers[round % 3];
            string name = "conv-" + round;
            double t0 = NetClock.Now;
            maker.CreateRoom(name);
            WaitFor(() => { Service(all); return maker.InRoom; }, 10, "the room is made");
            var others = watchers.Where(w => w.ConnectedPort != maker.ConnectedPort).ToArray();
            WaitFor(() => { Service(all); return others.All(w => Listed(w, name)); }, 10, "the other lobbies list the room");
            listed[round] = NetClock.Now - t0;
            double t1 = NetClock.Now;
            maker.LeaveRoom(becomeInactive: false);
            WaitFor(() => { Service(all); return others.All(w => !Listed(w, name)); }, 10, "the other lobbies remove the room");
            removed[round] = NetClock.Now - t1;
            WaitFor(() => { Service(all); return maker.IsReady; }, 10, "the maker is back");
        }
        // The lone server's own lobby: the same room, the same wait, no directory in between.
        using var loneWatcher = Client(lone.Port, "lone-watch", lobby: true);
        using var loneMaker = Client(lone.Port, "lone-make", lobby: false);
        var baseline = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            string name = "lone-" + round;
            double t0 = NetClock.Now;
            loneMaker.CreateRoom(name);
            WaitFor(() => { loneWatcher.Service(); loneMaker.Service(); return Listed(loneWatcher, name); }, 10, "the lone lobby lists the room");
            baseline[round] = NetClock.Now - t0;
            loneMaker.LeaveRoom(becomeInactive: false);
            WaitFor(() => { loneWatcher.Service(); loneMaker.Service(); return loneMaker.IsReady && !Listed(loneWatcher, name); }, 10, "the lone room is gone");
        }
        Print($"new room in the other servers' lobbies, p50 / p99 of {Rounds}", $"{Milli(Percentile(listed, 0.5))} / {Milli(Percentile(listed, 0.99))}");
        Print("its removal from the other servers' lobbies, p50 / p99", $"{Milli(Percentile(removed, 0.5))} / {Milli(Percentile(removed, 0.99))}");
        Print("baseline: new room in a lone server's own lobby, p50 / p99", $"{Milli(Percentile(baseline, 0.5))} / {Milli(Percentile(baseline, 0.99))}");
        foreach (var c in all) c.Dispose();
    }

    /// <summary>A fresh client on another server joins a listed room (handed over) against one on the room's server (direct).</summary>
    private void MeasureHandOver(NetServerChild.Handle[] servers)
    {
        using var host = Client(servers[0].Port, "host", lobby: false);
        host.CreateRoom("hand-over");
        WaitFor(() => { host.Service(); return host.InRoom; }, 10, "the room is made");
        int holder = Array.FindIndex(servers, s => s.Port == host.ConnectedPort);
        int other = (holder + 1) % 3;
        var handed = new double[Joins];
        var direct = new double[Joins];
        for (int i = 0; i < Joins; i++)
        {
            handed[i] = TimedJoin(servers[other].Port, host, "hand-over", expectPort: servers[holder].Port);
            direct[i] = TimedJoin(servers[holder].Port, host, "hand-over", expectPort: servers[holder].Port);
        }
        Print($"join handed over to the room's server, p50 / p99 of {Joins}", $"{Milli(Percentile(handed, 0.5))} / {Milli(Percentile(handed, 0.99))}");
        Print("baseline: join on the room's own server, p50 / p99", $"{Milli(Percentile(direct, 0.5))} / {Milli(Percentile(direct, 0.99))}");
    }

    private static double TimedJoin(int port, RoomClient host, string room, int expectPort)
    {
        using var c = Client(port, "joiner", lobby: true);
        WaitFor(() => { c.Service(); host.Service(); return Listed(c, room); }, 10, "the joiner's lobby lists the room");
        double t0 = NetClock.Now;
        c.JoinRoom(room);
        WaitFor(() => { c.Service(); host.Service(); return c.InRoom; }, 10, "the joiner is in");
        double took = NetClock.Now - t0;
        if (c.ConnectedPort != expectPort) throw new InvalidOperationException("The joiner ended on another server than the room's.");
        c.LeaveRoom(becomeInactive: false);
        WaitFor(() => { c.Service(); host.Service(); return c.IsReady; }, 10, "the joiner leaves");
        return took;
    }

    /// <summary>1,200 light clients connect 400 to each server and meet in rooms of 8 wherever the directory places them; then the same 400 on the lone server.</summary>
    private void MeasureLoad(NetServerChild.Handle[] servers, NetServerChild.Handle lone)
    {
        var spread = new RoomClient[PerServer * 3];
        for (int i = 0; i < spread.Length; i++) spread[i] = Client(servers[i % 3].Port, "light" + i, lobby: false, wait: false);
        var firstPort = spread.Select((_, i) => servers[i % 3].Port).ToArray();
        double setUp = NetClock.Now;
        Meet(spread, "spread");
        setUp = NetClock.Now - setUp;
        var perServer = servers.Select(s => spread.Count(c => c.ConnectedPort == s.Port)).ToArray();
        int handedOver = spread.Where((c, i) => c.ConnectedPort != firstPort[i]).Count();
        var before = servers.Select(s => s.Stats().CpuMs).ToArray();
        double start = NetClock.Now;
        long received = Stream(spread, LoadSeconds);
        double wall = NetClock.Now - start;
        var stats = servers.Select(s => s.Stats()).ToArray();
        var cpu = stats.Select((s, i) => (s.CpuMs - before[i]) / wall / 10.0).ToArray();
        foreach (var c in spread) c.Dispose();

        var alone = new RoomClient[PerServer];
        for (int i = 0; i < alone.Length; i++) alone[i] = Client(lone.Port, "alone" + i, lobby: false, wait: false);
        Meet(alone, "alone");
        double loneBefore = lone.Stats().CpuMs;
        double loneStart = NetClock.Now;
        long loneReceived = Stream(alone, LoadSeconds);
        double loneWall = NetClock.Now - loneStart;
        double loneCpu = (lone.Stats().CpuMs - loneBefore) / loneWall / 10.0;
        foreach (var c in alone) c.Dispose();

        Print("1,200 light clients: connected, in rooms of 8, set-up time", $"{spread.Length} / {spread.Length}, {setUp:0.0} s");
        Print("  players per server after placement and hand-overs", string.Join(" / ", perServer) + $" ({handedOver} handed over)");
        Print("  rooms per server", string.Join(" / ", stats.Select(s => s.Rooms)));
        Print("  server CPU each, 10 Hz streams", string.Join(" / ", cpu.Select(c => $"{c:0.0} %")) + " of one core");
        Print("  stream updates delivered/s (expected 84,000)", $"{received / wall:N0}");
        Print("baseline: 400 of them on a lone server, CPU", $"{loneCpu:0.0} % of one core, {loneReceived / loneWall:N0} updates/s (expected 28,000)");
        Print("directory's cost: CPU per 400 players, in it / alone", $"{cpu.Sum() / 3 / loneCpu:0.00}x");
    }

    /// <summary>Every client is connected; each eighth creates a room and the next seven join it by name, wherever it is.</summary>
    private static void Meet(RoomClient[] clients, string prefix)
    {
        WaitFor(() => { Service(clients); return clients.All(c => c.IsReady); }, 60, "the light clients connect");
        // A moment in the lobby, as players spend there: long enough for every server's load to reach the directory.
        for (double until = NetClock.Now + 1.5; NetClock.Now < until; Thread.Sleep(5)) Service(clients);
        int rooms = clients.Length / PerRoom;
        for (int r = 0; r < rooms; r++) clients[r * PerRoom].CreateRoom($"{prefix}-{r}");
        WaitFor(() => { Service(clients); return Enumerable.Range(0, rooms).All(r => clients[r * PerRoom].InRoom); }, 60, "the rooms are made");
        for (int i = 0; i < clients.Length; i++)
            if (i % PerRoom != 0) clients[i].JoinRoom($"{prefix}-{i / PerRoom}");
        WaitFor(() => { Service(clients); return clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == PerRoom); }, 90, "everyone is in a full room");
        foreach (var c in clients) c.Instantiate("Player", default, NetQuaternion.Identity);
    }

    /// <summary>Every client streams its object at 10 Hz for <paramref name="seconds"/>; returns the updates received.</summary>
    private static long Stream(RoomClient[] clients, double seconds)
    {
        long received = 0;
        Action<StreamUpdate> count = _ => Interlocked.Increment(ref received);
        foreach (var c in clients) c.StreamReceived += count;
        const int threads = 6;
        double end = NetClock.Now + seconds;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var next = new double[clients.Length];
            var entry = new (int, object?[])[1];
            for (int i = t; i < clients.Length; i += threads) next[i] = NetClock.Now + (i % 10) / 100.0;
            while (NetClock.Now < end)
            {
                double now = NetClock.Now;
                for (int i = t; i < clients.Length; i += threads)
                {
                    var c = clients[i];
                    c.Service();
                    if (now < next[i]) continue;
                    next[i] += 0.1;
                    entry[0] = (c.LocalPlayer.ActorNumber * Overrun.Net.Server.RoomServer.ViewIdsPerActor + 1, [new NetVector3((float)now, 0, 1), NetQuaternion.Identity]);
                    c.SendStream(entry, now);
                }
                Thread.Sleep(2);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        foreach (var c in clients) c.StreamReceived -= count;
        return Interlocked.Read(ref received);
    }

    private static RoomClient Client(int port, string nick, bool lobby, bool wait = true)
    {
        var c = new RoomClient { NickName = nick };
        if (lobby) Listed(c, ""); // follows the list from the first page on
        c.Connect(new NetworkSettings { Address = "127.0.0.1", Port = port, AppId = AppId, AppVersion = "1" });
        if (!wait) return c;
        WaitFor(() => { c.Service(); return c.IsReady; }, 10, nick + " connects");
        if (lobby)
        {
            c.JoinLobby();
            WaitFor(() => { c.Service(); return c.InLobby; }, 10, nick + " enters the lobby");
        }
        return c;
    }

    private static readonly Dictionary<RoomClient, HashSet<string>> Lists = new();

    /// <summary>Whether the client's lobby shows the room now, from the list updates it received.</summary>
    private static bool Listed(RoomClient c, string room)
    {
        if (!Lists.TryGetValue(c, out var rooms))
        {
            rooms = new HashSet<string>(StringComparer.Ordinal);
            Lists[c] = rooms;
            c.RoomListUpdated += list =>
            {
                foreach (var r in list)
                    if (r.IsRemoved) rooms.Remove(r.Name);
                    else rooms.Add(r.Name);
            };
        }
        return rooms.Contains(room);
    }

    private static void Service(RoomClient[] clients)
    {
        foreach (var c in clients) c.Service();
    }

    private static double Percentile(double[] samples, double p)
    {
        var sorted = samples.OrderBy(s => s).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    private static void WaitFor(Func<bool> condition, double seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("Benchmark timed out waiting until " + what);
            Thread.Sleep(1);
        }
    }
}
