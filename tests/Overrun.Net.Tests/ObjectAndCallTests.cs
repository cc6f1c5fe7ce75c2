using Overrun.Net.Server;

namespace Overrun.Net.Tests;

public class ObjectAndCallTests
{
    /// <summary>
    /// A rotation other than the identity, about unit length (2 × 0.7071² ≈ 1), so a lost or
    /// defaulted rotation would not compare equal.
    /// </summary>
    private static readonly NetQuaternion Turn = new(0, 0.7071f, 0, 0.7071f);

    [Fact]
    public void A_late_joiner_gets_buffered_instantiations_and_calls_in_order_with_the_stamped_sender()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("buffer", new RoomOptions { PublishUserIds = true }, a, b);

        int player = a.Client.Instantiate("Player", new NetVector3(1, 2, 3), Turn);
        Assert.Equal(a.Actor * RoomServer.ViewIdsPerActor + 1, player);
        Assert.Single(a.Instantiations); // the owner's copy exists at once
        a.Client.SendRemoteCall(player, "AssignTeam", RemoteTarget.AllBuffered);
        Assert.Single(a.Calls); // "all" runs on the sender inside the call
        a.Client.SendRemoteCall(player, "ToggleFlame", RemoteTarget.All, true);
        int effect = b.Client.Instantiate("BloodEffect", new NetVector3(0, 1, 0), NetQuaternion.Identity);
        a.Client.SendRemoteCall(player, "InflictDamage", RemoteTarget.AllBuffered, 10f, 2, "shooter");
        net.Until(() => b.Calls.Any(c => c.Method == "InflictDamage"), "b hears a's calls before answering");
        b.Client.SendRemoteCall(player, "PlayerIsDown", RemoteTarget.AllBuffered, "killer", 1);
        b.Client.Destroy(effect);
        net.Until(() => b.Calls.Count(c => c.ViewId == player) == 4 && a.Calls.Any(c => c.Method == "PlayerIsDown"), "live calls arrive");

