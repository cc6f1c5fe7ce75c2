using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;
using Overrun.Net.Discovery;
using Overrun.Net.Protocol;

namespace Overrun.Net.Client;

/// <summary>
/// Searches for room servers: each <see cref="Search"/> sends one query to every address of the
/// settings' <see cref="NetworkSettings.DiscoveryTargets"/> (a broadcast address reaches a whole
/// network), and the servers of the settings' application answer. Answers are checked and timed on
/// the transport's thread as they arrive, so that the round trip is not stretched by the frame
/// rate, and reach <see cref="Servers"/> only in <see cref="Service"/>, on the caller's thread.
/// Anything that is not an answer to one of the last searches, for this application, is ignored.
/// </summary>
public sealed class ServerDiscovery : IDisposable
{
    /// <summary>Most servers listed at once; more answers are ignored until some are forgotten.</summary>
    public const int MaxServers = 64;

    /// <summary>Searches whose answers still count: a late answer to the one before last is fine.</summary>
    private const int SearchesKept = 3;

    /// <summary>Most checked answers waiting for <see cref="Service"/>.</summary>
    private const int MaxWaiting = 256;

    private readonly NetworkSettings settings;
    private readonly Action<string> log;
    private readonly NetManager manager;
    private readonly List<IPEndPoint> targets = new();
    private readonly List<FoundServer> servers = new();
    private readonly ConcurrentQueue<(DiscoveryAnswer Answer, IPEndPoint From, double PingMs)> arrived = new();
    private readonly Queue<(int Nonce, double SentAt)> searches = new();
    private readonly IClock clock;
    private readonly WireWriter writer = new(DiscoveryFormat.MaxQueryBytes);
    private int waiting;
    private int ignored;
    private bool socketFailed;
    private bool disposed;

    /// <param name="clock">The time pings and silences are counted in; the real clock when null.</param>
    public ServerDiscovery(NetworkSettings settings, Action<string>? log = null, IClock? clock = null)
    {
        this.clock = clock ?? SystemClock.Instance;
        this.settings = settings;
        this.log = log ?? (_ => { });
        foreach (string target in settings.DiscoveryTargets ?? [])
        {
            if (Target(target, settings.Port) is { } endPoint) targets.Add(endPoint);
            else this.log($"Search for servers: \"{target}\" is not an IPv4 address or address:port; not searched.");
        }
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += OnReceive;
        manager = new NetManager(listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = true,
            // Also what lets the socket send to a broadcast address; what arrives as a broadcast is checked like any answer.
            BroadcastReceiveEnabled = true,
            UnsyncedEvents = true,
        };
    }

    /// <summary>The servers heard from lately, one entry per server, in the order they were first heard.</summary>
    public IReadOnlyList<FoundServer> Servers => servers;

    /// <summary>Where each search goes.</summary>
    public IReadOnlyList<IPEndPoint> Targets => targets;

    /// <summary>Datagrams received that were not an answer to this search (read from any thread).</summary>
    public int IgnoredAnswers => Volatile.Read(ref ignored);

    /// <summary>A server not heard from for this long leaves <see cref="Servers"/>.</summary>
    public double ForgetAfterSeconds { get; set; } = 6;

    /// <summary>Sends one query to every target. False when there is none or no socket could be opened.</summary>
    public bool Search()
    {
        if (disposed || targets.Count == 0) return false;
        if (!manager.IsRunning && !manager.Start())
        {
            if (!socketFailed) log("Search for servers: could not open a socket.");
            socketFailed = true;
            return false;
        }
        int nonce = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        lock (searches)
        {
            searches.Enqueue((nonce, clock.Now));
            while (searches.Count > SearchesKept) searches.Dequeue();
        }
        DiscoveryFormat.WriteQuery(writer, new DiscoveryQuery(nonce, settings.AppId, settings.AppVersion));
        foreach (var target in targets) manager.SendUnconnectedMessage(writer.Buffer, 0, writer.Length, target);
        return true;
    }

    /// <summary>Takes in the answers that arrived and forgets silent servers; true when <see cref="Servers"/> changed.</summary>
    public bool Service()
    {
        bool changed = false;
        double now = clock.Now;
        while (arrived.TryDequeue(out var a))
        {
            Interlocked.Decrement(ref waiting);
            changed |= Take(a.Answer, a.From, a.PingMs, now);
        }
        changed |= servers.RemoveAll(s => now - s.LastHeard > ForgetAfterSeconds) > 0;
        return changed;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        manager.Stop();
    }

    /// <summary>On the transport's thread: checks and times one datagram.</summary>
    private void OnReceive(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        double at = clock.Now;
        if (remote.AddressFamily != AddressFamily.InterNetwork ||
            !DiscoveryFormat.TryReadAnswer(reader.RawData, reader.Position, reader.AvailableBytes, out var answer) ||
            answer.AppId != settings.AppId || answer.AppVersion != settings.AppVersion ||
            SentAt(answer.Nonce) is not { } sent || Volatile.Read(ref waiting) >= MaxWaiting)
        {
            Interlocked.Increment(ref ignored);
            return;
        }
        Interlocked.Increment(ref waiting);
        var from = new IPEndPoint(new IPAddress(remote.Address.GetAddressBytes()), answer.Port);
        arrived.Enqueue((answer, from, (at - sent) * 1000));
    }

    private double? SentAt(int nonce)
    {
        lock (searches)
        {
            foreach (var (n, at) in searches)
                if (n == nonce) return at;
        }
        return null;
    }

    /// <summary>Files one answer; a server heard on several addresses keeps one entry, its loopback address first.</summary>
    private bool Take(DiscoveryAnswer answer, IPEndPoint from, double pingMs, double now)
    {
        // A server restarted on the same address is a new one: its old entry goes.
        bool changed = servers.RemoveAll(s => s.EndPoint.Equals(from) && s.ServerId != answer.ServerId) > 0;
        var server = servers.Find(s => s.ServerId == answer.ServerId);
        if (server is null)
        {
            if (servers.Count >= MaxServers) return changed;
            server = new FoundServer(answer.ServerId, from);
            servers.Add(server);
            changed = true;
        }
        else if (!server.EndPoint.Equals(from))
        {
            server.LastHeard = now;
            if (server.IsOnThisMachine || !IPAddress.IsLoopback(from.Address)) return changed; // the same server by another way
            server.EndPoint = from;
            changed = true;
        }
        int ping = (int)Math.Round(pingMs);
        changed |= server.Name != answer.Name || server.Rooms != answer.Rooms || server.Players != answer.Players || server.PingMs != ping;
        server.Name = answer.Name;
        server.Rooms = answer.Rooms;
        server.Players = answer.Players;
        server.PingMs = ping;
        server.LastHeard = now;
        return changed;
    }

    private static IPEndPoint? Target(string text, int defaultPort)
    {
        if (!ServerAddress.TryParse(text, defaultPort, out string host, out int port, out _)) return null;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return new IPEndPoint(IPAddress.Loopback, port);
        return IPAddress.TryParse(host, out var ip) && ip.AddressFamily == AddressFamily.InterNetwork ? new IPEndPoint(ip, port) : null;
    }
}
