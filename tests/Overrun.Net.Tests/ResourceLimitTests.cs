using System.Diagnostics;
using Overrun.Net.Protocol;

namespace Overrun.Net.Tests;

/// <summary>Attacks on the server's resources, each played against a real server on loopback.</summary>
public class ResourceLimitTests
{
    [Fact]
    public void A_room_list_of_128_or_more_rooms_reaches_every_lobby_member()
    {
        using var net = new NetHarness(messagesPerSecond: 2000, tune: s => s with { RoomEntryCooldownMs = 0, MaxRoomsPerConnection = 200 });
        var watcher = net.Client("watcher", lobby: true);
        var maker = net.Raw("maker");
        // Made and left in one burst, the rooms reach the watcher as one update, and a later member
        // as the pages of its first list; two-letter names keep each entry small, so that one
        // message of either holds more than 127 of them.
        var lingering = new RoomOptions { EmptyRoomTimeToLiveMs = 60_000 };
        for (int i = 0; i < 130; i++)
        {
            maker.Send(RawPeer.CreateRoom($"{(char)('A' + i / 16)}{(char)('a' + i % 16)}", lingering));
            maker.Send(RawPeer.LeaveRoom(false));
        }
        net.Until(() => watcher.Rooms.Count == 130 || watcher.LastDisconnect is not null, "the watcher sees all 130 rooms");
        Assert.Null(watcher.LastDisconnect);
        var late = net.Client("late", lobby: true);
        net.Until(() => late.Rooms.Count == 130 || late.LastDisconnect is not null, "the later member sees all 130 rooms");
        Assert.Null(late.LastDisconnect);
    }

    [Theory]
    [InlineData(1000, 1 << 30)] // the entry cooldown alone
    [InlineData(0, 256 * 1024)] // the replays counted against the joiner's bulk rate alone
    public void Joining_and_leaving_over_and_over_draws_no_more_than_the_joiners_share_of_the_replay(int cooldownMs, int bulkBytesPerSecond)
    {
        using var net = new NetHarness(messagesPerSecond: 1000, bytesPerSecond: 4 << 20, tune: s => s with { RoomEntryCooldownMs = cooldownMs, BulkBytesPerSecond = bulkBytesPerSecond });
        var owner = net.Client("owner");
        owner.Client.CreateRoom("hoard");
        net.Until(() => owner.Client.InRoom, "the room is made");
        int view = owner.Client.Instantiate("Crate", default, NetQuaternion.Identity);
        string paint = new('x', 1000);
        for (int i = 0; i < 200; i++) owner.Client.SendRemoteCall(view, "Paint", RemoteTarget.OthersBuffered, paint); // about 200 KB to replay

        var attacker = net.Raw("attacker");
        byte[] join = RawPeer.JoinRoom("hoard"), leave = RawPeer.LeaveRoom(false);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 3)
        {
            for (int k = 0; k < 5; k++)
            {
                attacker.Send(join);
                attacker.Send(leave);
            }
            net.For(0.02);
        }
        net.For(0.3);

