using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Overrun.Net.Client;
using Overrun.Net.Discovery;
using Overrun.Net.Protocol;
using Overrun.Net.Server;
using Overrun.TestSupport;

namespace Overrun.Net.Tests;

/// <summary>The search for servers, on the loopback network only: real servers, real clients, and a fake server that answers wrongly.</summary>
public class DiscoveryTests
{
    private static NetworkSettings SearchFor(NetworkSettings settings, params string[] targets) => settings with { DiscoveryTargets = [.. targets] };

    /// <summary>Searches every 0.3 s until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>.</summary>
    private static void Until(ServerDiscovery discovery, Func<bool> condition, string what, double seconds = 10)
    {
        var sinceSearch = Stopwatch.StartNew();
        Assert.True(discovery.Search());
        RealTime.Until(condition, what, () =>
        {
            if (sinceSearch.Elapsed.TotalSeconds >= 0.3)
            {
                sinceSearch.Restart();
                Assert.True(discovery.Search());
            }
            discovery.Service();
        }, seconds, () => $"Found {string.Join("; ", discovery.Servers)}.");
    }

    [Fact]
    public void ASearchFindsAServerOnLoopbackWithItsNameRoomsPlayersAndPingAndForgetsItOnceItStops()
    {
        using var h = new NetHarness();
        var anna = h.Client("Anna");
        h.Client("Bert");
        Assert.True(anna.Client.CreateRoom("Room 1"));
        h.Until(() => anna.Client.InRoom, "Anna creates a room");

        // 0.8 s spans at least two of the 0.3 s searches, so one lost answer does not drop a live
        // server, yet a stopped one leaves the list well within Until's ten seconds.
        using var discovery = new ServerDiscovery(SearchFor(h.Settings, "127.0.0.1")) { ForgetAfterSeconds = 0.8 };
        // The pattern asks for exactly one server with one room. An answer sent before the room
        // was counted would show 0 rooms, so the wait is on the room and not just on the server.
        Until(discovery, () => discovery.Servers is [{ Rooms: 1 }], "the server is listed with its room");
        var server = discovery.Servers[0];
        Assert.Equal(h.Server.Discovery!.Name, server.Name);
        Assert.Equal(Environment.MachineName, server.Name); // no name set: this machine's
        Assert.Equal($"127.0.0.1:{h.Server.Port}", server.AddressText);
        // Bert is in no room and still counts: the figure is of connected players, not of those in
        // rooms.
        Assert.Equal(2, server.Players);
        Assert.True(server.IsOnThisMachine);
        Assert.InRange(server.PingMs, 0, 500);

        h.Server.Stop();
        Until(discovery, () => discovery.Servers.Count == 0, "the stopped server leaves the list");
    }

