using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Discovery;
using Overrun.Net.Protocol;
using Overrun.Net.Server;

namespace Overrun.Bench;

/// <summary>
/// The search for servers on the local network. It never broadcasts on this machine's own
/// interfaces: the benchmark runs itself again inside a new user and network namespace (unshare)
/// with a virtual Ethernet pair as its only network, and measures there the time from a search to
/// the server in the list by loopback (the baseline), by broadcast to 255.255.255.255 and by the
/// pair's directed broadcast; the bytes of a query and of its answer; and how many answers a
/// flood of queries from one address gets. Without unshare it measures the loopback search only.
/// </summary>
public sealed class DiscoveryBenchmark : Benchmark
{
    public override string Name => "discovery";

    private const string InsideVariable = "OVERRUN_DISCOVERY_BENCH_NETNS";
    private const string AppId = "overrun-bench";
    private const string PairAddress = "10.77.0.1", PairBroadcast = "10.77.0.255";
    private const int Searches = 20;

    /// <summary>Time between two searches: a server answers one address 4 times a second.</summary>
    private const int PauseMs = 260;

    // The namespace's network: loopback, a virtual Ethernet pair with an address and a broadcast
    // address, and a default route so that the limited broadcast has a way out.
    private const string NamespaceSetup =
        "ip link set lo up && ip link add v0 type veth peer name v1 && " +
        $"ip addr add {PairAddress}/24 broadcast {PairBroadcast} dev v0 && ip link set v1 up && ip link set v0 up && " +
        "ip route add default dev v0";

    public override void Run()
    {
        if (Environment.GetEnvironmentVariable(InsideVariable) == "1")
        {
            MeasureInside();
            return;
        }
        if (RunInNamespace()) return;
        Print("broadcast", "skipped: no user and network namespace (unshare -rn) here");
        using var server = StartServer("127.0.0.1");
        Print("search to 127.0.0.1, until listed, p50 / p99", Latency(server.Port, "127.0.0.1"));
    }

    /// <summary>Runs this benchmark again inside a namespace of its own; false when that is not possible.</summary>
    private static bool RunInNamespace()
    {
        var start = new ProcessStartInfo("unshare") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-rn", "--", "sh", "-c", NamespaceSetup + " && exec \"$@\"", "sh", Environment.ProcessPath! }) start.ArgumentList.Add(a);
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(DiscoveryBenchmark).Assembly.Location);
        start.ArgumentList.Add("discovery");
        start.Environment[InsideVariable] = "1";
        Process? child;
        try { child = Process.Start(start); }
        catch (System.ComponentModel.Win32Exception) { return false; }
        if (child is null) return false;
        var errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            Console.WriteLine("  (no namespace: " + errors.GetAwaiter().GetResult().Trim().Split('\n')[^1] + ")");
            return false;
        }
        foreach (string line in output.Split('\n'))
            if (line.Length > 0 && !line.StartsWith("==", StringComparison.Ordinal)) Console.WriteLine(line);
        return true;
    }

    private static void MeasureInside()
    {
        using var server = StartServer("0.0.0.0");
        Latency(server.Port, "127.0.0.1", searches: 3); // warms up the code paths
        Print("search to 127.0.0.1 (baseline), until listed, p50 / p99", Latency(server.Port, "127.0.0.1"));
        Print("search to 255.255.255.255, until listed, p50 / p99", Latency(server.Port, "255.255.255.255"));
        Print($"search to {PairBroadcast}, until listed, p50 / p99", Latency(server.Port, PairBroadcast));

        var writer = new WireWriter(DiscoveryFormat.MaxQueryBytes);
        DiscoveryFormat.WriteQuery(writer, new DiscoveryQuery(1, AppId, "1"));
        int query = writer.Length;
        DiscoveryFormat.WriteAnswer(writer, new DiscoveryAnswer(1, AppId, "1", 1, new string('N', DiscoveryFormat.MaxNameLength), 47810, 10_000, 4000));
        Print("bytes of a query / of the longest answer to it", $"{query} / {writer.Length} (×{writer.Length / (double)query:0.00})");

        var (sent, answered, seconds) = Flood(server.Port);
        Print($"flood of {sent} queries from one address in {seconds:0.00} s: answers", $"{answered} (the server allows 8 at once, then 4 a second)");
    }

    private static RoomServer StartServer(string bind)
    {
        var server = new RoomServer(new RoomServerSettings { BindAddress = bind, Port = 0, Applications = [new ApplicationKey(AppId, "1")], ServerName = "Bench hall" });
        if (!server.Start()) throw new InvalidOperationException("The server did not start.");
        return server;
    }

    /// <summary>Time from a search to the server's entry, each search with a fresh client, p50 and p99 over 20 searches; and the ping it reported.</summary>
    private static string Latency(int port, string target, int searches = Searches)
    {
        var times = new List<double>();
        var pings = new List<int>();
        var settings = new NetworkSettings { Port = port, AppId = AppId, AppVersion = "1", DiscoveryTargets = [target] };
        for (int i = 0; i < searches; i++)
        {
            using var discovery = new ServerDiscovery(settings);
            long start = Stopwatch.GetTimestamp();
            if (!discovery.Search()) return "the search could not be sent";
            while (discovery.Servers.Count == 0)
            {
                discovery.Service();
                if (Stopwatch.GetElapsedTime(start).TotalSeconds > 2) return $"no answer after 2 s (try {i + 1})";
                Thread.SpinWait(200);
            }
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            pings.Add(discovery.Servers[0].PingMs);
            Thread.Sleep(PauseMs);
        }
        times.Sort();
        pings.Sort();
        return $"{times[times.Count / 2]:0.000} / {times[times.Count * 99 / 100]:0.000} ms (ping shown: median {pings[pings.Count / 2]} ms)";
    }

    /// <summary>Sends queries from one socket as fast as it can for a second and counts the answers.</summary>
    private static (int Sent, int Answered, double Seconds) Flood(int port)
    {
        int answered = 0;
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += (_, _, _) => Interlocked.Increment(ref answered);
        var manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, IPv6Enabled = false };
        manager.Start();
        var writer = new WireWriter(DiscoveryFormat.MaxQueryBytes);
        DiscoveryFormat.WriteQuery(writer, new DiscoveryQuery(7, AppId, "1"));
        var to = new IPEndPoint(IPAddress.Loopback, port);
        int sent = 0;
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 1)
        {
            manager.SendUnconnectedMessage(writer.Buffer, 0, writer.Length, to);
            if (++sent % 100 == 0) Thread.Sleep(1);
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Thread.Sleep(200);
        manager.Stop();
        return (sent, Volatile.Read(ref answered), seconds);
    }
}
