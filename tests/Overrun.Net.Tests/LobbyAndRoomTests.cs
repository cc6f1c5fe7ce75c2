using Overrun.Net.Client;

namespace Overrun.Net.Tests;

public class LobbyAndRoomTests
{
    [Fact]
    public void The_lobby_list_follows_create_join_leave_and_removal()
    {
        using var net = new NetHarness();
        var watcher = net.Client("watcher", lobby: true);
        var anna = net.Client("anna");
        var ben = net.Client("ben");

        Assert.True(anna.Client.CreateRoom("Room 1", new RoomOptions { MaxPlayers = 4, LobbyListedProperties = ["MaxKills"], CustomProperties = { { "MaxKills", 5 }, { "Secret", 1 } } }));
        net.Until(() => watcher.Rooms.TryGetValue("Room 1", out var r) && r.PlayerCount == 1, "the new room is listed");
        var listed = watcher.Rooms["Room 1"];
        Assert.Equal(4, listed.MaxPlayers);
        Assert.Equal(5, listed.Properties["MaxKills"]);
        Assert.False(listed.Properties.ContainsKey("Secret")); // only lobby-listed keys travel to the lobby
        // The watcher in the lobby, anna in the room and ben in neither make three: players online
        // are counted by connection, not by room.
        net.Until(() => watcher.Client.RoomsInUse == 1 && watcher.Client.PlayersOnline == 3, "counts of rooms and players");

        Assert.True(ben.Client.JoinRoom("Room 1"));
        net.Until(() => watcher.Rooms["Room 1"].PlayerCount == 2, "the count rises on a join");
        Assert.Contains("entered ben", anna.Events);

        ben.Client.LeaveRoom();
        net.Until(() => watcher.Rooms["Room 1"].PlayerCount == 1, "the count drops on a leave");
        // Waits for both signs, since "left" alone does not say that ben can make requests again.
        net.Until(() => ben.Events.Contains("left") && ben.Client.IsReady, "ben is back to matchmaking");
        Assert.Equal("connected", ben.Events[^1]); // leaving a room reports the connection again, for the lobby scene

        anna.Client.LeaveRoom();
        // Looks through the listings received so far, because the removal comes as an entry of its
        // own, marked IsRemoved.
        net.Until(() => watcher.Listings.Any(l => l.Name == "Room 1" && l.IsRemoved), "the empty room is removed with a notice");
        net.Until(() => watcher.Client.RoomsInUse == 0, "no rooms in use");

        // A late lobby member gets the rooms that are there when it enters.
        Assert.True(anna.Client.CreateRoom("Room 2"));
        net.Until(() => anna.Client.InRoom, "anna makes another room");
        // Needed before the late client connects: once the update has gone out, that client can
        // know Room 2 only from the list it gets on entering the lobby.
        net.Until(() => watcher.Rooms.ContainsKey("Room 2"), "the update about Room 2 has gone out");
        var late = net.Client("late", lobby: true);
        net.Until(() => late.Rooms.ContainsKey("Room 2"), "the late member sees the existing room");
        // Created without options, the room reports 0 for MaxPlayers.
        Assert.Equal(0, late.Rooms["Room 2"].MaxPlayers);
    }

    [Fact]
    public void Refused_creates_and_joins_report_their_codes_and_messages()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        var c = net.Client("c");
        // The creator takes a place, so with MaxPlayers 1 the room is full as soon as a is in it.
        a.Client.CreateRoom("full", new RoomOptions { MaxPlayers = 1 });
        net.Until(() => a.Client.InRoom, "a in full");
        // A closed room still lets its creator in; IsOpen turns away those who come later.
        b.Client.CreateRoom("closed", new RoomOptions { IsOpen = false });
        net.Until(() => b.Client.InRoom, "b in closed");

