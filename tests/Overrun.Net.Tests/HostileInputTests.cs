using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;
using Overrun.Net.Server;

namespace Overrun.Net.Tests;

public class HostileInputTests
{
    [Fact]
    public void Malformed_and_oversized_packets_cost_only_their_senders_the_connection()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("safe", null, a, b);
        int view = a.Client.Instantiate("Player", default, NetQuaternion.Identity);
        net.Until(() => b.Instantiations.Count == 1, "b sees a's object");

        var random = new Random(77);
        var cases = new List<byte[]>
        {
            new byte[5000],                                        // over the 4 KB message limit
            new byte[] { (byte)MessageType.CreateRoom },                        // a request cut short
            new byte[] { (byte)MessageType.JoinRoom, 4, (byte)'s', (byte)'a', (byte)'f', (byte)'e', 0, 99 }, // trailing garbage
            new byte[] { (byte)MessageType.Welcome },                           // a server message sent by a client
            new byte[] { 200, 1, 2, 3 },                                        // unknown type
            new byte[] { (byte)MessageType.RemoteCall, 1, 0, 0, 0, 1, (byte)'m', 0, 1, 42 }, // bad value tag in the arguments
        };
        for (int i = 0; i < 34; i++)
        {
            var bytes = new byte[random.Next(1, 300)];
            random.NextBytes(bytes);
            bytes[0] = (byte)random.Next(1, 13); // mostly real request types, so the fuzz reaches the decoders
            cases.Add(bytes);
        }

        var peers = cases.Select(_ => new RawPeer(net.Settings)).ToList();
        net.Until(() => { peers.ForEach(p => p.Poll()); return peers.All(p => p.Connected); }, "the raw peers connect");
        // Each peer first joins the room properly, so garbage also hits the in-room handlers.
        byte[] join = RawPeer.JoinRoom("safe");
        for (int i = 0; i < peers.Count; i++)
        {
            if (i % 2 == 0) peers[i].Send(join);
            peers[i].Send(cases[i]);
        }
        net.Until(() => { peers.ForEach(p => p.Poll()); return peers.All(p => p.Disconnected); }, "every bad peer is closed");

