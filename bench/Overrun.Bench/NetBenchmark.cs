/*
 * Runs three measurements one after another, each of which sets up its own server, brings clients
 * into rooms, drives them and prints its figures. Throughput and latency host the server in this
 * process and then repeat the workload on a bare relay, while the load run asks a child process
 * for its figures. Clients advance by being serviced, so the setup waits service them inside their
 * conditions, and a pump thread, a load worker or the measuring loop takes over afterwards. One
 * thread services a client at a time, so pumps stop before their clients are disposed, and the
 * clients go before their server.
 */
using System.Diagnostics;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// The room service on loopback: remote-call throughput to seven receivers next to a bare
/// LiteNetLib relay of the same bytes, the round trip of a remote call next to a bare one, and the
/// server's CPU time and memory under 50 rooms of 8 streaming clients (the length of that run is
/// "--net-seconds=N", 20 by default), and the throughput workload against Colyseus's relay room
/// when node and npm are present ("--net-no-colyseus" leaves it out).
/// </summary>
public sealed class NetBenchmark : Benchmark
{
    public override string Name => "net";

    /// <summary>
    /// Has to match the application key that NetServerChild spells out for itself, along with
    /// version "1", since the load clients present this id to the child server.
    /// </summary>
    private const string AppId = "overrun-bench";
    /// <summary>
    /// Used both for the live remote calls and for the payload EncodedCall builds, so the room
    /// service and the bare relay carry the same arguments.
    /// </summary>
    private static readonly object?[] CallArgs = [7, 1.5f, "sixteen-chars-xx"];

    public override void Run()
    {
        MeasureThroughput();
        MeasureLatency();
        MeasureLoad(SecondsArgument());
    }

    /// <summary>
    /// Takes the first "--net-seconds=" argument holding a positive whole number: "--net-seconds=8"
    /// gives 8, while "--net-seconds=0" or "--net-seconds=x" is passed over and leaves 20. Program
    /// picks benchmarks by name from the same arguments, so the option has to come together with
    /// "net".
    /// </summary>
    private static int SecondsArgument()
    {
        foreach (var a in Environment.GetCommandLineArgs())
            if (a.StartsWith("--net-seconds=", StringComparison.Ordinal) && int.TryParse(a["--net-seconds=".Length..], out int s) && s > 0) return s;
        return 20;
    }

    // ---- (a) throughput ----

