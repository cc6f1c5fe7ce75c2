/*
 * Tests what the room server refuses: rejoining with a spent or wrong secret, scene changes by a
 * client that does not manage the room, and connections, messages or room entries beyond their
 * limits. Each test builds its own NetHarness, with settings tuned so that the limit under test is
 * reached quickly. Probe clients from net.Client go through the real client API, while raw peers
 * from net.Raw send hand-built bytes and count the answers by message type. Messages take time to
 * arrive, so a test waits with net.Until before it asserts or takes a step that depends on the
 * last one. KeptPlace, Rejoin and SecretOf serve the rejoin tests.
 */
using System.Diagnostics;
using LiteNetLib;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;
using Overrun.Net.Server;

namespace Overrun.Net.Tests;

/// <summary>Rules the server holds every client to, checked with clients and bare peers on a real server.</summary>
public class RoomRuleTests
{
    /// <summary>
    /// A secret is spent by the entry it buys. The place goes through two rounds of vanish and
    /// rejoin, and between them the first secret must fail while the second stays good.
    /// </summary>
    [Fact]
    public void A_rejoin_secret_works_once_and_a_new_one_comes_with_each_entry()
    {
        // The vanished peer says no goodbye, so its place turns inactive after the disconnect
        // timeout; two seconds keeps that wait well inside the 15 allowed below.
        using var net = new NetHarness(disconnectTimeoutMs: 2000);
        var (host, secret1) = KeptPlace(net, "return", 10_000);

        var back = net.Raw("player");
        back.Send(Rejoin("return", secret1));
        net.Until(() => back.Count(MessageType.RoomEntered) == 1, "the player takes its place back");
        string secret2 = SecretOf(back);
        Assert.NotEqual(secret1, secret2);
        back.Vanish();
        net.Until(() => host.Client.CurrentRoom!.Players.Values.Any(p => p.IsInactive), "the place turns inactive again", 15);

        // secret1 was right once and is now spent. These attempts and the final rejoin must fit in
        // the 10 seconds for which the place is kept.
        foreach (string wrong in new[] { secret1, "00", "" })
        {
            // A new peer for each attempt starts its counts at zero, so one JoinFailed is the
            // answer to this very secret.
            var thief = net.Raw("thief");
            thief.Send(Rejoin("return", wrong));
            net.Until(() => thief.Count(MessageType.JoinFailed) == 1, "the thief is refused");
            Assert.Equal(0, thief.Count(MessageType.RoomEntered));
        }
        // Success here also shows that the refused attempts used up neither the place nor its
        // current secret.
        var rightful = net.Raw("player");
        rightful.Send(Rejoin("return", secret2));
        net.Until(() => rightful.Count(MessageType.RoomEntered) == 1, "the latest secret still works");
    }

    [Fact]
    public void Only_the_managing_client_may_set_the_scene_that_the_room_follows()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("synced", null, a, b);
        // The request mixes the scene with an ordinary property, so that the later check can tell
        // a request refused as a whole from one that was written in part.
        b.Client.SetRoomProperties(new PropertyTable { { ReservedPropertyKeys.Scene, "Elsewhere" }, { "TeamA_Kills", 9 } });
        net.Until(() => b.Failures.Count == 1, "b's change is refused");
        Assert.Equal((nameof(MessageType.SetRoomProperties), ErrorCode.NotOwner), (b.Failures[0].Op, b.Failures[0].Code));
        a.Client.SetRoomProperties(new PropertyTable { { ReservedPropertyKeys.Scene, "LevelMultiplayer" } });
        net.Until(() => b.Client.CurrentRoom!.Properties[ReservedPropertyKeys.Scene] is "LevelMultiplayer", "the manager's scene reaches b");
        Assert.False(a.Client.CurrentRoom!.Properties.ContainsKey("TeamA_Kills")); // nothing of the refused change was written

