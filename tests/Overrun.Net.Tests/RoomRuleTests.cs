using System.Diagnostics;
using LiteNetLib;
using Overrun.Net.Protocol;
using Overrun.Net.Server;

namespace Overrun.Net.Tests;

/// <summary>Rules the server holds every client to, checked with clients and bare peers on a real server.</summary>
public class RoomRuleTests
{
    [Fact]
    public void A_rejoin_secret_works_once_and_a_new_one_comes_with_each_entry()
    {
        using var net = new NetHarness(disconnectTimeoutMs: 2000);
        var host = net.Client("host");
        host.Client.CreateRoom("return", new RoomOptions { PlayerTimeToLiveMs = 10_000 });
        net.Until(() => host.Client.InRoom, "the room is made");

        var first = net.Raw("player");
        first.Send(RawPeer.JoinRoom("return"));
        net.Until(() => first.Count(MessageType.RoomEntered) == 1, "the player enters");
        string secret1 = SecretOf(first);
        first.Vanish();
        net.Until(() => host.Client.CurrentRoom!.Players.Values.Any(p => p.IsInactive), "the player's place turns inactive", 15);

        var back = net.Raw("player");
        back.Send(Rejoin("return", secret1));
        net.Until(() => back.Count(MessageType.RoomEntered) == 1, "the player takes its place back");
        string secret2 = SecretOf(back);
        Assert.NotEqual(secret1, secret2);
        back.Vanish();
        net.Until(() => host.Client.CurrentRoom!.Players.Values.Any(p => p.IsInactive), "the place turns inactive again", 15);

        foreach (string wrong in new[] { secret1, "00", "" })
        {
            var thief = net.Raw("thief");
            thief.Send(Rejoin("return", wrong));
            net.Until(() => thief.Count(MessageType.JoinFailed) == 1, "the thief is refused");
            Assert.Equal(0, thief.Count(MessageType.RoomEntered));
        }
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
        b.Client.SetRoomProperties(new PropertyTable { { ReservedPropertyKeys.Scene, "Elsewhere" }, { "TeamA_Kills", 9 } });
        net.Until(() => b.Failures.Count == 1, "b's change is refused");
        Assert.Equal((nameof(MessageType.SetRoomProperties), ErrorCode.NotOwner), (b.Failures[0].Op, b.Failures[0].Code));
        a.Client.SetRoomProperties(new PropertyTable { { ReservedPropertyKeys.Scene, "LevelMultiplayer" } });
        net.Until(() => b.Client.CurrentRoom!.Properties[ReservedPropertyKeys.Scene] is "LevelMultiplayer", "the manager's scene reaches b");
        Assert.False(a.Client.CurrentRoom!.Properties.ContainsKey("TeamA_Kills")); // nothing of the refused change was written

        a.Client.LeaveRoom();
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
        Assert.True(c.Client.Connect(net.Settings));
        net.Until(() => c.LastDisconnect is not null, "the third connection is refused");
        Assert.Equal((DisconnectCause.Rejected, "Too many connections from 127.0.0.1."), c.LastDisconnect!.Value);
        a.Client.Disconnect();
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
        Assert.Equal([$"Room server: could not listen on 127.0.0.1:{net.Server.Port} (Address already in use)."], lines);

        // Any other message of the transport (a bad fragment, say) is one line, an exception by its type and message.
        Assert.Equal("LiteNetLib: [NM] error: SocketException: refused", TransportLog.OneLine("[NM] error: {0}", [new System.Net.Sockets.SocketException(111, "refused")]));
        Assert.Equal("LiteNetLib: [B]Bind exception: first line", TransportLog.OneLine("[B]Bind exception: first line\n   at Somewhere()\n   at Elsewhere()", []));
    }