    private void MeasureThroughput()
    {
        const int calls = 20_000;
        const int receivers = 7;
        byte[] payload = EncodedCall();

        double ours;
        // Port 0 lets the system choose a free port, which is why server.Port is read only after
        // Start. The message and byte limits are raised far above the sender's pace, about 200
        // calls a millisecond at most, so that the rate limit does not shape the result.
        using (var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey(AppId, "1")], MessagesPerSecond = 1_000_000, BytesPerSecond = 1 << 30 }))
        {
            server.Start();
            var clients = Connect(server.Port, receivers + 1, "tp");
            var sender = clients[0];
            // Both arrays are indexed like clients. Slot 0 belongs to the sender, which gets no
            // handler, so its count stays 0 and each later check skips it.
            var counts = new int[receivers + 1];
            var last = new double[receivers + 1];
            for (int i = 1; i <= receivers; i++)
            {
                // The handler needs its own copy of the index. A for loop has one variable for all
                // its turns, so handlers capturing i would see 8 after the loop, past the end of
                // both arrays.
                int at = i;
                clients[i].RemoteCallReceived += _ => { counts[at]++; last[at] = NetClock.Now; };
            }
            // Covers the receivers only, because the sending loop services clients[0] itself. The
            // handlers above are attached first, as the pump thread starts in the constructor.
            using var pumps = new Pumps(clients.Skip(1).ToArray(), yield: false);
            double start = NetClock.Now;
            for (int sent = 0; sent < calls;)
            {
                // Sends in 100 bursts of 200 with a service and a short sleep after each. The bare
                // run below uses the same pacing, so the two rates differ by the path of the
                // messages and not by how they are offered.
                for (int k = 0; k < 200 && sent < calls; k++, sent++) sender.SendRemoteCall(RoomServer.ViewIdsPerActor + 1, "Fire", RemoteTarget.Others, CallArgs);
                sender.Service();
                Thread.Sleep(1);
            }
            WaitFor(() => counts.Skip(1).All(c => c >= calls), 60, "every receiver gets every call");
            // Counts deliveries, not sends, up to the last arrival at the slowest receiver: 20,000
            // calls to 7 receivers are 140,000 deliveries, so a last arrival 0.5 s after the start
            // gives 280,000/s. Using the recorded arrival keeps the polling delay of WaitFor out
            // of the figure.
            ours = calls * receivers / (last.Skip(1).Max() - start);
            // Stops the pump thread before its clients are disposed. The using declaration
            // disposes it again at the end of the block, which then does nothing.
            pumps.Dispose();
            foreach (var c in clients) c.Dispose();
        }

        double bare;
        using (var relay = new NetBareRelay())
        {
            var clients = Enumerable.Range(0, receivers + 1).Select(_ => new NetBareRelay.Client(relay.Port)).ToArray();
            // The condition polls the clients as well as testing them, as no pump runs for them
            // yet.
            WaitFor(() => { foreach (var c in clients) c.Poll(); return clients.All(c => c.IsConnected); }, 10, "bare clients connect");
            Thread.Sleep(200);
            var receiving = clients.Skip(1).ToArray();
            using var pumps = new BarePumps(receiving);
            double start = NetClock.Now;
            for (int sent = 0; sent < calls;)
            {
                for (int k = 0; k < 200 && sent < calls; k++, sent++) clients[0].Send(payload);
                clients[0].Poll();
                Thread.Sleep(1);
            }
            WaitFor(() => receiving.All(c => c.Received >= calls), 60, "every bare receiver gets every message");
            // The same formula as for the room service, with the arrival times kept by the bare
            // clients.
            bare = calls * receivers / (receiving.Max(c => c.LastReceive) - start);
            pumps.Dispose();
            foreach (var c in clients) c.Dispose();
        }
        Print($"remote calls delivered/s, 1 sender → 7 receivers ({payload.Length} B)", $"{ours:N0}/s");
        Print("bare LiteNetLib relay of the same bytes", $"{bare:N0}/s");
        Print("ratio (ours / bare)", $"{ours / bare:0.00}x");
        // Passes on the call count, so the script is given the same number of calls, and the room
        // service's rate for the ratio.
        MeasureColyseus(calls, ours);
    }

    /// <summary>The same workload against Colyseus's relay room, installed and run by bench/net/colyseus.sh.</summary>
    private void MeasureColyseus(int calls, double ours)
    {
        if (Environment.GetCommandLineArgs().Contains("--net-no-colyseus")) return;
        string? script = FindUp(Path.Combine("bench", "net", "colyseus.sh"));
        if (script is null || !OnPath("npm") || !OnPath("node"))
        {
            Print("Colyseus relay room", "skipped (needs node, npm and bench/net/colyseus.sh)");
            return;
        }
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList hands each entry over as one argument, so a script path with spaces needs
        // no quoting.
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(calls.ToString());
        using var process = Process.Start(start)!;
        // Reading of stderr has to begin before the blocking read of stdout. Otherwise a script
        // that fills the stderr pipe would stall on it while this side waits for stdout to end.
        var stderr = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(180_000)) { process.Kill(entireProcessTree: true); Print("Colyseus relay room", "timed out"); return; }
        // The script reports its result on a line such as "RATE 51234", from which the second word
        // is parsed. Other output is ignored.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RATE ", StringComparison.Ordinal));
        // A failing exit code, a missing RATE line and an unreadable number all count as failure,
        // and the last line of stderr is shown as the reason.
        if (process.ExitCode != 0 || line is null || !double.TryParse(line.Split(' ')[1], out double rate))
        {
            Print("Colyseus relay room", "failed: " + stderr.Result.Trim().Split('\n').LastOrDefault());
            return;
        }
        Print("Colyseus 0.16 relay room, same workload (WebSocket)", $"{rate:N0}/s");
        Print("ratio (ours / Colyseus)", $"{ours / rate:0.00}x");
    }

    /// <summary>
    /// Tries each directory from the current one up to the root, then does the same from the
    /// program's own directory, and returns the first hit or null. Started in
    /// /repo/bench/Overrun.Bench, it finds /repo/bench/net/colyseus.sh on the third try, at /repo.
    /// </summary>
    private static string? FindUp(string relative)
    {
        foreach (var origin in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(origin); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        return null;
    }

    /// <summary>
    /// Looks for a file of exactly this name in the PATH directories, without running it.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));

    // ---- (b) latency ----

    private void MeasureLatency()
    {
        const int samples = 2000;
        var ours = new double[samples];
        using (var server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey(AppId, "1")], MessagesPerSecond = 100_000 }))
        {
            server.Start();
            var clients = Connect(server.Port, 2, "lat");
            var (a, b) = (clients[0], clients[1]);
            // Sends the arguments straight back on the same view id. With two clients in the room,
            // Others means only a.
            b.RemoteCallReceived += call => b.SendRemoteCall(call.ViewId, "Pong", RemoteTarget.Others, call.Args);
            int answered = 0;
            a.RemoteCallReceived += _ => answered++;
            // Yields instead of sleeping, since a sleep of a millisecond between services would be
            // added to the round trips. Only b is pumped; the sampling loop services a.
            using var pumps = new Pumps([b], yield: true);
            for (int i = 0; i < samples; i++)
            {
                int before = answered;
                double t0 = NetClock.Now;
                a.SendRemoteCall(RoomServer.ViewIdsPerActor + 1, "Ping", RemoteTarget.Others, CallArgs);
                // The next call waits for this answer, so there is one call under way at a time
                // and a sample holds no queueing behind earlier ones.
                while (answered == before) { a.Service(); Thread.Yield(); }
                ours[i] = NetClock.Now - t0;
            }
            pumps.Dispose();
            a.Dispose();
            b.Dispose();
        }

        var bare = new double[samples];
        using (var relay = new NetBareRelay())
        {
            var a = new NetBareRelay.Client(relay.Port);
            var b = new NetBareRelay.Client(relay.Port);
            WaitFor(() => { a.Poll(); b.Poll(); return a.IsConnected && b.IsConnected; }, 10, "bare clients connect");
            Thread.Sleep(200);
            byte[] payload = EncodedCall();
            // Set before the pump starts, so b answers from the first message on.
            b.OnReceive = () => b.Send(payload);
            using var pumps = new BarePumps([b], yield: true);
            for (int i = 0; i < samples; i++)
            {
                int before = a.Received;
                double t0 = NetClock.Now;
                a.Send(payload);
                while (a.Received == before) { a.Poll(); Thread.Yield(); }
                bare[i] = NetClock.Now - t0;
            }
            pumps.Dispose();
            a.Dispose();
            b.Dispose();
        }
        // The percentiles below are read by position, so both arrays must be sorted first. With
        // 2000 samples p50 is index 1000 and p99 is index 1980; multiplying by 99 before dividing
        // matters, as 99 / 100 alone is 0 in whole numbers.
        Array.Sort(ours);
        Array.Sort(bare);
        Print("remote-call round trip p50 / p99", $"{Milli(ours[samples / 2])} / {Milli(ours[samples * 99 / 100])}");
        Print("bare LiteNetLib round trip p50 / p99", $"{Milli(bare[samples / 2])} / {Milli(bare[samples * 99 / 100])}");
    }

    // ---- (c) load ----

    private void MeasureLoad(int seconds)
    {
        // Client i belongs to room i / 8, and the one with i % 8 == 0 creates it: client 19 joins
        // "load-2", made by client 16. The child server's settings allow 1000 connections and 100
        // rooms per address, so larger numbers here need those raised too.
        const int rooms = 50, perRoom = 8;
        // The constructor returns once the child has reported its port, and disposal closes the
        // child's input, which ends it.
        using var child = new NetServerChild.Handle();
        var clients = new RoomClient[rooms * perRoom];
        var views = new int[clients.Length];
        // Shared by the handlers of all clients, which RunLoad services from several threads,
        // hence the interlocked access.
        long calls = 0, streams = 0;
        for (int i = 0; i < clients.Length; i++)
        {
            var c = new RoomClient { NickName = "load" + i };
            c.RemoteCallReceived += _ => Interlocked.Increment(ref calls);
            c.StreamReceived += _ => Interlocked.Increment(ref streams);
            clients[i] = c;
            c.Connect(new NetworkSettings { Address = "127.0.0.1", Port = child.Port, AppId = AppId, AppVersion = "1" });
        }
        WaitFor(() => { foreach (var c in clients) c.Service(); return clients.All(c => c.IsReady); }, 30, "400 clients connect");
        for (int r = 0; r < rooms; r++) clients[r * perRoom].CreateRoom("load-" + r);
        // The rooms have to exist before the other seven clients ask to join them by name.
        WaitFor(() => { foreach (var c in clients) c.Service(); return Enumerable.Range(0, rooms).All(r => clients[r * perRoom].InRoom); }, 30, "rooms are made");
        for (int i = 0; i < clients.Length; i++) if (i % perRoom != 0) clients[i].JoinRoom("load-" + i / perRoom);
        WaitFor(() => { foreach (var c in clients) c.Service(); return clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == perRoom); }, 30, "everyone is in");
        // Keeps each client's own view id, under which RunLoad sends its streams and calls.
        for (int i = 0; i < clients.Length; i++) views[i] = clients[i].Instantiate("Player", default, NetQuaternion.Identity);

        var idleBefore = child.Stats();
        double idleStart = NetClock.Now;
        RunLoad(clients, views, 3, streaming: false);
        var idleAfter = child.Stats();
        // Milliseconds of CPU per second of wall time, divided by 10, give percent of one core:
        // 300 ms over 3 s is 100 ms/s, or 10 %. Several busy cores can bring the sum above 100.
        double idleCpu = (idleAfter.CpuMs - idleBefore.CpuMs) / (NetClock.Now - idleStart) / 10.0;

        // Starting values, so that only deliveries during the load enter the rates.
        long callsBefore = Interlocked.Read(ref calls), streamsBefore = Interlocked.Read(ref streams);
        var before = child.Stats();
        double start = NetClock.Now;
        // The load runs in quarters with the server's memory read after each, to show whether it stays flat.
        var memory = new List<(long WorkingSet, long ManagedHeap)> { (before.WorkingSet, before.ManagedHeap) };
        var after = before;
        for (int quarter = 0; quarter < 4; quarter++)
        {
            // Each quarter starts new worker threads and returns when they have ended, so the
            // figures are read between bursts of load. Dividing by 4.0 keeps fractions: 10 seconds
            // make quarters of 2.5.
            RunLoad(clients, views, seconds / 4.0, streaming: true);
            after = child.Stats();
            memory.Add((after.WorkingSet, after.ManagedHeap));
        }
        double wall = NetClock.Now - start;
        double cpu = (after.CpuMs - before.CpuMs) / wall / 10.0;
        double callRate = (Interlocked.Read(ref calls) - callsBefore) / wall;
        double streamRate = (Interlocked.Read(ref streams) - streamsBefore) / wall;

        Print($"server CPU, 50 rooms × 8 clients, 20 Hz streams + 15 calls/s, {seconds} s", $"{cpu:0.0} % of one core");
        Print("server CPU, the same 400 clients idle", $"{idleCpu:0.0} % of one core");
        Print("server working set at the start and after each quarter (MB)", string.Join(" → ", memory.Select(m => $"{m.WorkingSet / 1048576.0:0.0}")));
        Print("server managed heap at the start and after each quarter (MB)", string.Join(" → ", memory.Select(m => $"{m.ManagedHeap / 1048576.0:0.0}")));
        // The wall time cancels out in the second figure, which is the bytes allocated divided by
        // all calls and stream updates delivered.
        Print("server allocation under load", $"{(after.Allocated - before.Allocated) / wall / 1024:N0} KB/s, {(after.Allocated - before.Allocated) / wall / (callRate + streamRate):0.0} B per delivered message");
        // The expected numbers follow from 400 clients each reaching 7 others: 400 × 15 × 7 =
        // 42,000 calls and 400 × 20 × 7 = 56,000 stream updates. They must change with the room
        // sizes or the rates in RunLoad.
        Print("delivered to clients: calls/s, stream updates/s (expected 42,000 and 56,000)", $"{callRate:N0} / {streamRate:N0}");
        Print("server connections and rooms at the end", $"{after.Connections} / {after.Rooms}");
        // Services the clients for another half second, so that property changes still on their
        // way can arrive before the tables are compared.
        for (double until = NetClock.Now + 0.5; NetClock.Now < until; Thread.Sleep(5))
            foreach (var c in clients) c.Service();
        int agreeing = Enumerable.Range(0, rooms).Count(r =>
        {
            var first = clients[r * perRoom].CurrentRoom!.Properties;
            // The first client's table is the yardstick for the other seven. An empty table counts
            // as disagreement, so a room without properties does not pass.
            return first.Count > 0 && Enumerable.Range(1, perRoom - 1).All(k => clients[r * perRoom + k].CurrentRoom!.Properties.ContentEquals(first));
        });
        Print("rooms whose 8 clients agree on the room properties at the end", $"{agreeing} / {rooms}");
        foreach (var c in clients) c.Dispose();
    }

    /// <summary>Drives all clients from a few threads: each streams its object at 20 Hz and fires calls at 15 per second.</summary>
    private static void RunLoad(RoomClient[] clients, int[] views, double seconds, bool streaming)
    {
        // Worker t takes clients t, t + 8, t + 16 and so on, 50 each, so no client is shared
        // between workers. The caller must not service the clients meanwhile.
        const int threads = 8;
        double end = NetClock.Now + seconds;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var rng = new Random(t);
            var nextStream = new double[clients.Length];
            var nextCall = new double[clients.Length];
            var nextWrite = new double[clients.Length];
            for (int i = t; i < clients.Length; i += threads)
            {
                // Random first times spread the clients over one interval, up to 50 ms for
                // streams, 67 ms for calls and 2 s for property writes, instead of having them all
                // send at once. Seeding with t repeats the same offsets in each run.
                nextStream[i] = NetClock.Now + rng.NextDouble() / 20;
                nextCall[i] = NetClock.Now + rng.NextDouble() / 15;
                nextWrite[i] = NetClock.Now + rng.NextDouble() * 2;
            }
            var entry = new (int, object?[])[1];
            while (NetClock.Now < end)
            {
                double now = NetClock.Now;
                for (int i = t; i < clients.Length; i += threads)
                {
                    var c = clients[i];
                    c.Service();
                    if (!streaming) continue;
                    if (now >= nextStream[i])
                    {
                        // Advances from the due time, not from now, so a late pass does not lower
                        // the rate. If an update due at 1.000 goes out at 1.120, the next is due
                        // at 1.050 and leaves on the following pass.
                        nextStream[i] += 1.0 / 20;
                        entry[0] = (views[i], [new NetVector3((float)now, 0, 1), NetQuaternion.Identity, 0.5f, 0.25f, true]);
                        c.SendStream(entry, now);
                    }
                    if (now >= nextCall[i])
                    {
                        nextCall[i] += 1.0 / 15;
                        c.SendRemoteCall(views[i], "ToggleFlame", RemoteTarget.Others, true);
                    }
                    // No writes start in the last second of a run, which leaves time for the
                    // tables to settle. A quarter of one second or less therefore makes none.
                    if (now >= nextWrite[i] && now < end - 1)
                    {
                        // Read, raise, write the whole table back without expected values, as every client does after a kill.
                        nextWrite[i] += 2;
                        var table = c.CurrentRoom!.Properties.Clone();
                        table["TeamA_Kills"] = table.GetInt("TeamA_Kills") + 1;
                        table["MaxKills"] = 5;
                        c.SetRoomProperties(table);
                    }
                }
                Thread.Sleep(2);
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Returning only after all workers have ended lets the caller service the clients and read
        // the counters again.
        workers.ForEach(w => w.Join());
    }

    // ---- helpers ----

    private static byte[] EncodedCall()
    {
        var w = new WireWriter();
        // Takes the same view id, name, target and arguments as the sending loop in
        // MeasureThroughput; a change to one belongs in the other, or the two runs no longer carry
        // the same call.
        RemoteCallRequest.Write(w, RoomServer.ViewIdsPerActor + 1, "Fire", RemoteTarget.Others, CallArgs);
        return w.ToArray();
    }

    /// <summary>Connected clients in one room, the first one owning a networked object with view id 10001.</summary>
    private static RoomClient[] Connect(int port, int count, string room)
    {
        var settings = new NetworkSettings { Address = "127.0.0.1", Port = port, AppId = AppId, AppVersion = "1" };
        // ToArray fixes the set of clients. Left as a query, each pass over it would create new
        // ones.
        var clients = Enumerable.Range(0, count).Select(i => new RoomClient { NickName = "c" + i }).ToArray();
        foreach (var c in clients) c.Connect(settings);
        WaitFor(() => { foreach (var c in clients) c.Service(); return clients.All(c => c.IsReady); }, 10, "clients connect");
        clients[0].CreateRoom(room);
        WaitFor(() => { clients[0].Service(); return clients[0].InRoom; }, 10, "room made");
        // The object is made by the room's first player, which gives it the view id
        // ViewIdsPerActor + 1 that the callers send to.
        clients[0].Instantiate("Player", default, NetQuaternion.Identity);
        foreach (var c in clients.Skip(1)) c.JoinRoom(room);
        // Waits until each client itself sees the full room, so a call to Others sent after this
        // has all its receivers.
        WaitFor(() => { foreach (var c in clients) c.Service(); return clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == count); }, 10, "everyone in the room");
        return clients;
    }

    /// <summary>
    /// Runs the condition on the calling thread, about once a millisecond, so it may service
    /// clients as a side effect. The time limit is checked only after a failed test, and what
    /// completes the exception's sentence.
    /// </summary>
    private static void WaitFor(Func<bool> condition, double seconds, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("Benchmark timed out waiting until " + what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Services room clients on a thread of their own until disposed.</summary>
    private sealed class Pumps : IDisposable
    {
        /// <summary>
        /// Volatile, so that the pump thread sees the change made by Dispose on another thread.
        /// </summary>
        private volatile bool running = true;
        private readonly Thread thread;

        /// <summary>
        /// The thread starts here and services the clients from then on, so handlers are to be
        /// attached beforehand and no other thread should service them. Yielding favours quick
        /// reaction at the cost of a busy core; otherwise the loop sleeps a millisecond per pass.
        /// </summary>
        public Pumps(RoomClient[] clients, bool yield)
        {
            thread = new Thread(() =>
            {
                while (running)
                {
                    foreach (var c in clients) c.Service();
                    if (yield) Thread.Yield(); else Thread.Sleep(1);
                }
            })
            { IsBackground = true };
            thread.Start();
        }

        /// <summary>
        /// Waits for the pass under way to finish, after which the clients can be disposed. A
        /// second call returns at once, which the callers rely on by combining using with an
        /// explicit Dispose.
        /// </summary>
        public void Dispose()
        {
            if (!running) return;
            running = false;
            thread.Join();
        }
    }

    /// <summary>
    /// The counterpart of Pumps for the bare clients, with the same loop and the same rules for
    /// stopping, so that both sides of a comparison are driven alike.
    /// </summary>
    private sealed class BarePumps : IDisposable
    {
        private volatile bool running = true;
        private readonly Thread thread;

        public BarePumps(NetBareRelay.Client[] clients, bool yield = false)
        {
            thread = new Thread(() =>
            {
                while (running)
                {
                    foreach (var c in clients) c.Poll();
                    if (yield) Thread.Yield(); else Thread.Sleep(1);
                }
            })
            { IsBackground = true };
            thread.Start();
        }

        public void Dispose()
        {
            if (!running) return;
            running = false;
            thread.Join();
        }
    }
}