        var expected = new (Action Act, string Op, short Code, string Message)[]
        {
            (() => c.Client.CreateRoom("full"), "create", ErrorCode.RoomExists, "A room named \"full\" already exists."),
            (() => c.Client.JoinRoom("full"), "join", ErrorCode.RoomFull, "Room \"full\" is full."),
            (() => c.Client.JoinRoom("closed"), "join", ErrorCode.RoomClosed, "Room \"closed\" is closed."),
            (() => c.Client.JoinRoom("nowhere"), "join", ErrorCode.RoomNotFound, "No room named \"nowhere\" exists."),
        };
        foreach (var (act, op, code, message) in expected)
        {
            // Failures pile up over the four cases, so the wait is for one more than before, and
            // the last entry is then the one this case caused.
            int before = c.Failures.Count;
            act();
            net.Until(() => c.Failures.Count > before, $"{op} fails with {code}");
            Assert.Equal((op, code, message), c.Failures[^1]);
            Assert.True(c.Client.IsReady); // a refusal leaves the client free to try again
        }
    }

    [Fact]
    public void Property_changes_reach_every_client_including_the_sender()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        var c = net.Client("c");
        net.Meet("props", new RoomOptions { CustomProperties = { { "TeamA_Kills", 0 }, { "TeamB_Kills", 0 }, { "MaxKills", 5 } } }, a, b, c);
        Assert.Equal(5, c.Client.CurrentRoom!.Properties["MaxKills"]);

        b.Client.SetRoomProperties(new PropertyTable { { "TeamA_Kills", 1 }, { "TeamB_Kills", 0 }, { "MaxKills", 5 } });
        net.Until(() => new[] { a, b, c }.All(p => p.RoomChanges.Count == 1), "every client, b too, hears the change");
        foreach (var p in new[] { a, b, c }) Assert.Equal(1, p.Client.CurrentRoom!.Properties["TeamA_Kills"]);

        // Expected values: the second writer with a stale expectation changes nothing.
        a.Client.SetRoomProperties(new PropertyTable { { "TeamB_Kills", 1 } }, expected: new PropertyTable { { "TeamB_Kills", 0 } });
        net.Until(() => a.RoomChanges.Count == 2, "the first write lands");
        c.Client.SetRoomProperties(new PropertyTable { { "TeamB_Kills", 7 } }, expected: new PropertyTable { { "TeamB_Kills", 0 } });
        net.Until(() => c.Failures.Any(f => f.Code == ErrorCode.PropertyConflict), "the stale write is refused");
        net.RoundTrip(c, a, b, c);
        Assert.All(new[] { a, b, c }, p => Assert.Equal(1, p.Client.CurrentRoom!.Properties["TeamB_Kills"]));

        // Player properties and the teams utility; a team picked outside the room travels in.
        Assert.True(b.Client.SwitchTeam(PlayerTeams.Available[1]) is false); // no team yet: nothing to switch
        Assert.True(b.Client.JoinTeam(PlayerTeams.Available[1]));
        net.Until(() => a.Client.CurrentRoom!.GetPlayer(b.Actor)!.GetTeam()?.Code == 2 && b.Client.LocalPlayer.GetTeam()?.Code == 2, "b's team reaches a and b");
        Assert.False(b.Client.JoinTeam(PlayerTeams.Available[0])); // has a team: join refuses, switch is the way
        Assert.True(b.Client.SwitchTeam(PlayerTeams.Available[0]));
        net.Until(() => c.Client.CurrentRoom!.GetPlayer(b.Actor)!.GetTeam()?.Code == 1, "the switch reaches c");
        Assert.Equal(["B [2]", "A [1]"], PlayerTeams.Available.Reverse().Select(t => t.ToString()));

        var d = net.Client("d");
        Assert.True(d.Client.JoinTeam(PlayerTeams.Available[1]));
        Assert.Equal(2, d.Client.LocalPlayer.GetTeam()!.Code);
        d.Client.JoinRoom("props");
        net.Until(() => a.Client.CurrentRoom!.Players.Values.Any(p => p.NickName == "d" && p.GetTeam()?.Code == 2), "d arrives with its team");
    }

    [Fact]
    public void Without_broadcast_to_all_the_sender_applies_its_change_at_once()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("quiet", new RoomOptions { EchoPropertyChanges = false }, a, b);
        a.Client.SetRoomProperties(new PropertyTable { { "k", "v" } });
        Assert.Equal("v", a.Client.CurrentRoom!.Properties["k"]);
        net.Until(() => b.RoomChanges.Count == 1 && a.RoomChanges.Count == 1, "both hear it once");
        net.RoundTrip(b, a);
        Assert.Single(a.RoomChanges);
    }

    [Fact]
    public void Another_version_is_refused_at_connect_with_a_reason()
    {
        using var net = new NetHarness();
        var stranger = net.Client("stranger", connect: false);
        // True means that the attempt has begun, not that it succeeded; the refusal comes later,
        // through LastDisconnect.
        Assert.True(stranger.Client.Connect(net.Settings with { AppVersion = "2" }));
        net.Until(() => stranger.LastDisconnect is not null, "the stranger is turned away");
        Assert.Equal(DisconnectCause.Rejected, stranger.LastDisconnect!.Value.Cause);
        Assert.Contains("overrun-test/2 is not served", stranger.LastDisconnect.Value.Detail);
        Assert.False(stranger.Client.IsConnected);
    }

    [Fact]
    public void Connecting_where_nothing_answers_fails_with_its_cause()
    {
        using var net = new NetHarness();
        var lonely = net.Client("lonely", connect: false);
        // Shortens the attempt to half a second; the 15 seconds allowed below are just the upper
        // bound for the test.
        lonely.Client.ConnectTimeoutMs = 500;
        // Stopped before connecting, so the settings point to a port where the server no longer
        // answers.
        net.Server.Stop();
        Assert.True(lonely.Client.Connect(net.Settings));
        net.Until(() => lonely.LastDisconnect is not null, "the attempt gives up", 15);
        Assert.Equal(DisconnectCause.ConnectFailed, lonely.LastDisconnect!.Value.Cause);
        Assert.Equal(Overrun.Net.Client.ClientState.Disconnected, lonely.Client.State);
    }

    [Fact]
    public void Nothing_of_an_old_connection_lands_after_a_disconnect()
    {
        using var net = new NetHarness();
        var b = net.Client("b");
        b.Client.CreateRoom("busy");
        net.Until(() => b.Client.InRoom, "b makes the room");
        b.Client.Instantiate("Player", default, NetQuaternion.Identity);
        var a = net.Client("a");
        // Subscribed before the join, so dispatch stops the moment a enters and b's object, sent
        // with the room, can be waiting undelivered when a disconnects.
        a.Client.RoomEntered += a.Client.HoldDispatch; // as a scene load would, mid-dispatch
        a.Client.JoinRoom("busy");
        net.Until(() => a.Client.IsDispatchHeld, "a enters and holds");
        a.Client.Disconnect();
        // Released after the disconnect on purpose: whatever was held belongs to the old
        // connection and must be dropped, not delivered now.
        a.Client.ReleaseDispatch();
        net.For(0.2);
        Assert.Empty(a.Instantiations);
        Assert.False(a.Client.InRoom);
        Assert.Equal(DisconnectCause.ClientDisconnect, a.LastDisconnect!.Value.Cause);
        // Left in place, the handler would hold dispatch again on the second entry, and the object
        // waited for below would not come through.
        a.Client.RoomEntered -= a.Client.HoldDispatch;
        Assert.True(a.Client.Connect(net.Settings));
        net.Until(() => a.Client.IsReady, "a connects again");
        a.Client.JoinRoom("busy");
        // Exactly one: b's object arrives with the new join, and no copy from the old connection
        // adds to it.
        net.Until(() => a.Instantiations.Count == 1, "and gets the room afresh");
    }

    [Fact]
    public void User_ids_come_from_the_server_and_are_published_only_when_the_room_says_so()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        Assert.NotNull(a.Client.UserId);
        Assert.NotEqual(a.Client.UserId, b.Client.UserId);
        net.Meet("hidden", null, a, b);
        // A room made without options keeps ids private from other players, while a client still
        // knows its own.
        Assert.Null(a.Client.CurrentRoom!.GetPlayer(b.Actor)!.UserId);
        Assert.Equal(a.Client.UserId, a.Client.LocalPlayer.UserId);
        a.Client.LeaveRoom();
        b.Client.LeaveRoom();
        // Both have to be back in matchmaking before they can meet in the next room, which is made
        // with ids published.
        net.Until(() => a.Client.IsReady && b.Client.IsReady, "both out");
        net.Meet("public", new RoomOptions { PublishUserIds = true }, a, b);
        Assert.Equal(b.Client.UserId, a.Client.CurrentRoom!.GetPlayer(b.Actor)!.UserId);
    }

    [Fact]
    public void In_a_room_that_keeps_user_ids_private_no_message_carries_another_players_id()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("hidden", null, a, b);
        // c comes after the other two, so ids are tested on both paths: a learns of c from an
        // announcement, c learns of a and b from the room's snapshot.
        var c = net.Client("c");
        c.Client.JoinRoom("hidden");
        net.Until(() => a.Client.CurrentRoom!.Players.Count == 3 && c.Client.InRoom, "c arrives");
        Assert.Null(a.Client.CurrentRoom!.GetPlayer(c.Actor)!.UserId); // announced to those already in
        Assert.All(c.Client.CurrentRoom!.Players.Values.Where(p => !p.IsLocal), p => Assert.Null(p.UserId)); // in the snapshot
        int view = a.Client.Instantiate("Player", default, NetQuaternion.Identity);
        // OthersBuffered sends the call to those present and keeps it for latecomers, so the
        // sender's id has to be left out of the live call and of the replayed one.
        a.Client.SendRemoteCall(view, "AssignTeam", RemoteTarget.OthersBuffered);
        net.Until(() => b.Calls.Count == 1 && c.Calls.Count == 1, "the call arrives");
        Assert.Null(b.Calls[0].SenderUserId);
        var late = net.Client("late");
        late.Client.JoinRoom("hidden");
        net.Until(() => late.Calls.Count == 1, "the replayed call arrives");
        Assert.Null(late.Calls[0].SenderUserId);
    }

    [Fact]
    public void Actor_numbers_count_up_and_are_never_given_twice()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        var c = net.Client("c");
        net.Meet("numbers", null, a, b, c);
        Assert.Equal([1, 2, 3], new[] { a.Actor, b.Actor, c.Actor });
        // With becomeInactive false, c is taken off the player list instead of keeping a place
        // there, so the number 3 is no longer held by anyone.
        c.Client.LeaveRoom(becomeInactive: false);
        net.Until(() => a.Client.CurrentRoom!.Players.Count == 2, "c is gone");
        var d = net.Client("d");
        d.Client.JoinRoom("numbers");
        net.Until(() => d.Client.InRoom, "d joins");
        // Numbers 1 to 3 have been given out, so d gets 4 although just two players remain.
        Assert.Equal(4, d.Actor);
    }

    [Fact]
    public void A_client_that_goes_away_leaves_the_counts_of_rooms_and_players()
    {
        // The vanished client is noticed by its silence, so the timeout is set to 2 s to keep the
        // test short.
        using var net = new NetHarness(disconnectTimeoutMs: 2000);
        var watcher = net.Client("watcher", lobby: true);
        var polite = net.Client("polite", lobby: true);
        var vanishing = net.Client("vanishing");
        vanishing.Client.CreateRoom("brief");
        // Watcher, polite and vanishing make three, and brief is the one room. Starting from known
        // counts lets each drop below be put down to one client.
        net.Until(() => watcher.Client.PlayersOnline == 3 && watcher.Client.RoomsInUse == 1, "three players and a room");
        polite.Client.Disconnect();
        net.Until(() => watcher.Client.PlayersOnline == 2, "the one that said goodbye is no longer counted");
        Assert.Equal(1, net.Server.LobbyMemberCount); // nor kept in the lobby
        vanishing.Client.VanishForTest();
        // The room goes too, as its single player was the one timed out; the watcher is the player
        // left.
        net.Until(() => watcher.Client.PlayersOnline == 1 && watcher.Client.RoomsInUse == 0, "the one that vanished is timed out with its room", 15);
        Assert.Equal(1, net.Server.ConnectionCount);
    }

    [Fact]
    public void A_name_with_control_characters_connects_without_them()
    {
        using var net = new NetHarness();
        var anna = net.Client("An\tna\u0007\r\n");
        var ben = net.Client("ben");
        net.Meet("room", null, anna, ben);
        Assert.Equal("Anna", ben.Client.CurrentRoom!.Players.Values.Single(p => !p.IsLocal).NickName);
    }
}