        var late = net.Client("late");
        late.Client.JoinRoom("buffer");
        net.Until(() => late.Calls.Count == 3, "the late joiner replays the buffer");
        net.RoundTrip(a, late);
        Assert.Equal(["inst " + player, "call AssignTeam", "call InflictDamage", "call PlayerIsDown"], late.Log);
        var spawn = late.Instantiations[0];
        Assert.Equal(("Player", a.Actor, new NetVector3(1, 2, 3), Turn), (spawn.Template, spawn.OwnerActor, spawn.Position, spawn.Rotation));
        var damage = late.Calls[1];
        Assert.Equal([10f, 2, "shooter"], damage.Args);
        Assert.Equal((a.Actor, a.Client.UserId), (damage.SenderActor, damage.SenderUserId));
        Assert.Equal(b.Actor, late.Calls[2].SenderActor);
        Assert.Equal(b.Client.UserId, late.Calls[2].SenderUserId);
    }

    [Fact]
    public void Only_the_owner_destroys_and_a_leaving_owner_takes_its_objects_and_calls_along()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("owners", null, a, b);
        int view = a.Client.Instantiate("Player", default, NetQuaternion.Identity);
        net.Until(() => b.Instantiations.Count == 1, "b sees a's object");

        Assert.False(b.Client.Destroy(view)); // refused locally: b does not own it
        Assert.False(b.Client.OwnsView(view));
        Assert.True(a.Client.OwnsView(view));

        a.Client.SendRemoteCall(view, "AssignTeam", RemoteTarget.AllBuffered);
        int second = a.Client.Instantiate("Player", default, NetQuaternion.Identity);
        net.Until(() => b.Instantiations.Count == 2 && b.Calls.Count == 1, "b sees the second object");
        Assert.True(a.Client.Destroy(view));
        net.Until(() => b.Destroys.Contains((view, a.Actor)), "the owner's destroy reaches b");

        a.Client.LeaveRoom();
        net.Until(() => b.Destroys.Contains((second, 0)) && b.Events.Contains("player left a"), "a's remaining object goes with it");
        var c = net.Client("c");
        c.Client.JoinRoom("owners");
        net.Until(() => c.Client.InRoom, "c joins");
        net.RoundTrip(b, c);
        Assert.Empty(c.Instantiations);
        Assert.Empty(c.Calls);
    }

    [Fact]
    public void A_player_who_leaves_for_good_takes_its_place_objects_and_calls_along_though_places_are_kept()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("keeps", new RoomOptions { PlayerTimeToLiveMs = 60_000 }, a, b); // longer than any wait here
        int view = b.Client.Instantiate("Player", default, NetQuaternion.Identity);
        b.Client.SendRemoteCall(view, "AssignTeam", RemoteTarget.AllBuffered);
        b.Client.SendRemoteCall(1, "OpenGate", RemoteTarget.OthersBuffered); // on an object of the scene, which stays
        net.Until(() => a.Calls.Count == 2, "a sees b's object and calls");
        int bActor = b.Actor;
        // Leaves without becoming inactive, so the 60 s time to live must not apply: GetPlayer has
        // to return null, not a player marked inactive.
        b.Client.LeaveRoom(becomeInactive: false);
        net.Until(() => a.Client.CurrentRoom!.GetPlayer(bActor) is null && a.Destroys.Contains((view, 0)), "b's place and object are gone");

        var c = net.Client("c");
        c.Client.JoinRoom("keeps");
        net.Until(() => c.Client.InRoom, "c joins");
        a.Client.SendRemoteCall(view, "Poke", RemoteTarget.Others); // b's view is no object any more
        a.Client.SendRemoteCall(1, "SceneCall", RemoteTarget.Others);
        // SceneCall serves as a marker: Poke was sent before it, so a delivered Poke would stand
        // ahead of it in c's log.
        net.Until(() => c.Calls.Any(x => x.Method == "SceneCall"), "a call after it arrives");
        // Neither AssignTeam nor OpenGate is replayed: b's buffered calls go with b even when they
        // were made on a scene object that remains.
        Assert.Equal(["call SceneCall"], c.Log);
        // Just a and c; b holds no place, not even an inactive one.
        Assert.Equal(2, c.Client.CurrentRoom!.Players.Count);
    }

    [Fact]
    public void The_replay_buffer_takes_calls_again_once_removals_make_room()
    {
        using var net = new NetHarness(messagesPerSecond: 1000, bytesPerSecond: 4 << 20);
        var a = net.Client("a");
        a.Client.CreateRoom("fill");
        net.Until(() => a.Client.InRoom, "in room");
        int first = a.Client.Instantiate("Crate", default, NetQuaternion.Identity);
        string big = new('x', 1000);
        for (int i = 0; i < 1200 && a.Failures.Count == 0; i++)
        {
            a.Client.SendRemoteCall(first, "Spam", RemoteTarget.OthersBuffered, big);
            if (i % 400 == 399) net.For(0.5); // stay under the message rate
        }
        net.Until(() => a.Failures.Count > 0, "the buffer is full");
        net.RoundTrip(a);
        int refused = a.Failures.Count;
        a.Client.Destroy(first); // its instantiation and every call on it leave the buffer
        int second = a.Client.Instantiate("Crate", default, NetQuaternion.Identity);
        a.Client.SendRemoteCall(second, "Paint", RemoteTarget.OthersBuffered, "red");
        var late = net.Client("late");
        late.Client.JoinRoom("fill");
        net.Until(() => late.Calls.Count == 1, "the late joiner gets the call made after the removal");
        Assert.Equal(["inst " + second, "call Paint"], late.Log);
        Assert.Equal(refused, a.Failures.Count);
    }

    [Fact]
    public void Objects_placed_in_the_scene_take_calls_from_anyone_and_streams_from_the_managing_client()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        var c = net.Client("c");
        net.Meet("scene", null, a, b, c);
        // No client instantiated this view, so it counts as an object of the scene with no player
        // as owner.
        const int sceneView = 7;
        b.Client.SendRemoteCall(sceneView, "Open", RemoteTarget.Others, 1);
        net.Until(() => a.Calls.Count == 1 && c.Calls.Count == 1, "a call on a scene object from any player arrives");
        Assert.Equal((b.Actor, sceneView), (a.Calls[0].SenderActor, a.Calls[0].ViewId));

        b.Client.SendStream([(sceneView, new object?[] { 1f })], 1.0); // b does not manage the room
        // Creating the room made a its manager. The values differ, 1 from b and 2 from a, so a
        // receiver's record tells whose stream got through.
        a.Client.SendStream([(sceneView, new object?[] { 2f })], 1.0);
        net.Until(() => b.Streams.Count > 0 && c.Streams.Count > 0, "the manager's stream arrives");
        net.For(0.1);
        // The wait above made sure c has at least one update; without that, Assert.All would pass
        // on an empty list.
        Assert.All(c.Streams, u => Assert.Equal((a.Actor, sceneView, 2f), (u.SenderActor, u.ViewId, u.Values[0])));
        // Shows both that b's stream did not reach a and that a's own is not echoed back.
        Assert.Empty(a.Streams);
    }

    [Fact]
    public void Without_clean_up_a_leaving_players_objects_and_calls_stay_for_later_joiners()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("keep", new RoomOptions { CleanUpOnLeave = false }, a, b);
        int view = b.Client.Instantiate("Crate", default, NetQuaternion.Identity);
        b.Client.SendRemoteCall(view, "Paint", RemoteTarget.AllBuffered, "red");
        net.Until(() => a.Calls.Count == 1, "a sees b's crate painted");
        b.Client.LeaveRoom();
        // c may join only after b is gone, or its replay would not prove that the crate outlived
        // its owner.
        net.Until(() => a.Events.Contains("player left b"), "b leaves");
        var c = net.Client("c");
        c.Client.JoinRoom("keep");
        net.Until(() => c.Calls.Count == 1, "c still gets the crate and its paint");
        Assert.Equal(["inst " + view, "call Paint"], c.Log);
        // Clients already in the room keep their copy too: b's leaving sends them no destroy.
        Assert.Empty(a.Destroys);
    }

    [Fact]
    public void A_client_that_vanishes_is_timed_out_and_cleaned_up()
    {
        // A shorter timeout than the harness default, as the test sits through it twice, once for
        // b and once for a.
        using var net = new NetHarness(disconnectTimeoutMs: 2000);
        var a = net.Client("a", lobby: false);
        var b = net.Client("b");
        var watcher = net.Client("watcher", lobby: true);
        // The place is kept for 200 ms, so b has to pass through two stages: inactive once the 2 s
        // timeout strikes, then removed together with its object.
        net.Meet("vanish", new RoomOptions { PlayerTimeToLiveMs = 200 }, a, b);
        int view = b.Client.Instantiate("Player", default, NetQuaternion.Identity);
        net.Until(() => a.Instantiations.Count == 1, "a sees b's object");

        int bActor = b.Actor;
        // No leave request is sent, so the server can learn of the loss only through its timeout.
        b.Client.VanishForTest();
        net.Until(() => a.Client.CurrentRoom!.GetPlayer(bActor) is { IsInactive: true }, "b turns inactive after the timeout", 15);
        net.Until(() => a.Client.CurrentRoom!.GetPlayer(bActor) is null && a.Destroys.Contains((view, 0)), "b's place and object expire", 15);
        net.Until(() => watcher.Rooms.TryGetValue("vanish", out var r) && r.PlayerCount == 1, "the lobby shows one player");

        a.Client.VanishForTest();
        // Looks in Listings, which keeps removal entries; Rooms drops the name and could not tell
        // a removal from a room never listed.
        net.Until(() => watcher.Listings.Any(l => l.Name == "vanish" && l.IsRemoved), "the room, empty now, is removed from the lobby", 15);
        Assert.Equal(0, net.Server.RoomCount);
    }

    [Fact]
    public void A_client_that_lost_its_connection_takes_its_place_back_with_its_objects()
    {
        using var net = new NetHarness(disconnectTimeoutMs: 2000);
        var a = net.Client("a");
        var b = net.Client("b");
        // The 10 s must outlast what follows b's timeout: the thief connecting, b reconnecting and
        // the rejoin.
        net.Meet("return", new RoomOptions { PlayerTimeToLiveMs = 10_000 }, a, b);
        int view = b.Client.Instantiate("Player", default, NetQuaternion.Identity);
        b.Client.SendRemoteCall(view, "AssignTeam", RemoteTarget.AllBuffered);
        b.Client.SendRemoteCall(1, "OpenGate", RemoteTarget.OthersBuffered); // on an object of the scene, which stays
        net.Until(() => a.Calls.Count == 2, "a sees b's object and calls");
        int actor = b.Actor;
        string userId = b.Client.UserId!;

        b.Client.VanishForTest();
        net.Until(() => a.Client.CurrentRoom!.GetPlayer(actor) is { IsInactive: true }, "b turns inactive", 15);
        var thief = net.Client("thief");
        Assert.False(thief.Client.RejoinRoom()); // no place of its own to take back

        Assert.True(b.Client.Connect(net.Settings));
        net.Until(() => b.Client.IsReady, "b reconnects");
        Assert.True(b.Client.CanRejoin);
        Assert.True(b.Client.RejoinRoom());
        net.Until(() => b.Client.InRoom && b.Instantiations.Any(i => i.ViewId == view), "b is back with its object");
        // The same actor number and user id show that b got its old place back and not a new one.
        Assert.Equal((actor, userId), (b.Actor, b.Client.UserId));
        Assert.True(b.Client.OwnsView(view));
        net.Until(() => a.Client.CurrentRoom!.GetPlayer(actor) is { IsInactive: false }, "a sees b active again");
        Assert.True(b.Client.Destroy(view));
        // The destroyer is b's actor number and not 0, so the server carried out b's request as
        // the owner's and did not clean up after a lost player.
        net.Until(() => a.Destroys.Contains((view, actor)), "b still owns what it made");
    }

    [Fact]
    public void An_empty_room_waits_its_time_to_live_before_it_closes()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var watcher = net.Client("watcher", lobby: true);
        var b = net.Client("b"); // connected beforehand, so that its join is not late on a loaded machine
        a.Client.CreateRoom("linger", new RoomOptions { EmptyRoomTimeToLiveMs = 1000 });
        // The watcher has to see the room before a leaves, so that the later count of 0 is a
        // change to a known listing.
        net.Until(() => watcher.Rooms.ContainsKey("linger"), "listed");
        a.Client.LeaveRoom();
        net.Until(() => watcher.Rooms.TryGetValue("linger", out var r) && r.PlayerCount == 0, "empty but listed");
        b.Client.JoinRoom("linger");
        net.Until(() => b.Client.InRoom, "an empty room can still be joined");
        // Empties the room a second time; its time to live has to run out again before the removal
        // is listed.
        b.Client.LeaveRoom();
        net.Until(() => watcher.Listings.Any(l => l.Name == "linger" && l.IsRemoved), "closed after its time to live");
    }

    [Fact]
    public void Streams_reach_the_others_only_from_the_owner_with_its_send_times()
    {
        using var net = new NetHarness();
        var a = net.Client("a");
        var b = net.Client("b");
        var c = net.Client("c");
        net.Meet("streams", null, a, b, c);
        int view = a.Client.Instantiate("Player", default, NetQuaternion.Identity);
        net.Until(() => b.Instantiations.Count == 1 && c.Instantiations.Count == 1, "the object exists everywhere");

        a.Client.SendStream([(view, new object?[] { new NetVector3(1, 0, 2), Turn, 0.5f, true })], 65.530);
        net.Until(() => b.Streams.Count > 0 && c.Streams.Count > 0, "the owner's state arrives");
        Assert.Equal(new object?[] { new NetVector3(1, 0, 2), Turn, 0.5f, true }, b.Streams[0].Values);
        Assert.Equal(a.Actor, b.Streams[0].SenderActor);
        Assert.Empty(a.Streams);
        // The stamp is 16 bits of milliseconds: the next state, past the wrap, still reads as 70 ms later.
        a.Client.SendStream([(view, new object?[] { new NetVector3(1, 0, 3) })], 65.600);
        net.Until(() => c.Streams.Count == 2, "the second state arrives");
        // As 16-bit stamps, 65,530 ms stays as it is and 65,600 ms becomes 65,600 − 65,536 = 64.
        // Their difference modulo 65,536 is 64 − 65,530 + 65,536 = 70 ms.
        Assert.Equal(0.070, c.Streams[1].SendTime - c.Streams[0].SendTime, 6);

        b.Client.SendStream([(view, new object?[] { new NetVector3(9, 9, 9) })], 1.0);
        // A dropped stream leaves no trace to wait for, so give it time to arrive and then check
        // that the count is still 2.
        net.For(0.15);
        Assert.Equal(2, c.Streams.Count); // a non-owner's stream for the object is dropped
    }
}
