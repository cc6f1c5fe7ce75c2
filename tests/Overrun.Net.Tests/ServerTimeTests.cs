/*
 * Tests the server's time-based rules by moving a SteppedClock forward, so that a minute of
 * waiting costs no real minute. They cover how long an inactive place is kept, how the entry and
 * bulk allowances refill, and when a room's change is sent to the lobby. Each test hands the clock
 * to its NetHarness, uses net.Until to wait for messages and net.Advance to let seconds pass.
 * Amounts are chosen to fall just short of a limit and then just past it.
 */
using Overrun.Net.Protocol;

namespace Overrun.Net.Tests;

/// <summary>The server's rules that run on its clock, and the counts it must give back, on a stepped clock.</summary>
public class ServerTimeTests
{
    [Fact]
    public void A_server_that_has_run_longer_than_a_places_time_to_live_keeps_the_place_for_all_of_it()
    {
        // Starting at 10,000 seconds makes the clock's reading far larger than the 60 second time
        // to live. A server that compared the two directly, without counting from the moment of
        // leaving, would drop the place at once.
        using var net = new NetHarness(clock: new SteppedClock(start: 10_000));
        var a = net.Client("a");
        var b = net.Client("b");
        net.Meet("kept", new RoomOptions { PlayerTimeToLiveMs = 60_000 }, a, b);
        // Taken while b is still in the room, since a looks the place up by this number after b
        // has left.
        int actor = b.Actor;
        Assert.True(b.Client.LeaveRoom(becomeInactive: true));
        net.Until(() => a.Client.CurrentRoom!.GetPlayer(actor) is { IsInactive: true }, "b's place turns inactive");

        net.Advance(59);
        Assert.NotNull(a.Client.CurrentRoom!.GetPlayer(actor));
        // 59 and 2 make 61 seconds, just past the 60 the place is kept.
        net.Advance(2);
        net.Until(() => a.Client.CurrentRoom!.GetPlayer(actor) is null, "b's place is gone once its time is up");
    }

    [Fact]
    public void Room_entries_come_three_in_a_row_and_then_one_per_cooldown_as_the_bucket_refills()
    {
        using var net = new NetHarness(clock: new SteppedClock(), tune: s => s with { RoomEntryCooldownMs = 1000 });
        var peer = net.Raw();
        // Waits for each answer before the next request, so requests are judged one at a time. The
        // count is a running total, hence the rising argument.
        void Join(int answers)
        {
            peer.Send(RawPeer.JoinRoom("nowhere"));
            net.Until(() => peer.Count(MessageType.JoinFailed) == answers, $"answer {answers} arrives");
        }
        for (int i = 1; i <= 4; i++) Join(i);
        // One cooldown gives back one entry: the fifth request gets through to the room lookup and
        // the sixth is turned away again.
        net.Advance(1.0);
        Join(5);
        Join(6);
        Assert.Equal([ErrorCode.RoomNotFound, ErrorCode.RoomNotFound, ErrorCode.RoomNotFound, ErrorCode.TryAgainLater, ErrorCode.RoomNotFound, ErrorCode.TryAgainLater],
            peer.Refusals(MessageType.JoinFailed).Select(r => r.Code));
    }

    [Fact]
    public void Joining_a_big_room_draws_on_the_bulk_allowance_which_refills_with_time()
    {
        // Four players of 2.5 KB of properties each: a snapshot of about 10 KB against an allowance of 8 KB a second, 16 KB at most.
        using var net = new NetHarness(clock: new SteppedClock(), tune: s => s with { BulkBytesPerSecond = 8192, RoomEntryCooldownMs = 0 });
        var host = net.Client("host");
        Assert.True(host.Client.CreateRoom("big"));
        net.Until(() => host.Client.InRoom, "the room is made");
        foreach (var nick in new[] { "p1", "p2", "p3" })
        {
            var p = net.Client(nick);
            // Set before joining, so the player brings its properties into the room and they count
            // in later snapshots.
            p.Client.SetPlayerProperties(Bio('x'));
            Assert.True(p.Client.JoinRoom("big"));
            net.Until(() => p.Client.InRoom, nick + " joins");
        }
        host.Client.SetPlayerProperties(Bio('y'));
        var peer = net.Raw();
        // Tries to enter and, if let in, leaves again, so that each call starts from outside the
        // room.
        void Enter(string why)
        {
            // Entries and refusals are added up because either one ends the wait.
            int before = peer.Count(MessageType.RoomEntered) + peer.Count(MessageType.JoinFailed);
            peer.Send(RawPeer.JoinRoom("big"));
            net.Until(() => peer.Count(MessageType.RoomEntered) + peer.Count(MessageType.JoinFailed) > before, why);
            // More entries than departures means the peer is inside. After the refused third try
            // both stand at 2, and no leave request is sent.
            if (peer.Count(MessageType.RoomEntered) > peer.Count(MessageType.RoomLeft))
            {
                peer.Send(RawPeer.LeaveRoom(false));
                net.Until(() => peer.Count(MessageType.RoomLeft) == peer.Count(MessageType.RoomEntered), "the peer leaves again");
            }
        }
        Enter("the first entry");
        Enter("the second entry");
        // The first snapshot leaves about 6 of the 16 KB. That is less than the second needs, yet
        // the second is let in and uses up the rest, so the refusal falls on the third.
        Enter("the third entry");
        Assert.Equal(2, peer.Count(MessageType.RoomEntered)); // the third finds the allowance spent
        Assert.Equal(ErrorCode.TryAgainLater, Assert.Single(peer.Refusals(MessageType.JoinFailed)).Code);
        // Two seconds at 8 KB bring back about 16 KB, enough for another snapshot.
        net.Advance(2);
        Enter("an entry once the allowance refilled");
        Assert.Equal(3, peer.Count(MessageType.RoomEntered));
    }

    /// <summary>
    /// Three values of 800 characters, 2400 in all, which with keys and framing make up the 2.5 KB
    /// reckoned for each player.
    /// </summary>
    private static PropertyTable Bio(char c) => new() { { "bio1", new string(c, 800) }, { "bio2", new string(c, 800) }, { "bio3", new string(c, 800) } };

    [Fact]
    public void Changes_of_lobby_listed_properties_reach_the_lobby_and_changes_of_the_others_do_not()
    {
        using var net = new NetHarness(clock: new SteppedClock());
        var watcher = net.Client("watcher", lobby: true);
        var host = net.Client("host");
        Assert.True(host.Client.CreateRoom("listed", new RoomOptions { LobbyListedProperties = ["Map"], CustomProperties = { { "Map", "town" } } }));
        net.Until(() => watcher.Rooms.ContainsKey("listed"), "the room is listed");
        net.Advance(0.5); // every listing due has gone out
        int before = watcher.Listings.Count;

        // A second between them: each change would go out with its own flush of the lobby's list.
        host.Client.SetRoomProperties(new PropertyTable { { "Weather", "rain" } });
        net.Advance(1);
        host.Client.SetRoomProperties(new PropertyTable { { "Map", "harbour" } });
        net.Until(() => watcher.Rooms["listed"].Properties["Map"] is "harbour", "the listed change reaches the lobby");
        // Leaves time for a surplus listing to show up before they are counted.
        net.Advance(1);

        // Two changes but one new listing: had the weather caused a flush, there would be two.
        Assert.Single(watcher.Listings.Skip(before));
        Assert.False(watcher.Rooms["listed"].Properties.ContainsKey("Weather"));
    }
}