    [Fact]
    public void OnlyServersThatServeTheApplicationAndAnswerAreListed()
    {
        // Port 0 lets the system pick a free port, so the three servers cannot collide; their Port
        // is read after Start for that reason.
        RoomServer Start(string app, bool answer, string name) =>
            new(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey(app, "1")], AnswerDiscovery = answer, ServerName = name });
        using var answering = Start("overrun-test", true, "  Hall\tof fame  ");
        using var silent = Start("overrun-test", false, "Silent");
        using var foreign = Start("someone-else", true, "Foreign");
        foreach (var s in new[] { answering, silent, foreign }) Assert.True(s.Start());
        var settings = new NetworkSettings { Port = answering.Port, AppId = "overrun-test", AppVersion = "1" };

        using var discovery = new ServerDiscovery(SearchFor(settings, "127.0.0.1", $"127.0.0.1:{silent.Port}", $"127.0.0.1:{foreign.Port}"));
        // Waiting for the foreign server to have ignored three searches proves that the searches
        // reached it. Without that, its absence from the list could just mean that nothing had
        // arrived yet.
        Until(discovery, () => discovery.Servers.Count > 0 && foreign.Discovery!.Ignored >= 3, "the foreign server has ignored three searches");
        Assert.Equal(["Hallof fame"], discovery.Servers.Select(s => s.Name)); // control characters and outer blanks go
        Assert.Null(silent.Discovery);
        Assert.Equal(0, foreign.Discovery!.Answered);
    }

    /// <summary>Ways to get an answer wrong, each made from the query it answers.</summary>
    public static TheoryData<string> WrongAnswers => new()
    {
        "garbage", "oversized", "a trailing byte", "another nonce", "another application", "another version of the application",
        "another format version", "the query sent back", "port 0", "a control character in the name", "a name too long",
    };

    [Theory]
    [MemberData(nameof(WrongAnswers))]
    public void AWrongAnswerIsIgnoredAndTheRightOneAfterItCounts(string wrong)
    {
        // The wrong datagram goes out first, so the test also shows that a bad answer does not
        // stop the search from taking a good one to the same query.
        using var fake = new FakeServer(query => [Wrong(wrong, query), Answer(query, name: "Right")]);
        var settings = new NetworkSettings { Port = fake.Port, AppId = "overrun-test", AppVersion = "1" };
        using var discovery = new ServerDiscovery(SearchFor(settings, "127.0.0.1"));
        Until(discovery, () => discovery.Servers.Count > 0 && discovery.IgnoredAnswers > 0, "the right answer is taken and the wrong one ignored");
        Assert.Equal(["Right"], discovery.Servers.Select(s => s.Name));
        // Two datagrams leave per query, one of them wrong, so half the count must have been
        // ignored: 2 sent gives 1, 6 sent gives 3.
        Assert.Equal(fake.Answers / 2, discovery.IgnoredAnswers);
    }

    private static byte[] Answer(DiscoveryQuery q, string name = "Wrong", int port = 40000, long serverId = 2) =>
        Write(w => DiscoveryFormat.WriteAnswer(w, new DiscoveryAnswer(q.Nonce, q.AppId, q.AppVersion, serverId, name, port, 1, 1)));

    private static byte[] Wrong(string how, DiscoveryQuery q)
    {
        // A fresh, valid answer for each call, so the cases below may extend it or change it in
        // place.
        byte[] right = Answer(q);
        switch (how)
        {
            case "garbage": return [1, 2, 3, 4, 5, 6, 7, 8, 9];
            // The start is a complete valid answer, so the length is what has to give it away: it
            // exceeds MaxAnswerBytes by the size of that answer.
            case "oversized": return [.. right, .. new byte[DiscoveryFormat.MaxAnswerBytes]];
            case "a trailing byte": return [.. right, 0];
            case "another nonce": return Answer(q with { Nonce = q.Nonce + 1 });
            case "another application": return Answer(q with { AppId = "someone-else" });
            case "another version of the application": return Answer(q with { AppVersion = "2" });
            case "another format version": right[4] = 2; return right;
            case "the query sent back": return Write(w => DiscoveryFormat.WriteQuery(w, q));
            case "port 0": return Answer(q, port: 0);
            case "a control character in the name": return WithRawName(q, "Wr\u0007ng");
            case "a name too long": return WithRawName(q, new string('W', DiscoveryFormat.MaxNameLength + 1));
            // A label added to WrongAnswers without a case here throws instead of passing off a
            // valid answer as a wrong one.
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>An answer with a name as given: the writer itself cleans names and cuts them to the limit.</summary>
    private static byte[] WithRawName(DiscoveryQuery q, string name)
    {
        var w = new WireWriter(512);
        DiscoveryFormat.WriteAnswer(w, new DiscoveryAnswer(q.Nonce, q.AppId, q.AppVersion, 2, "", 40000, 1, 1));
        // Steps back over the last byte, where the name's own encoding begins, and writes the raw
        // name there. This holds only while the name is the last field of the answer.
        w.Reset(w.Length - 1);
        w.WriteString(name);
        return w.ToArray();
    }

    private static byte[] Write(Action<WireWriter> write)
    {
        var w = new WireWriter(512);
        write(w);
        return w.ToArray();
    }

    /// <summary>A loopback socket that answers every query it can read with the datagrams <paramref name="reply"/> makes from it.</summary>
    private sealed class FakeServer : IDisposable
    {
        private readonly NetManager manager;
        private int answers;

        public FakeServer(Func<DiscoveryQuery, byte[][]> reply)
        {
            var listener = new EventBasedNetListener();
            // With UnsyncedEvents the handler runs on LiteNetLib's own thread, so nobody has to
            // poll the fake; that is why the counter goes through Interlocked and Volatile.
            manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, UnsyncedEvents = true, IPv6Enabled = false };
            listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
            {
                if (!DiscoveryFormat.TryReadQuery(reader.RawData, reader.Position, reader.AvailableBytes, out var query)) return;
                foreach (var datagram in reply(query))
                {
                    manager.SendUnconnectedMessage(datagram, from);
                    // Counts datagrams, not queries: a reply of two adds two.
                    Interlocked.Increment(ref answers);
                }
            };
            Assert.True(manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        }

        public int Port => manager.LocalPort;

        public int Answers => Volatile.Read(ref answers);

        public void Dispose() => manager.Stop();
    }

    [RawSocketFact]
    public void A_query_forged_from_the_loopback_networks_broadcast_address_gets_no_answer_from_a_real_server()
    {
        using var h = new NetHarness();
        var w = new WireWriter(DiscoveryFormat.MaxQueryBytes);
        DiscoveryFormat.WriteQuery(w, new DiscoveryQuery(7, h.Settings.AppId, h.Settings.AppVersion));
        byte[] datagram = AsTheTransportSendsIt(w.ToArray());
        var responder = h.Server.Discovery!;

        // The query as a search sends it, but from 127.255.255.255: an answer would go to every socket on the port there.
        SendFrom(IPAddress.Parse("127.255.255.255"), 50000, h.Server.Port, datagram);
        SendFrom(IPAddress.Loopback, 50001, h.Server.Port, datagram);
        RealTime.Until(() => responder.Answered + responder.Ignored == 2, "both datagrams reach the responder", () => { }, 5);
        Assert.Equal((1, 1), (responder.Answered, responder.Ignored));
    }

    [RawSocketFact]
    public void A_real_searcher_is_answered_every_time_while_1100_forged_addresses_flood_a_real_server()
    {
        using var h = new NetHarness();
        var w = new WireWriter(DiscoveryFormat.MaxQueryBytes);
        DiscoveryFormat.WriteQuery(w, new DiscoveryQuery(7, h.Settings.AppId, h.Settings.AppVersion));
        byte[] datagram = AsTheTransportSendsIt(w.ToArray());
        using var searcher = new ServerDiscovery(SearchFor(h.Settings, "127.0.0.1"));
        using var raw = RawSocket();
        var watch = Stopwatch.StartNew();
        int forged = 0;
        // Each of 1,100 addresses asks four times a second, the queries spread evenly, all along.
        void Flood()
        {
            for (; forged < watch.Elapsed.TotalSeconds * 4400; forged++)
            {
                int i = forged % 1100;
                SendFrom(raw, new IPAddress([10, 2, (byte)(i / 250), (byte)(i % 250 + 1)]), 50000, h.Server.Port, datagram);
            }
            searcher.Service();
        }
        double lastHeard = double.NegativeInfinity;
        for (int search = 0; search < 3; search++)
        {
            RealTime.For(search == 0 ? 0.25 : 2, Flood);
            Assert.True(searcher.Search());
            // The next search waits for this one's answer, however long a loaded machine takes to give it.
            RealTime.Until(() => searcher.Servers is [{ } found] && found.LastHeard > lastHeard, $"search {search + 1} is answered in the flood", Flood, 30);
            lastHeard = searcher.Servers[0].LastHeard;
        }
        Assert.True(forged > 4400 * 4, $"the flood sent only {forged} queries");
    }

    /// <summary>The datagram a transport socket sends for <paramref name="message"/> as an unconnected message.</summary>
    private static byte[] AsTheTransportSendsIt(byte[] message)
    {
        using var catcher = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        catcher.Client.ReceiveTimeout = 5000;
        var manager = new NetManager(new EventBasedNetListener()) { UnconnectedMessagesEnabled = true, IPv6Enabled = false };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        try
        {
            manager.SendUnconnectedMessage(message, (IPEndPoint)catcher.Client.LocalEndPoint!);
            var from = new IPEndPoint(IPAddress.Any, 0);
            return catcher.Receive(ref from);
        }
        finally
        {
            manager.Stop();
        }
    }

    private static System.Net.Sockets.Socket RawSocket()
    {
        var raw = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Raw, System.Net.Sockets.ProtocolType.Udp);
        raw.SetSocketOption(System.Net.Sockets.SocketOptionLevel.IP, System.Net.Sockets.SocketOptionName.HeaderIncluded, true);
        return raw;
    }

    private static void SendFrom(IPAddress source, int sourcePort, int port, byte[] payload)
    {
        using var raw = RawSocket();
        SendFrom(raw, source, sourcePort, port, payload);
    }

    /// <summary>Sends a UDP datagram with a source address of our choosing, through a raw socket.</summary>
    private static void SendFrom(System.Net.Sockets.Socket raw, IPAddress source, int sourcePort, int port, byte[] payload)
    {
        var packet = new byte[28 + payload.Length];
        packet[0] = 0x45; // IPv4, a header of 20 bytes
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(packet.AsSpan(2), (ushort)packet.Length);
        packet[8] = 64; // time to live
        packet[9] = 17; // UDP; the checksum the system fills in
        source.GetAddressBytes().CopyTo(packet, 12);
        IPAddress.Loopback.GetAddressBytes().CopyTo(packet, 16);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(packet.AsSpan(20), (ushort)sourcePort);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(packet.AsSpan(22), (ushort)port);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(packet.AsSpan(24), (ushort)(8 + payload.Length)); // no UDP checksum
        payload.CopyTo(packet, 28);
        raw.SendTo(packet, new IPEndPoint(IPAddress.Loopback, port));
    }
}
