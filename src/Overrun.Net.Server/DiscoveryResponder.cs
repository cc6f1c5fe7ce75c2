using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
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
/// Answers go to one host only: never to a broadcast address, the directed broadcasts of this
/// machine's networks included. While many addresses ask, each waits its turn for a fair share of
/// the total, so that a flood from many forged addresses cannot crowd out a real searcher, who asks
/// once every two seconds.
/// </summary>
internal sealed class DiscoveryResponder
{
    /// <summary>Answers one address gets per second, after a burst of <see cref="SourceBurst"/>.</summary>
    public const double SourceRate = 4;
    public const double SourceBurst = 8;

    /// <summary>Answers per second to all addresses together, after a burst of <see cref="TotalBurst"/>.</summary>
    public const double TotalRate = 1000;
    /// <summary>Two seconds' worth, so that the addresses a flood has answered together cannot use up what is left for the next.</summary>
    public const double TotalBurst = 2000;

    /// <summary>
    /// Addresses whose rate is tracked at once, some hundred bytes each; beyond this the idlest of a
    /// few is forgotten to make room. An address forgotten and back is answered as a new one, so the
    /// table holds more addresses than a flood can keep asking from, for the shares to work.
    /// </summary>
    public const int MaxSources = 16_384;

    /// <summary>How often the broadcast addresses of this machine's networks are read again, in seconds.</summary>
    private const double InterfaceRefreshSeconds = 10;

    private readonly Dictionary<IPAddress, Source> sources = new();
    /// <summary>The tracked addresses in no order, so that one can be picked at random.</summary>
    private readonly List<IPAddress> tracked = new();
#pragma warning disable RS0030 // which tracked address gives way needs no secret or shared randomness
    private readonly Random sampler = new(1);
#pragma warning restore RS0030
    private readonly Func<IReadOnlySet<IPAddress>> broadcastsOfThisMachine;
    private IReadOnlySet<IPAddress> broadcasts = new HashSet<IPAddress>();
    private double broadcastsReadAt = double.NegativeInfinity;
    private long window = long.MinValue;
    private int askersThisWindow, askersLastWindow;
    private readonly Func<ApplicationKey, (int Rooms, int Players)?> load;
    private readonly Func<int> port;
    private readonly WireWriter writer = new(DiscoveryFormat.MaxAnswerBytes);
    private readonly IClock clock;
    private (double Tokens, double Last) total = (TotalBurst, 0);
    private NetManager? manager;

    /// <param name="name">The name shown in the lobby's list; empty for this machine's name.</param>
    /// <param name="load">Rooms and players of an application, or null when it is not served.</param>
    /// <param name="port">The port the server serves on.</param>
    /// <param name="broadcasts">The broadcast addresses of this machine's networks; read from its interfaces when null.</param>
    /// <param name="clock">The time the rates are counted in; the real clock when null.</param>
    public DiscoveryResponder(string name, Func<ApplicationKey, (int Rooms, int Players)?> load, Func<int> port, Func<IReadOnlySet<IPAddress>>? broadcasts = null, IClock? clock = null)
    {
        this.clock = clock ?? SystemClock.Instance;
        this.load = load;
        this.port = port;
        broadcastsOfThisMachine = broadcasts ?? InterfaceBroadcasts;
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
        int length = Answer(remote, reader.RawData, reader.Position, reader.AvailableBytes, clock.Now);
        if (length > 0) manager?.SendUnconnectedMessage(writer.Buffer, 0, length, remote);
    }