        Assert.True(net.Server.IsRunning);
        a.Client.SendRemoteCall(view, "StillThere", RemoteTarget.Others, 1);
        net.Until(() => b.Calls.Any(c => c.Method == "StillThere"), "the room still works");
        Assert.True(a.Client.InRoom && b.Client.InRoom);
        Assert.Equal(2, a.Client.CurrentRoom!.Players.Count(p => !p.Value.IsInactive && p.Value.NickName != "raw"));
        var fresh = net.Client("fresh");
        fresh.Client.JoinRoom("safe");
        net.Until(() => fresh.Client.InRoom && fresh.Instantiations.Count == 1, "a newcomer joins and sees the object");
        peers.ForEach(p => p.Dispose());
    }

    [Fact]
    public void A_flood_is_cut_off_at_the_rate_limit()
    {
        using var net = new NetHarness(messagesPerSecond: 50);
        var peer = new RawPeer(net.Settings);
        net.Until(() => { peer.Poll(); return peer.Connected; }, "connects");
        byte[] nick = RawPeer.Bytes(new SetNickNameRequest("spam"));
        for (int i = 0; i < 300; i++) peer.Send(nick);
        net.Until(() => { peer.Poll(); return peer.Disconnected; }, "the flooding peer is closed");
        Assert.Contains(net.ServerLog.ToArray(), l => l.Contains("over the message rate"));
        peer.Dispose();
    }

    [Fact]
    public void A_client_cannot_claim_another_players_view_ids()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("claims", null, a, b);
        var peer = new RawPeer(net.Settings);
        net.Until(() => { peer.Poll(); return peer.Connected; }, "connects");
        peer.Send(RawPeer.JoinRoom("claims"));
        net.Until(() => a.Client.CurrentRoom!.PlayerCount == 3, "the raw peer is in");
        peer.Send(RawPeer.Bytes(new InstantiateRequest(a.Actor * RoomServer.ViewIdsPerActor + 5, "Player", default, NetQuaternion.Identity, WireSlice.OfValues([])))); // in a's range
        net.For(0.2);
        peer.Poll();
        Assert.Empty(b.Instantiations);
        Assert.False(peer.Disconnected); // refused, but a well-formed request is not a reason to close
        peer.Dispose();
    }

    [Fact]
    public void Properties_cannot_grow_past_what_a_room_snapshot_can_carry()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("big", null, a, b);
        string chunk = new('x', 900);
        // Sent one by one because each fits the 4 KB message limit, while 5400 characters together
        // would not. It is the sum that must be refused: three of the six stay.
        for (int i = 0; i < 6; i++) a.Client.SetPlayerProperties(new PropertyTable { { "k" + i, chunk } });
        net.Until(() => a.Failures.Any(f => f.Code == ErrorCode.InvalidArgument), "growth is refused");
        var late = net.Client("late");
        late.Client.JoinRoom("big");
        net.Until(() => late.Client.InRoom && late.Client.CurrentRoom!.GetPlayer(a.Actor)!.Properties.Count == 3, "a late joiner still gets the snapshot");
    }

    [Fact]
    public void A_player_cannot_fill_the_room_with_objects_or_the_replay_buffer_without_bound()
    {
        // The rates are raised so that the limits on objects and on the replay buffer are reached
        // before the flood protection.
        using var net = new NetHarness(messagesPerSecond: 1000, bytesPerSecond: 4 << 20);
        var a = net.Client("a");
        a.Client.CreateRoom("hoard");
        net.Until(() => a.Client.InRoom, "in room");
        // The <= makes one object more than allowed.
        for (int i = 0; i <= ProtocolLimits.MaxObjectsPerActor; i++) a.Client.Instantiate("Crate", default, NetQuaternion.Identity);
        net.Until(() => a.Failures.Any(f => f.Op == "Instantiate"), "the object past the limit is refused");
        var late = net.Client("late");
        late.Client.JoinRoom("hoard");
        net.Until(() => late.Instantiations.Count == ProtocolLimits.MaxObjectsPerActor, "a late joiner gets the objects within the limit");

        string big = new('x', 1000);
        int view = RoomServer.ViewIdsPerActor * a.Actor + 1;
        int refusedBefore = a.Failures.Count;
        // Earlier failures include the refused object, so the loop watches for a new one. It ends
        // there or after 1200 calls, about 1.2 million characters.
        for (int i = 0; i < 1200 && a.Failures.Count == refusedBefore; i++)
        {
            a.Client.SendRemoteCall(view, "Spam", RemoteTarget.OthersBuffered, big);
            if (i % 500 == 499) net.For(0.5); // stay under the message rate
        }
        net.Until(() => a.Failures.Count > refusedBefore, "buffering stops at the room's replay limit");
        Assert.Contains("replay buffer is full", a.Failures[^1].Message);
    }

    [Fact]
    public void A_player_who_fills_its_share_of_the_replay_buffer_stops_no_one_else_from_spawning()
    {
        using var net = new NetHarness(messagesPerSecond: 1000, bytesPerSecond: 4 << 20);
        var anna = net.Client("anna");
        var mal = net.Client("mal");
        net.Meet("match", null, anna, mal);
        int junk = mal.Client.Instantiate("Crate", default, NetQuaternion.Identity);
        string big = new('x', 1000);
        for (int i = 0; i < 300; i++) mal.Client.SendRemoteCall(junk, "Spam", RemoteTarget.OthersBuffered, big, big, big);
        net.Until(() => mal.Failures.Any(f => f.Op == "RemoteCall"), "Mal's share of the replay is full");
        Assert.Contains("share of the room's replay buffer is full", mal.Failures[0].Message);

        // Anna, killed, spawns her next soldier; a late joiner gets it, and of Mal's calls no more than his share.
        int soldier = anna.Client.Instantiate("Soldier", default, NetQuaternion.Identity);
        net.Until(() => mal.Instantiations.Any(e => e.ViewId == soldier), "Anna's soldier reaches Mal");
        Assert.Empty(anna.Failures);
        var late = net.Client("late");
        late.Client.JoinRoom("match");
        net.Until(() => late.Instantiations.Count == 2, "the late joiner gets both objects");
        net.For(0.2);
        Assert.InRange(late.Calls.Count, 1, ProtocolLimits.MaxBufferedBytesPerActor / 3000 + 1);
    }

    /// <summary>Sends one-byte datagrams of every value to the port for <paramref name="seconds"/>; how many went.</summary>
    private static int Junk(int port, double seconds)
    {
        using var udp = new UdpClient();
        udp.Connect(IPAddress.Loopback, port);
        var watch = Stopwatch.StartNew();
        int sent = 0;
        byte[] one = new byte[1];
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            one[0] = (byte)sent;
            udp.Send(one, 1);
            sent++;
        }
        return sent;
    }

    [Fact]
    public void A_flood_of_junk_datagrams_costs_the_servers_log_a_few_lines_a_second()
    {
        using var net = new NetHarness();
        var anna = net.Client("anna");
        int before = net.Log().Length;
        int sent = Junk(net.Server.Port, 1.5);
        net.For(1.2); // the count of the last burst goes out once its second is over
        var lines = net.Log()[before..];
        Assert.True(sent > 10_000, $"only {sent} datagrams sent");
        Assert.InRange(lines.Length, 1, 15);
        Assert.Contains(lines, l => l.Contains("more messages of the transport"));
        Assert.True(anna.Client.IsReady);
    }

    [Fact]
    public void A_clients_port_says_nothing_to_a_stranger_and_logs_nothing_of_its_junk()
    {
        using var net = new NetHarness();
        var anna = net.Client("anna");
        net.Meet("room", null, anna);
        var listener = new EventBasedNetListener();
        var stranger = new NetManager(listener) { EnableStatistics = true, IPv6Enabled = false };
        stranger.Start();
        try
        {
            var w = new WireWriter();
            w.WriteByte(ProtocolVersion.Current);
            stranger.Connect(new IPEndPoint(IPAddress.Loopback, anna.Client.LocalPort), w.Span);
            int logged = anna.ClientLog().Length;
            Junk(anna.Client.LocalPort, 0.5);
            net.For(1.5);
            stranger.PollEvents();
            Assert.Equal(0, stranger.Statistics.BytesReceived);
            Assert.Equal(logged, anna.ClientLog().Length);
            Assert.True(anna.Client.DroppedFromStrangers > 1000);
            Assert.True(anna.Client.InRoom);
        }
        finally
        {
            stranger.Stop();
        }
    }
}
