using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;
using Overrun.Net.Discovery;
using Overrun.Net.Protocol;

namespace Overrun.Net.Server;

/// <summary>
/// Answers the lobby's search for room servers on the local network with the server's name, port
/// and the rooms and players of the application asked about. It runs on the server's loop thread,
/// where the transport delivers unconnected datagrams. It answers only a well-formed query for an
/// application served here, never with more bytes than the query had, and only so often per source
/// address and in all, so that queries with a forged sender cannot turn the server into a flood.
/// </summary>
internal sealed class DiscoveryResponder
{
    /// <summary>Answers one address gets per second, after a burst of <see cref="SourceBurst"/>.</summary>
    public const double SourceRate = 4;
    public const double SourceBurst = 8;

    /// <summary>Answers per second to all addresses together, after a burst of <see cref="TotalBurst"/>.</summary>
    public const double TotalRate = 200;
    public const double TotalBurst = 400;

    /// <summary>Addresses whose rate is tracked at once; new ones beyond this get no answer until old ones are forgotten.</summary>
    public const int MaxSources = 1024;

    private readonly Dictionary<IPAddress, (double Tokens, double Last)> sources = new();
    private readonly Func<ApplicationKey, (int Rooms, int Players)?> load;
    private readonly Func<int> port;
    private readonly WireWriter writer = new(DiscoveryFormat.MaxAnswerBytes);
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private (double Tokens, double Last) total = (TotalBurst, 0);
    private NetManager? manager;

    /// <param name="name">The name shown in the lobby's list; empty for this machine's name.</param>
    /// <param name="load">Rooms and players of an application, or null when it is not served.</param>
    /// <param name="port">The port the server serves on.</param>
    public DiscoveryResponder(string name, Func<ApplicationKey, (int Rooms, int Players)?> load, Func<int> port)
    {
        this.load = load;
        this.port = port;
        Name = ServerName(name);
        Span<byte> id = stackalloc byte[8];
        RandomNumberGenerator.Fill(id);
        ServerId = BitConverter.ToInt64(id);
    }

    public string Name { get; }

    /// <summary>Random per start: tells the lobby that answers from several addresses come from one server.</summary>
    public long ServerId { get; }

    public int Answered { get; private set; }

    /// <summary>Datagrams that were not a query for an application served here.</summary>
    public int Ignored { get; private set; }

    /// <summary>Queries left unanswered because their address or all addresses together were over the rate.</summary>
    public int Throttled { get; private set; }

    /// <summary>Sends the answers through <paramref name="transport"/>, whose unconnected datagrams reach <see cref="OnReceive"/>.</summary>
    public void Attach(NetManager transport, EventBasedNetListener listener)
    {
        manager = transport;
        listener.NetworkReceiveUnconnectedEvent += OnReceive;
    }

    private void OnReceive(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        int length = Answer(remote, reader.RawData, reader.Position, reader.AvailableBytes, clock.Elapsed.TotalSeconds);
        if (length > 0) manager?.SendUnconnectedMessage(writer.Buffer, 0, length, remote);
    }

    /// <summary>
    /// Decides on one datagram from <paramref name="remote"/> at <paramref name="now"/> seconds:
    /// the length of the answer left in <see cref="LastAnswer"/>, or 0 for no answer.
    /// </summary>
    internal int Answer(IPEndPoint remote, byte[] data, int offset, int count, double now)
    {
        if (!DiscoveryFormat.TryReadQuery(data, offset, count, out var query) || !IsUnicast(remote) ||
            load(new ApplicationKey(query.AppId, query.AppVersion)) is not { } counts)
        {
            Ignored++;
            return 0;
        }
        if (!Take(remote.Address, now))
        {
            Throttled++;
            return 0;
        }
        DiscoveryFormat.WriteAnswer(writer, new DiscoveryAnswer(query.Nonce, query.AppId, query.AppVersion, ServerId, Name, port(), counts.Rooms, counts.Players));
        if (writer.Length > count)
        {
            Ignored++; // the format keeps answers shorter than queries; this only guards that promise
            return 0;
        }
        Answered++;
        return writer.Length;
    }

    internal ReadOnlySpan<byte> LastAnswer => writer.Span;

    /// <summary>Takes one answer from the address's bucket and from the total; false when either is empty.</summary>
    private bool Take(IPAddress address, double now)
    {
        total = Refill(total, now, TotalRate, TotalBurst);
        if (total.Tokens < 1) return false;
        if (!sources.TryGetValue(address, out var bucket))
        {
            if (sources.Count >= MaxSources) Forget(now);
            if (sources.Count >= MaxSources) return false;
            bucket = (SourceBurst, now);
        }
        bucket = Refill(bucket, now, SourceRate, SourceBurst);
        if (bucket.Tokens < 1)
        {
            sources[address] = bucket;
            return false;
        }
        sources[address] = (bucket.Tokens - 1, bucket.Last);
        total = (total.Tokens - 1, total.Last);
        return true;
    }

    /// <summary>Drops the addresses whose bucket has filled up again: they are as good as new.</summary>
    private void Forget(double now)
    {
        var full = new List<IPAddress>();
        foreach (var (address, bucket) in sources)
            if (Refill(bucket, now, SourceRate, SourceBurst).Tokens >= SourceBurst) full.Add(address);
        foreach (var address in full) sources.Remove(address);
    }

    private static (double Tokens, double Last) Refill((double Tokens, double Last) bucket, double now, double rate, double burst) =>
        (Math.Min(burst, bucket.Tokens + Math.Max(0, now - bucket.Last) * rate), Math.Max(now, bucket.Last));

    /// <summary>An answer goes back to one host only: never to a broadcast, multicast or unspecified address.</summary>
    private static bool IsUnicast(IPEndPoint remote)
    {
        if (remote.Port == 0 || remote.AddressFamily != AddressFamily.InterNetwork) return false;
        Span<byte> b = stackalloc byte[4];
        if (!remote.Address.TryWriteBytes(b, out _)) return false;
        return !(b[0] == 0 || b[0] >= 224 || remote.Address.Equals(IPAddress.Broadcast));
    }

    private static string ServerName(string name)
    {
        string clean = DiscoveryFormat.CleanName(name);
        if (clean.Length == 0) clean = DiscoveryFormat.CleanName(Environment.MachineName);
        return clean.Length == 0 ? "Room server" : clean;
    }
}