        a.Client.LeaveRoom();
        // Leaving hands the room to b, but b must learn of it first; a request sent earlier could
        // still be refused as NotOwner.
        net.Until(() => b.Client.CurrentRoom!.Manager!.IsLocal, "b manages the room now");
        b.Client.SetRoomProperties(new PropertyTable { { ReservedPropertyKeys.Scene, "PhotonLobby" } });
        net.Until(() => b.Client.CurrentRoom!.Properties[ReservedPropertyKeys.Scene] is "PhotonLobby", "the new manager sets the scene");
    }

    [Fact]
    public void One_address_holds_no_more_connections_than_its_cap()
    {
        using var net = new NetHarness(tune: s => s with { MaxConnectionsPerAddress = 2 });
        var a = net.Client("a");
        net.Client("b");
        var c = net.Client("c", connect: false);
        // True means only that the attempt has begun; the refusal arrives later, as a disconnect
        // with its cause and text.
        Assert.True(c.Client.Connect(net.Settings));
        net.Until(() => c.LastDisconnect is not null, "the third connection is refused");
        Assert.Equal((DisconnectCause.Rejected, "Too many connections from 127.0.0.1."), c.LastDisconnect!.Value);
        a.Client.Disconnect();
        // The server learns of the disconnect after the client does. Waiting until it counts b
        // alone keeps c's second attempt from meeting a cap that still looks full.
        net.Until(() => net.Server.ConnectionCount == 1, "a is gone");
        Assert.True(c.Client.Connect(net.Settings));
        net.Until(() => c.Client.IsReady, "a freed place takes a new connection");
    }

    [Fact]
    public void The_transports_own_messages_reach_the_log_as_one_line()
    {
        using var net = new NetHarness();
        var lines = new List<string>();
        using var second = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = net.Server.Port }, lines.Add);
        Assert.False(second.Start()); // the port is taken: the server says so itself, with the socket's reason
        // Comparing the whole list also proves that the failed bind logged nothing besides this
        // line.
        Assert.Equal([$"Room server: could not listen on 127.0.0.1:{net.Server.Port} (Address already in use)."], lines);

        // Any other message of the transport (a bad fragment, say) is one line, an exception by its type and message.
        Assert.Equal("LiteNetLib: [NM] error: SocketException: refused", TransportLog.OneLine("[NM] error: {0}", [new System.Net.Sockets.SocketException(111, "refused")]));
        // Text after the first line break is dropped, so a stack trace does not spread over the
        // log.
        Assert.Equal("LiteNetLib: [B]Bind exception: first line", TransportLog.OneLine("[B]Bind exception: first line\n   at Somewhere()\n   at Elsewhere()", []));
    }

    /// <summary>
    /// The run lasts 3.5 seconds, longer than the burst. At 40 a second it sends about 140
    /// messages, more than the 100 that two seconds at 50 allow, so it passes only if the bucket
    /// refills. The third case sends about 20,000 bytes a second against 8192.
    /// </summary>
    [Theory]
    [InlineData(40, 100, false)] // under both limits for longer than the two seconds' burst: the buckets refill
    [InlineData(100, 100, true)] // over the message rate
    [InlineData(20, 1000, true)] // few messages, but over the byte rate
    public void The_rate_limiter_lets_a_steady_client_through_and_stops_one_over_either_rate(int perSecond, int bytes, bool kicked)
    {
        using var net = new NetHarness(messagesPerSecond: 50, bytesPerSecond: 8192);
        var peer = net.Raw();
        var w = new WireWriter();
        // The rest of the call takes 14 bytes while the string's length fits in one byte, up to
        // 127 characters, and 15 beyond that: 100 bytes need 86 characters, 1000 need 985. The
        // assertion below catches a change in the encoding.
        RemoteCallRequest.Write(w, 1, "Tick", RemoteTarget.Others, [new string('x', bytes < 142 ? bytes - 14 : bytes - 15)]); // what the string's length takes
        byte[] call = w.ToArray(); // outside a room: read, checked and dropped
        Assert.Equal(bytes, call.Length);
        var watch = Stopwatch.StartNew();
        for (int sent = 0; watch.Elapsed.TotalSeconds < 3.5 && !peer.Disconnected;)
        {
            // Sends whatever is due by now, not one message a turn, so the rate holds even when a
            // turn takes longer than 10 ms: after half a second at 40 a second, 20 have gone out.
            for (; sent < watch.Elapsed.TotalSeconds * perSecond; sent++) peer.Send(call);
            net.For(0.01);
        }
        // Gives a disconnect caused by the last messages time to arrive before the verdict.
        net.For(0.2);
        Assert.Equal(kicked, peer.Disconnected);
        // Going over the byte rate is reported with the same words as going over the message rate.
        if (kicked) Assert.Equal("over the message rate", peer.RejectReason);
    }

    /// <summary>
    /// One row for each request type: its name for the failure text, and a well-formed message with
    /// one zero byte added, so that the extra byte is the one thing wrong with it.
    /// </summary>
    public static TheoryData<string, byte[]> WithTrailingByte
    {
        get
        {
            var data = new TheoryData<string, byte[]>();
            void Add<T>(T message) where T : struct, IWireMessage<T> => data.Add(T.Type.ToString(), [.. RawPeer.Bytes(message), 0]);
            Add(new SetNickNameRequest("nick"));
            Add(new JoinLobbyRequest());
            Add(new LeaveLobbyRequest());
            Add(new CreateRoomRequest("r", new RoomOptions(), new PropertyTable()));
            Add(new JoinRoomRequest("r", new PropertyTable()));
            Add(new RejoinRoomRequest("r", "secret", true));
            Add(new LeaveRoomRequest(false));
            Add(new SetRoomPropertiesRequest(new PropertyTable(), null));
            Add(new SetPlayerPropertiesRequest(new PropertyTable()));
            Add(new RemoteCallRequest(1, WireSlice.OfName("m"), RemoteTarget.All, WireSlice.OfValues([])));
            Add(new InstantiateRequest(10_001, "t", default, NetQuaternion.Identity, WireSlice.OfValues([])));
            Add(new DestroyRequest(10_001));
            Add(WireSample.Stream(0, (1, [])));
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(WithTrailingByte))]
    public void A_request_with_bytes_after_its_end_costs_the_sender_the_connection(string type, byte[] message)
    {
        using var net = new NetHarness();
        var peer = net.Raw();
        // Stream messages go out as Sequenced, the others as ReliableOrdered; the first byte of a
        // message is its type and decides which.
        peer.Send(message, message[0] == (byte)MessageType.Stream ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        net.Until(() => peer.Disconnected, type + " with a trailing byte closes the connection");
        Assert.Equal("malformed message: 1 unexpected bytes after the message.", peer.RejectReason);
    }

    [Theory]
    [InlineData("joins of a room that does not exist")]
    [InlineData("wrong rejoin secrets")]
    public void Failed_entries_count_against_the_senders_entry_limit_as_much_as_entries_do(string what)
    {
        // A cooldown of 5 seconds keeps the bucket from gaining an entry while the four requests
        // are answered.
        using var net = new NetHarness(disconnectTimeoutMs: 2000, tune: s => s with { RoomEntryCooldownMs = 5000 });
        var (_, secret) = KeptPlace(net, "inn", 60_000);

        // Three failures in a row use up the burst of entries; then even a right request waits its turn.
        var guesser = net.Raw("guesser");
        byte[] failing = what.StartsWith("joins", StringComparison.Ordinal) ? RawPeer.JoinRoom("nowhere") : Rejoin("inn", "0123456789ABCDEF0123456789ABCDEF");
        for (int i = 0; i < 3; i++) guesser.Send(failing);
        // The secret is right and the place is kept for 60 seconds, so the entry limit is what
        // stands in the way.
        guesser.Send(Rejoin("inn", secret));
        net.Until(() => guesser.Count(MessageType.JoinFailed) == 4, "every request is answered");
        var codes = guesser.Refusals(MessageType.JoinFailed).Select(r => r.Code).ToArray();
        // The first failure must carry its own reason; otherwise the limit would have been in
        // force from the start and the last code would prove nothing.
        Assert.NotEqual(ErrorCode.TryAgainLater, codes[0]);
        Assert.Equal(ErrorCode.TryAgainLater, codes[3]);
        Assert.Equal(0, guesser.Count(MessageType.RoomEntered));
    }

    /// <summary>A room made by "host" that keeps the place of a player who entered and vanished; the place's secret.</summary>
    private static (Probe Host, string Secret) KeptPlace(NetHarness net, string room, int playerTimeToLiveMs)
    {
        var host = net.Client("host");
        host.Client.CreateRoom(room, new RoomOptions { PlayerTimeToLiveMs = playerTimeToLiveMs });
        net.Until(() => host.Client.InRoom, "the room is made");
        var player = net.Raw("player");
        player.Send(RawPeer.JoinRoom(room));
        net.Until(() => player.Count(MessageType.RoomEntered) == 1, "the player enters");
        string secret = SecretOf(player);
        player.Vanish();
        // The host's view is the sign that the server has noticed the loss; until then the place
        // still counts as active.
        net.Until(() => host.Client.CurrentRoom!.Players.Values.Any(p => p.IsInactive), "the player's place turns inactive", 15);
        return (host, secret);
    }

    private static byte[] Rejoin(string room, string secret) => RawPeer.Bytes(new RejoinRoomRequest(room, secret, true));

    /// <summary>The rejoin secret at the end of the peer's room-entered message.</summary>
    private static string SecretOf(RawPeer peer)
    {
        // Single throws unless the peer entered exactly once, so read the secret from a peer that
        // has not entered before. The fields carry no names: each one ahead of the secret must be
        // read in order, and a change to the message's layout must be followed here.
        var r = new WireReader(peer.Messages.Single(m => m[0] == (byte)MessageType.RoomEntered));
        r.ReadByte();
        r.ReadName();
        RoomOptions.Read(r);
        r.ReadTable();
        r.ReadInt();
        for (int i = 0; i < 3; i++) r.ReadCount(int.MaxValue);
        r.ReadString();
        return r.ReadString(64);
    }
}
