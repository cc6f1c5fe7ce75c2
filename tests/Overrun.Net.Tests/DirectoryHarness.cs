using System.Diagnostics;
using Overrun.Net.Client;
using Overrun.Net.Server;
using Overrun.TestSupport;

namespace Overrun.Net.Tests;

/// <summary>
/// A store and several real room servers joined in one directory on loopback, with real clients,
/// each client connected to a server of its choice. The directory's timings are short so that a
/// dead server is noticed quickly, and every wait is a poll with a generous deadline.
/// </summary>
internal sealed class DirectoryHarness : IDisposable
{
    public const string AppId = "overrun-test";

    private readonly List<Probe> clients = new();
    private readonly List<RoomServer> stopped = new();
    private readonly List<RawPeer> rawPeers = new();

    public DirectoryHarness(int servers, int disconnectTimeoutMs = 5000)
    {
        Store = new DirectoryStore();
        for (int i = 0; i < servers; i++)
        {
            var log = new List<string>();
            var server = new RoomServer(new RoomServerSettings
            {
                BindAddress = "127.0.0.1",
                Port = 0,
                Applications = [new ApplicationKey(AppId, "1")],
                MaxConnectionsPerAddress = 1000,
                MaxRoomsPerAddress = 1000,
                DisconnectTimeoutMs = disconnectTimeoutMs,
                Directory = Store.Address,
                DirectoryKeepAliveMs = 250,
                DirectoryTimeToLiveMs = 1500,
                SeatReservationMs = 1500,
                RoomEntryCooldownMs = 0,
            }, line => { lock (log) log.Add(line); });
            Assert.True(server.Start());
            Servers.Add(server);
            Logs.Add(log);
        }
        Until(() => Servers.All(s => s.DirectoryReachable && s.OtherServerCount == servers - 1), "every server sees the others");
    }

    public DirectoryStore Store { get; }

    public List<RoomServer> Servers { get; } = new();

    public List<List<string>> Logs { get; } = new();

    public NetworkSettings SettingsOf(int server) => new() { Address = "127.0.0.1", Port = Servers[server].Port, AppId = AppId, AppVersion = "1" };

    public string[] Log(int server)
    {
        lock (Logs[server]) return Logs[server].ToArray();
    }

    /// <summary>A client connected to server <paramref name="server"/>, in its lobby unless asked otherwise.</summary>
    public Probe Client(string nick, int server, bool lobby = true)
    {
        var log = new List<string>();
        var probe = new Probe(new RoomClient(line => { lock (log) log.Add(line); }), nick, log);
        clients.Add(probe);
        probe.Client.NickName = nick;
        probe.Client.DisconnectTimeoutMs = 2000;
        Assert.True(probe.Client.Connect(SettingsOf(server)));
        Until(() => probe.Client.IsReady, $"{nick} connects");
        if (lobby)
        {
            Assert.True(probe.Client.JoinLobby());
            Until(() => probe.Client.InLobby, $"{nick} enters the lobby");
        }
        return probe;
    }

    /// <summary>Kills server <paramref name="server"/> as a crash would: no goodbye to its clients or the directory.</summary>
    public void Kill(int server)
    {
        Servers[server].VanishForTest();
        stopped.Add(Servers[server]);
    }

    /// <summary>Which server a client is on now, by the port of its connection.</summary>
    public int ServerOf(Probe probe) => Servers.FindIndex(s => probe.Client.ConnectedPort == s.Port);

    /// <summary>A bare peer on server <paramref name="server"/>, polled with the clients, connected before this returns.</summary>
    public RawPeer Raw(int server)
    {
        var peer = new RawPeer(SettingsOf(server));
        rawPeers.Add(peer);
        Until(() => peer.Connected, "the raw peer connects");
        return peer;
    }

    public void Until(Func<bool> condition, string what, double seconds = 20) => RealTime.Until(condition, what, Pump, seconds);

    public void For(double seconds) => RealTime.For(seconds, Pump);

    private void Pump()
    {
        foreach (var c in clients) c.Client.Service();
        foreach (var p in rawPeers) p.Poll();
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Client.Dispose();
        foreach (var p in rawPeers) p.Dispose();
        foreach (var s in Servers)
            if (!stopped.Contains(s)) s.Dispose();
        Store.Dispose();
    }
}
