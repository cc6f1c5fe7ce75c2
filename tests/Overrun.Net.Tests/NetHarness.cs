using System.Diagnostics;
using Overrun.Net.Client;
using Overrun.Net.Server;
using Overrun.TestSupport;

namespace Overrun.Net.Tests;

/// <summary>
/// A real room server on a free loopback port and real clients, pumped until a condition holds or a
/// deadline passes. Given a clock, the server and the clients' transports run on it instead of on
/// threads and real time: each pump moves it a millisecond, and <see cref="Advance"/> lets whole
/// spans of it pass at once, so that what the server counts in time is tested without waiting.
/// </summary>
internal sealed class NetHarness : IDisposable
{
    private readonly List<Probe> clients = new();
    private readonly List<RawPeer> rawPeers = new();

    /// <summary>A server with the test defaults, changed by <paramref name="tune"/> where a test needs other limits.</summary>
    public NetHarness(int disconnectTimeoutMs = 5000, int messagesPerSecond = 200, int bytesPerSecond = 256 * 1024, string appVersion = "1", Func<RoomServerSettings, RoomServerSettings>? tune = null, SteppedClock? clock = null)
    {
        Clock = clock;
        var settings = new RoomServerSettings
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            DisconnectTimeoutMs = disconnectTimeoutMs,
            MessagesPerSecond = messagesPerSecond,
            BytesPerSecond = bytesPerSecond,
            Applications = [new ApplicationKey("overrun-test", appVersion)],
            // Every test client comes from 127.0.0.1.
            MaxConnectionsPerAddress = 1000,
            MaxRoomsPerAddress = 1000,
        };
        Server = new RoomServer(tune?.Invoke(settings) ?? settings, line => { lock (ServerLog) ServerLog.Add(line); }, clock);
        Assert.True(Server.Start(ownThread: clock is null));
        Settings = new NetworkSettings { Address = "127.0.0.1", Port = Server.Port, AppId = "overrun-test", AppVersion = appVersion };
    }

    public RoomServer Server { get; }

    /// <summary>The clock the server and the clients run on; null when they keep real time.</summary>
    public SteppedClock? Clock { get; }

    public NetworkSettings Settings { get; }

    public List<string> ServerLog { get; } = new();

    /// <summary>A client that records its callbacks; connected (and in the lobby) unless asked otherwise.</summary>
    public Probe Client(string nick, bool connect = true, bool lobby = false)
    {
        var log = new List<string>();
        var probe = new Probe(new RoomClient(line => { lock (log) log.Add(line); }), nick, log);
        clients.Add(probe);
        probe.Client.NickName = nick;
        if (Clock is not null) probe.Client.UseSteppedTransport(Clock);
        if (!connect) return probe;
        Assert.True(probe.Client.Connect(Settings));
        Until(() => probe.Client.IsReady, $"{nick} connects");
        if (lobby)
        {
            Assert.True(probe.Client.JoinLobby());
            Until(() => probe.Client.InLobby, $"{nick} enters the lobby");
        }
        return probe;
    }

    /// <summary>A bare peer, polled with the clients, connected before this returns.</summary>
    public RawPeer Raw(string nick = "raw")
    {
        var peer = new RawPeer(Settings, nick);
        rawPeers.Add(peer);
        Until(() => peer.Connected, "the raw peer connects");
        return peer;
    }

    /// <summary>The server's log lines so far.</summary>
    public string[] Log()
    {
        lock (ServerLog) return ServerLog.ToArray();
    }

    /// <summary>Services every client until <paramref name="condition"/> holds; fails the test after <paramref name="seconds"/>.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 15) => RealTime.Until(condition, what, Pump, seconds);

    /// <summary>Services every client for a while of real time, for rates and timeouts that are counted in it.</summary>
    public void For(double seconds) => RealTime.For(seconds, Pump);

    private int markers;

    /// <summary>
    /// Sends a marker from <paramref name="from"/> (in a room) through the server and waits until each
    /// of <paramref name="to"/> (<paramref name="from"/> itself when none) has it. The server handles a
    /// client's requests in order and sends each client its messages in order, so by then everything
    /// <paramref name="from"/> sent before has been handled, and everything the server sent the
    /// others before has arrived: what has not arrived by then is not coming.
    /// </summary>
    public void RoundTrip(Probe from, params Probe[] to)
    {
        int marker = ++markers;
        Assert.True(from.Client.SetPlayerProperties(new PropertyTable { { MarkerKey, marker } }));
        foreach (var p in to.Length == 0 ? [from] : to)
            Until(() => p.PlayerChanges.Any(c => c.Actor == from.Actor && c.Change[MarkerKey] is int n && n == marker), $"{p.Nick} gets {from.Nick}'s marker");
    }

    /// <summary>The player property that <see cref="RoundTrip"/> writes.</summary>
    public const string MarkerKey = "Marker";

    /// <summary>Creates a room with <paramref name="creator"/> and joins it with the others, waiting until all are in.</summary>
    public void Meet(string room, RoomOptions? options, Probe creator, params Probe[] others)
    {
        Assert.True(creator.Client.CreateRoom(room, options));
        Until(() => creator.Client.InRoom, $"{creator.Nick} creates {room}");
        foreach (var o in others)
        {
            Assert.True(o.Client.JoinRoom(room));
            Until(() => o.Client.InRoom, $"{o.Nick} joins {room}");
        }
        int total = others.Length + 1;
        Until(() => creator.Client.CurrentRoom!.PlayerCount == total && others.All(o => o.Client.CurrentRoom!.PlayerCount == total), "everyone sees everyone");
    }

    /// <summary>Lets <paramref name="seconds"/> of the clock pass, in steps of 10 ms, with the server and every client serviced at each.</summary>
    public void Advance(double seconds)
    {
        var clock = Clock ?? throw new InvalidOperationException("This harness keeps real time.");
        for (double left = seconds; left > 1e-9; left -= 0.01)
        {
            clock.Advance(Math.Min(0.01, left));
            Server.Turn();
            ServiceAll();
        }
    }

    private void Pump()
    {
        if (Clock is not null)
        {
            Clock.Advance(0.001);
            Server.Turn();
        }
        ServiceAll();
    }

    private void ServiceAll()
    {
        foreach (var c in clients) c.Client.Service();
        foreach (var p in rawPeers) p.Poll();
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Client.Dispose();
        foreach (var p in rawPeers) p.Dispose();
        Server.Dispose();
    }
}