    [Theory]
    [InlineData(40, 100, false)] // under both limits for longer than the two seconds' burst: the buckets refill
    [InlineData(100, 100, true)] // over the message rate
    [InlineData(20, 1000, true)] // few messages, but over the byte rate
    public void The_rate_limiter_lets_a_steady_client_through_and_stops_one_over_either_rate(int perSecond, int bytes, bool kicked)
    {
        using var net = new NetHarness(messagesPerSecond: 50, bytesPerSecond: 8192);
        var peer = net.Raw();
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.RemoteCall);
        w.WriteInt(1);
        w.WriteName("Tick");
        w.WriteByte((byte)RemoteTarget.Others);
        w.WriteValues([new string('x', bytes < 142 ? bytes - 14 : bytes - 15)]); // what the string's length takes
        byte[] call = w.ToArray(); // outside a room: read, checked and dropped
        Assert.Equal(bytes, call.Length);
        var watch = Stopwatch.StartNew();
        for (int sent = 0; watch.Elapsed.TotalSeconds < 3.5 && !peer.Disconnected;)
        {
            for (; sent < watch.Elapsed.TotalSeconds * perSecond; sent++) peer.Send(call);
            net.For(0.01);
        }
        net.For(0.2);
        Assert.Equal(kicked, peer.Disconnected);
        if (kicked) Assert.Equal("over the message rate", peer.RejectReason);
    }

    public static TheoryData<string, byte[]> WithTrailingByte
    {
        get
        {
            var data = new TheoryData<string, byte[]>();
            void Add(MessageType type, Action<WireWriter> body)
            {
                var w = new WireWriter();
                w.WriteByte((byte)type);
                body(w);
                w.WriteByte(0);
                data.Add(type.ToString(), w.ToArray());
            }
            Add(MessageType.SetNickName, w => w.WriteString("nick"));
            Add(MessageType.JoinLobby, _ => { });
            Add(MessageType.LeaveLobby, _ => { });
            Add(MessageType.CreateRoom, w => { w.WriteName("r"); new RoomOptions().Write(w); w.WriteTable(new PropertyTable()); });
            Add(MessageType.JoinRoom, w => { w.WriteName("r"); w.WriteTable(new PropertyTable()); });
            Add(MessageType.RejoinRoom, w => { w.WriteName("r"); w.WriteString("secret"); w.WriteBool(true); });
            Add(MessageType.LeaveRoom, w => w.WriteBool(false));
            Add(MessageType.SetRoomProperties, w => { w.WriteTable(new PropertyTable()); w.WriteOptionalTable(null); });
            Add(MessageType.SetPlayerProperties, w => w.WriteTable(new PropertyTable()));
            Add(MessageType.RemoteCall, w => { w.WriteInt(1); w.WriteName("m"); w.WriteByte(0); w.WriteValues([]); });
            Add(MessageType.Instantiate, w => { w.WriteInt(10_001); w.WriteName("t"); w.WriteVector(default); w.WriteQuaternion(NetQuaternion.Identity); w.WriteValues([]); });
            Add(MessageType.Destroy, w => w.WriteInt(10_001));
            Add(MessageType.Stream, w => { w.WriteShort(0); w.WriteCount(1); w.WriteInt(1); w.WriteValues([]); });
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(WithTrailingByte))]
    public void A_request_with_bytes_after_its_end_costs_the_sender_the_connection(string type, byte[] message)
    {
        using var net = new NetHarness();
        var peer = net.Raw();
        peer.Send(message, message[0] == (byte)MessageType.Stream ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
        net.Until(() => peer.Disconnected, type + " with a trailing byte closes the connection");
        Assert.Equal("malformed message: 1 unexpected bytes after the message.", peer.RejectReason);
    }

    [Theory]
    [InlineData("joins of a room that does not exist")]
    [InlineData("wrong rejoin secrets")]
    public void Failed_entries_count_against_the_senders_entry_limit_as_much_as_entries_do(string what)
    {
        using var net = new NetHarness(disconnectTimeoutMs: 2000, tune: s => s with { RoomEntryCooldownMs = 5000 });
        var host = net.Client("host");
        host.Client.CreateRoom("inn", new RoomOptions { PlayerTimeToLiveMs = 60_000 });
        net.Until(() => host.Client.InRoom, "the inn is open");
        var player = net.Raw("player");
        player.Send(RawPeer.JoinRoom("inn"));
        net.Until(() => player.Count(MessageType.RoomEntered) == 1, "the player enters");
        string secret = SecretOf(player);
        player.Vanish();
        net.Until(() => host.Client.CurrentRoom!.Players.Values.Any(p => p.IsInactive), "the player's place is kept", 15);

        // Three failures in a row use up the burst of entries; then even a right request waits its turn.
        var guesser = net.Raw("guesser");
        byte[] failing = what.StartsWith("joins", StringComparison.Ordinal) ? RawPeer.JoinRoom("nowhere") : Rejoin("inn", "0123456789ABCDEF0123456789ABCDEF");
        for (int i = 0; i < 3; i++) guesser.Send(failing);
        guesser.Send(Rejoin("inn", secret));
        net.Until(() => guesser.Count(MessageType.JoinFailed) == 4, "every request is answered");
        var codes = guesser.Refusals(MessageType.JoinFailed).Select(r => r.Code).ToArray();
        Assert.NotEqual(ErrorCode.TryAgainLater, codes[0]);
        Assert.Equal(ErrorCode.TryAgainLater, codes[3]);
        Assert.Equal(0, guesser.Count(MessageType.RoomEntered));
    }

    private static byte[] Rejoin(string room, string secret)
    {
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.RejoinRoom);
        w.WriteName(room);
        w.WriteString(secret);
        w.WriteBool(true);
        return w.ToArray();
    }

    /// <summary>The rejoin secret at the end of the peer's room-entered message.</summary>
    private static string SecretOf(RawPeer peer)
    {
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