        // Either rule holds it to a few entries: three in a row, then one a second; or as many as
        // 256 KB a second of replays pay for. About a megabyte and a half in three seconds either
        // way; unchecked, 250 joins a second draw 50 MB a second.
        Assert.True(attacker.ReceivedBytes < 2_000_000, $"the attacker drew {attacker.ReceivedBytes:N0} bytes");
        Assert.True(attacker.Count(MessageType.JoinFailed) > 100);
        Assert.False(attacker.Disconnected); // refused, not dropped: it broke no rule of the protocol
    }

    [Fact]
    public void A_client_that_stops_reading_is_dropped_once_its_unsent_messages_pass_the_cap()
    {
        using var net = new NetHarness(disconnectTimeoutMs: 60_000, messagesPerSecond: 2000, bytesPerSecond: 8 << 20, tune: s => s with { MaxQueuedBytesPerConnection = 2 << 20 });
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("flood", null, a, b);
        int view = a.Client.Instantiate("Player", default, NetQuaternion.Identity);
        net.Until(() => b.Instantiations.Count == 1, "b sees a's object");
        b.Client.VanishForTest(); // nothing it is sent is read or acknowledged any more

        string chunk = new('x', 1000);
        var watch = Stopwatch.StartNew();
        while (!a.Events.Contains("player left b"))
        {
            Assert.True(watch.Elapsed.TotalSeconds < 20, "b is dropped long before its connection times out");
            for (int k = 0; k < 15; k++) a.Client.SendRemoteCall(view, "Fire", RemoteTarget.Others, chunk, chunk, chunk);
            net.For(0.01);
        }
        Assert.Contains(net.Log(), l => l.Contains("does not read what it is sent"));
        Assert.True(a.Client.InRoom);
    }

    [Fact]
    public void The_first_room_list_comes_in_pages_within_the_members_share_and_still_complete()
    {
        using var net = new NetHarness(tune: s => s with { BulkBytesPerSecond = 4096 });
        string info = new('i', 200);
        for (int i = 0; i < 60; i++)
        {
            var maker = net.Client("maker" + i);
            maker.Client.CreateRoom($"room-{i:00}", new RoomOptions { EmptyRoomTimeToLiveMs = 60_000, LobbyListedProperties = ["Info"], CustomProperties = { { "Info", info } } });
            net.Until(() => maker.Client.InRoom, "room " + i + " is made");
            maker.Client.LeaveRoom();
        }
        net.For(0.3); // the list is about 13 KB

        var attacker = net.Raw("attacker");
        var honest = net.Client("honest", lobby: true);
        net.For(0.3);
        Assert.InRange(honest.Rooms.Count, 1, 59); // pages, not the whole list at once

        // Re-entering the lobby every second, as often as the server allows, restarts the list each time.
        var watch = Stopwatch.StartNew();
        for (int round = 0; round < 4; round++)
        {
            attacker.Send(RawPeer.Bare(MessageType.LeaveLobby));
            attacker.Send(RawPeer.Bare(MessageType.JoinLobby));
            net.For(1.05);
        }
        // Its share: a burst of two seconds' worth and 4 KB a second; unchecked it draws the whole list four times.
        Assert.True(attacker.ReceivedBytes < 8192 + 4096 * watch.Elapsed.TotalSeconds + 2000, $"the attacker drew {attacker.ReceivedBytes:N0} bytes in {watch.Elapsed.TotalSeconds:0.0} s");
        net.Until(() => honest.Rooms.Count == 60, "the honest member ends up with every room", 20);
        Assert.True(honest.Rooms.Values.All(r => (string?)r.Properties["Info"] == info));
    }

    [Fact]
    public void A_rooms_lobby_listed_properties_stay_within_their_cap()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        string big = new('x', 300);
        a.Client.CreateRoom("showy", new RoomOptions { LobbyListedProperties = ["Info"], CustomProperties = { { "Info", big } } });
        net.Until(() => a.Failures.Count == 1, "the creation is refused");
        Assert.Equal(("create", ErrorCode.InvalidArgument), (a.Failures[0].Op, a.Failures[0].Code));

        net.Meet("modest", new RoomOptions { LobbyListedProperties = ["Info"], CustomProperties = { { "Info", "small" } } }, a, b);
        a.Client.SetRoomProperties(new PropertyTable { { "Info", big } });
        net.Until(() => a.Failures.Count == 2, "the growth is refused");
        Assert.Equal((nameof(MessageType.SetRoomProperties), ErrorCode.InvalidArgument), (a.Failures[1].Op, a.Failures[1].Code));
        a.Client.SetRoomProperties(new PropertyTable { { "Notes", big } }); // not listed: no cap beyond the room's own
        net.Until(() => b.Client.CurrentRoom!.Properties.ContainsKey("Notes"), "an unlisted property of that size is fine");
        Assert.Equal("small", b.Client.CurrentRoom!.Properties["Info"]);
    }

    [Fact]
    public void One_connection_or_one_address_holds_no_more_rooms_than_its_quota()
    {
        using var net = new NetHarness(tune: s => s with { RoomEntryCooldownMs = 0, MaxRoomsPerConnection = 1, MaxRoomsPerAddress = 2 });
        var squatter = net.Client("squatter");
        var other = net.Client("other"); // same address: every test client is on 127.0.0.1
        var lingering = new RoomOptions { EmptyRoomTimeToLiveMs = 60_000 };

        void Make(Probe p, string room)
        {
            Assert.True(p.Client.CreateRoom(room, lingering));
            net.Until(() => p.Client.InRoom, p.Nick + " makes " + room);
            p.Client.LeaveRoom();
            net.Until(() => p.Client.IsReady, p.Nick + " leaves " + room);
        }

        void Refused(Probe p, string room, string why)
        {
            int before = p.Failures.Count;
            Assert.True(p.Client.CreateRoom(room, lingering));
            net.Until(() => p.Failures.Count > before, p.Nick + " is refused " + room);
            Assert.Equal(("create", ErrorCode.QuotaExceeded), (p.Failures[^1].Op, p.Failures[^1].Code));
            Assert.Contains(why, p.Failures[^1].Message);
        }

        Make(squatter, "s1");
        Refused(squatter, "s2", "This connection");
        Assert.True(other.Client.CreateRoom("o1")); // stays in it; closes as soon as it is empty
        net.Until(() => other.Client.InRoom, "other makes o1");
        var third = net.Client("third");
        Refused(third, "t1", "Players from 127.0.0.1");
        Assert.Equal(2, net.Server.RoomCount);

        // A room that closes gives its place back in both quotas.
        other.Client.LeaveRoom();
        net.Until(() => net.Server.RoomCount == 1 && other.Client.IsReady, "o1 closes and other is out of it");
        Make(other, "o2");
    }

    [Fact]
    public void Time_to_live_requests_are_held_to_the_servers_bounds()
    {
        using var net = new NetHarness(tune: s => s with { MaxEmptyRoomTimeToLiveMs = 300, MaxPlayerTimeToLiveMs = 400 });
        var watcher = net.Client("watcher", lobby: true);
        var a = net.Client("a");
        a.Client.CreateRoom("forever", new RoomOptions { EmptyRoomTimeToLiveMs = int.MaxValue, PlayerTimeToLiveMs = int.MaxValue });
        net.Until(() => a.Client.InRoom, "a makes the room");
        Assert.Equal((300, 400), (a.Client.CurrentRoom!.Options.EmptyRoomTimeToLiveMs, a.Client.CurrentRoom.Options.PlayerTimeToLiveMs));
        a.Client.LeaveRoom(becomeInactive: true);
        net.Until(() => watcher.Listings.Any(l => l.Name == "forever" && l.IsRemoved), "the empty room closes within its bound");
        Assert.Equal(0, net.Server.RoomCount);
    }

    [Fact]
    public void A_client_says_why_it_cannot_enter_a_room_that_is_taken_and_closed()
    {
        using var net = new NetHarness();
        var squatter = net.Client("squatter");
        squatter.Client.CreateRoom("Den", new RoomOptions { IsOpen = false, IsVisible = false });
        net.Until(() => squatter.Client.InRoom, "the squatter holds Den");
        var tester = net.Client("tester");
        tester.Client.JoinRoom("Den");
        net.Until(() => tester.Failures.Count == 1, "the join fails");
        tester.Client.CreateRoom("Den");
        net.Until(() => tester.Failures.Count == 2, "the creation fails");
        Assert.Contains("Could not join the room: Room \"Den\" is closed.", tester.ClientLog());
        Assert.Contains("Could not create the room: A room named \"Den\" already exists.", tester.ClientLog());
    }

    [Fact]
    public void Places_left_inactive_over_and_over_neither_overflow_a_room_nor_outlive_their_bound()
    {
        using var net = new NetHarness(messagesPerSecond: 20_000, bytesPerSecond: 8 << 20, tune: s => s with { RoomEntryCooldownMs = 0, MaxPlayerTimeToLiveMs = 3000, BulkBytesPerSecond = 1 << 30, MaxQueuedBytesPerConnection = 1 << 30 });
        var host = net.Client("host");
        host.Client.CreateRoom("inn", new RoomOptions { PlayerTimeToLiveMs = -1 }); // "while the room lives", bounded by the server
        net.Until(() => host.Client.InRoom, "the inn is open");

        var cycler = net.Raw("cycler");
        byte[] join = RawPeer.JoinRoom("inn"), leave = RawPeer.LeaveRoom(true);
        for (int i = 0; i < 1100; i += 100)
        {
            for (int k = 0; k < 100; k++)
            {
                cycler.Send(join);
                cycler.Send(leave);
            }
            net.For(0.02);
        }
        net.Until(() => cycler.Count(MessageType.JoinFailed) > 0, "the room fills up with inactive places");

        var honest = net.Client("honest");
        honest.Client.JoinRoom("inn");
        net.Until(() => honest.Failures.Count > 0 || honest.Client.InRoom, "the honest joiner hears back");
        Assert.Null(honest.LastDisconnect); // a full room is refused, never sent as a snapshot the client cannot read
        if (!honest.Client.InRoom) Assert.Equal(ErrorCode.RoomFull, honest.Failures[^1].Code);

        // The places expire within the server's bound, and the room takes players again.
        net.Until(() =>
        {
            if (honest.Client.IsReady) honest.Client.JoinRoom("inn");
            return honest.Client.InRoom;
        }, "the honest joiner gets in once the places expire", 20);
        net.Until(() => honest.Client.CurrentRoom!.Players.Count == 2, "only the host and the honest joiner are left");
    }

    [Fact]
    public void The_connection_tests_room_stays_open_to_everyone_whatever_its_first_player_asks()
    {
        using var net = new NetHarness();
        var squatter = net.Client("squatter");
        squatter.Client.CreateRoom(ConnectionTestRoom.Name, new RoomOptions { IsOpen = false, IsVisible = false, MaxPlayers = 1, CustomProperties = { { ReservedPropertyKeys.Scene, "MainMenu" } } });
        net.Until(() => squatter.Client.InRoom, "the squatter makes the room and stays");
        squatter.Client.SetRoomProperties(new PropertyTable { { ReservedPropertyKeys.Scene, "MainMenu" } });
        net.Until(() => squatter.Failures.Count == 1, "its scene is refused");

        var watcher = net.Client("watcher", lobby: true);
        net.Until(() => watcher.Rooms.ContainsKey(ConnectionTestRoom.Name), "the room is listed");
        var tester = net.Client("tester");
        tester.Client.JoinRoom(ConnectionTestRoom.Name);
        net.Until(() => tester.Client.InRoom, "a tester joins");
        Assert.Null(tester.Client.CurrentRoom!.Properties[ReservedPropertyKeys.Scene]);
        Assert.Equal(0, tester.Client.CurrentRoom.Options.MaxPlayers);
        squatter.Client.SetRoomProperties(new PropertyTable { { ReservedPropertyKeys.Scene, ConnectionTestRoom.Scene } });
        net.Until(() => tester.Client.CurrentRoom!.Properties[ReservedPropertyKeys.Scene] is ConnectionTestRoom.Scene, "the test's own scene is written");
    }
}