    /// <summary>
    /// Decides on one datagram from <paramref name="remote"/> at <paramref name="now"/> seconds:
    /// the length of the answer left in <see cref="LastAnswer"/>, or 0 for no answer.
    /// </summary>
    internal int Answer(IPEndPoint remote, byte[] data, int offset, int count, double now)
    {
        if (now - broadcastsReadAt >= InterfaceRefreshSeconds)
        {
            broadcasts = broadcastsOfThisMachine();
            broadcastsReadAt = now;
        }
        if (!DiscoveryFormat.TryReadQuery(data, offset, count, out var query) || !IsUnicast(remote) || broadcasts.Contains(remote.Address) ||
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

    /// <summary>
    /// Takes one answer from the address's bucket and from the total; false when either is empty, or
    /// when the address was answered less than its fair share's time ago: the addresses that asked
    /// lately, shared into the total rate.
    /// </summary>
    private bool Take(IPAddress address, double now)
    {
        long second = (long)Math.Floor(now);
        if (second != window)
        {
            askersLastWindow = second == window + 1 ? askersThisWindow : 0;
            askersThisWindow = 0;
            window = second;
        }
        if (!sources.TryGetValue(address, out var source))
        {
            if (sources.Count >= MaxSources) ForgetIdlest(now);
            source = new Source(SourceBurst, now);
            sources[address] = source;
            tracked.Add(address);
        }
        if (source.AskedInWindow != window)
        {
            source.AskedInWindow = window;
            askersThisWindow++;
        }
        total = Refill(total, now, TotalRate, TotalBurst);
        source.Refill(now);
        // Only while the addresses asking could use more than the total does each wait for its share,
        // of three quarters of the total: what is left keeps the total from running dry, so that an
        // address whose turn it is finds an answer there.
        double fairInterval = Math.Max(askersThisWindow, askersLastWindow) / (TotalRate * 0.75);
        bool scarce = fairInterval > 1 / SourceRate;
        if (total.Tokens < 1 || source.Tokens < 1 || (scarce && now - source.LastAnswer < fairInterval)) return false;
        source.Tokens -= 1;
        source.LastAnswer = now;
        total = (total.Tokens - 1, total.Last);
        return true;
    }

    /// <summary>Of a few tracked addresses picked at random, forgets the one whose bucket is fullest: the one that asked least lately.</summary>
    private void ForgetIdlest(double now)
    {
        int idlest = -1;
        double most = double.NegativeInfinity;
        for (int k = 0; k < 8; k++)
        {
            int i = sampler.Next(tracked.Count);
            var s = sources[tracked[i]];
            s.Refill(now);
            if (s.Tokens > most) (idlest, most) = (i, s.Tokens);
        }
        var gone = tracked[idlest];
        sources.Remove(gone);
        tracked[idlest] = tracked[^1];
        tracked.RemoveAt(tracked.Count - 1);
    }

    private static (double Tokens, double Last) Refill((double Tokens, double Last) bucket, double now, double rate, double burst) =>
        (Math.Min(burst, bucket.Tokens + Math.Max(0, now - bucket.Last) * rate), Math.Max(now, bucket.Last));

    /// <summary>The directed broadcast address of each IPv4 network of this machine's interfaces (127.255.255.255 for the loopback one).</summary>
    internal static IReadOnlySet<IPAddress> InterfaceBroadcasts()
    {
        var found = new HashSet<IPAddress>();
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                {
                    // A /31 or /32 network has no broadcast address: its "last" address is a host.
                    if (unicast.Address.AddressFamily != AddressFamily.InterNetwork || unicast.PrefixLength is < 1 or > 30) continue;
                    byte[] a = unicast.Address.GetAddressBytes();
                    uint host = uint.MaxValue >> unicast.PrefixLength;
                    uint value = (uint)(a[0] << 24 | a[1] << 16 | a[2] << 8 | a[3]) | host;
                    found.Add(new IPAddress([(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value]));
                }
        }
        catch (NetworkInformationException)
        {
            // Without the interfaces, the limited broadcast and the loopback one are still refused.
        }
        found.Add(IPAddress.Parse("127.255.255.255"));
        return found;
    }

    /// <summary>One address's bucket of answers, when it was last answered, and the last second it asked in.</summary>
    private sealed class Source(double tokens, double last)
    {
        public double Tokens { get; set; } = tokens;
        public double LastAnswer { get; set; } = double.NegativeInfinity;
        public long AskedInWindow { get; set; } = long.MinValue;
        private double last = last;

        public void Refill(double now)
        {
            Tokens = Math.Min(SourceBurst, Tokens + Math.Max(0, now - last) * SourceRate);
            last = Math.Max(now, last);
        }
    }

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
