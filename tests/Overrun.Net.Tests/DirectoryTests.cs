/*
 * Checks that several room servers sharing one store look like a single service to their clients,
 * and that they cope when a server or the store goes away. Most tests build a DirectoryHarness,
 * which returns once its servers see one another, and act through probes on chosen servers. News
 * travels through the store with a delay, so results are awaited with net.Until, which also
 * services the clients. A new room may be placed on another server than its creator's, so tests
 * ask ServerOf where it went.
 */
using Overrun.Net.Protocol;
using Overrun.Net.Server;
using Overrun.TestSupport;
using StackExchange.Redis;

namespace Overrun.Net.Tests;

/// <summary>Several room servers behind one directory: one lobby, hand-overs, seat reservations and the faults of servers and store.</summary>
public class DirectoryTests
{
    [Fact]
    public void Every_lobby_lists_the_rooms_of_every_server_with_updates_and_removals()
    {
        using var net = new DirectoryHarness(servers: 3);
        // One watcher in the lobby of each server, so a listing that fails to cross from one
        // server to another shows up.
        var watchers = Enumerable.Range(0, 3).Select(i => net.Client($"watcher{i}", i)).ToArray();
        var makers = Enumerable.Range(0, 3).Select(i => net.Client($"maker{i}", i, lobby: false)).ToArray();
        for (int i = 0; i < 3; i++) Assert.True(makers[i].Client.CreateRoom($"R{i}", new RoomOptions { MaxPlayers = 4 }));
        net.Until(() => makers.All(m => m.Client.InRoom), "every maker is in its room");
        net.Until(() => watchers.All(w => Enumerable.Range(0, 3).All(i => w.Rooms.TryGetValue($"R{i}", out var r) && r.PlayerCount == 1 && r.MaxPlayers == 4)), "every lobby lists the three rooms");
        // Six players are the three watchers and the three makers: those in a lobby count as well
        // as those in a room.
        net.Until(() => watchers.All(w => w.Client.RoomsInUse == 3 && w.Client.PlayersOnline == 6), "rooms and players are counted across the servers");

        var joiner = net.Client("joiner", 0, lobby: false);
        Assert.True(joiner.Client.JoinRoom("R2"));
        net.Until(() => joiner.Client.InRoom, "the joiner enters R2 wherever it is");
        // The indexer would throw on a missing room, but the earlier wait has seen R2 in all three
        // lobbies.
        net.Until(() => watchers.All(w => w.Rooms["R2"].PlayerCount == 2), "the count rises in every lobby");

        // Both players of R2 leave without keeping a seat, which empties the room and takes it off
        // the lists.
        joiner.Client.LeaveRoom(becomeInactive: false);
        makers[2].Client.LeaveRoom(becomeInactive: false);
        // Asks for the notice as well as the absence, since a client learns of a removal through a
        // listing marked as removed.
        net.Until(() => watchers.All(w => w.Listings.Any(l => l.Name == "R2" && l.IsRemoved) && !w.Rooms.ContainsKey("R2")), "the emptied room is removed from every lobby with a notice");
        Assert.All(watchers, w => Assert.True(w.Rooms.ContainsKey("R0") && w.Rooms.ContainsKey("R1")));

        // A lobby entered later gets the whole list, the other servers' rooms included.
        var late = net.Client("late", 1);
        net.Until(() => late.Rooms.ContainsKey("R0") && late.Rooms.ContainsKey("R1"), "a late lobby member sees every room");

        // The status view reads the same directory: every server with its load, every room with its server.
        string status = "";
        // The condition keeps its last reading in status for the checks below. Eight players are
        // three watchers, three makers, the joiner and the late one; the two rooms are R0 and R1.
        net.Until(() => (status = DirectoryStatus.Read(DirectoryAddress.Parse(net.Store.Address, out _)!)).Contains($"{DirectoryHarness.AppId}/1: 2 rooms, 8 players."), "the status view counts the rooms and players");
        Assert.Contains("3 servers.", status);
        Assert.All(net.Servers, s => Assert.Contains($"server {s.DirectoryId} ", status));
        // 1/4 is one player of at most four. The server is taken from where the maker is now,
        // which need not be where it first connected.
        Assert.Contains($"\"R0\" 1/4 on {net.Servers[net.ServerOf(makers[0])].DirectoryId}", status);
    }

    [Fact]
    public void Rooms_are_placed_on_the_least_loaded_server_and_players_are_handed_over_transparently()
    {
        using var net = new DirectoryHarness(servers: 2);
        // Server 0 is the busy one: a creation there goes to server 1.
        for (int i = 0; i < 3; i++) net.Client($"idle{i}", 0);
        // With the creator, server 0 has four clients and server 1 none, which makes server 1 the
        // place for the new room.
        var creator = net.Client("creator", 0);
        string idOnFirstServer = creator.Client.UserId!;
        // Long enough for two of the harness's directory keep-alives of 250 ms.
        net.For(0.6); // the servers read each other's load

        Assert.True(creator.Client.CreateRoom("Far", new RoomOptions { MaxPlayers = 4 }));
        net.Until(() => creator.Client.InRoom, "the creator enters the room it made");
        Assert.Equal(1, net.ServerOf(creator));
        // Compares the whole list of events, so a stray disconnect or second connect during the
        // hand-over would fail it.
        Assert.Equal(["connected", "lobby", "joined Far"], creator.Events); // no second connect, lobby or loss on the way
        Assert.Equal(idOnFirstServer, creator.Client.UserId); // the player keeps its identity
        // Shows that server 0 really handed the creator over, which the client's events are meant
        // to hide.
        Assert.Contains(net.Log(0), l => l.Contains("Handing") && l.Contains("create room \"Far\""));

        // Joined by name at once, before the lobby of the first server has heard of the room.
        var joiner = net.Client("joiner", 0);
        Assert.True(joiner.Client.JoinRoom("Far"));
        net.Until(() => joiner.Client.InRoom && creator.Client.CurrentRoom!.PlayerCount == 2, "the joiner is handed over into Far");
        Assert.Equal(1, net.ServerOf(joiner));
        Assert.Equal(["connected", "lobby", "joined Far"], joiner.Events);
        Assert.Contains("entered joiner", creator.Events);

        creator.Client.SendRemoteCall(1001, "Ping", RemoteTarget.Others, 7);
        net.Until(() => joiner.Calls.Any(c => c.Method == "Ping"), "the match plays on the room's server");

        // After the match the player is in the lobby of the server it was handed to, and sees every room from there.
        joiner.Client.LeaveRoom();
        net.Until(() => joiner.Client.IsReady, "the joiner is back to matchmaking");
        Assert.True(joiner.Client.JoinLobby());
        net.Until(() => joiner.Rooms.ContainsKey("Far"), "the lobby of the second server lists Far");
    }

    [Fact]
    public void A_seat_reservation_is_honoured_once_and_only_for_its_player_before_it_expires()
    {
        using var net = new DirectoryHarness(servers: 2);
        var host = net.Client("host", 1, lobby: false);
        Assert.True(host.Client.CreateRoom("Seats"));
        net.Until(() => host.Client.InRoom, "the room exists");
        // The room may have been placed on either server; the claims below must go to the one that
        // has it.
        int holder = net.ServerOf(host);
        // A connection of the test's own to the store, used to plant reservations without going
        // through a server.
        using var store = ConnectionMultiplexer.Connect($"127.0.0.1:{net.Store.Port}");
        var db = store.GetDatabase();
        string target = net.Servers[holder].DirectoryId!;
        // Writes a reservation for the room "Seats" as a server would find it: JSON under the seat
        // prefix and token, with an expiry kept by the store. Prefix and format must stay in step
        // with what the servers read.
        void Reserve(string token, string user, string server, int ms) =>
            db.StringSet("overrun:seat:" + token, new SeatReservation(false, user, "Seats", server, $"{DirectoryHarness.AppId}/1").ToJson(), TimeSpan.FromMilliseconds(ms));

        // Ten seconds have to outlast the four refused claims below, as anna uses this reservation
        // after them.
        Reserve("given-to-anna", "anna", target, 10_000);
        Reserve("for-elsewhere", "anna", net.Servers[1 - holder].DirectoryId!, 10_000);
        Reserve("soon-gone", "anna", target, 200);
        // Waits for the key itself to go, so the later claim meets an expired reservation and not
        // one about to expire.
        net.Until(() => !db.KeyExists("overrun:seat:soon-gone"), "the short reservation expires");

        // A token never made and one that has expired get the same answer, since the store holds
        // nothing for either.
        var cases = new (string Token, string User, string Refusal)[]
        {
            ("never-made", "anna", "The seat reservation is unknown, already used or expired."),
            ("given-to-anna", "thief", "The seat reservation was given to another player."),
            ("soon-gone", "anna", "The seat reservation is unknown, already used or expired."),
            ("for-elsewhere", "anna", "The seat reservation is for another room or server."),
        };
        var raw = net.Raw(holder);
        foreach (var (token, user, refusal) in cases)
        {
            // One peer makes all four claims and its refusals add up, so the wait is for one more
            // than before and the check takes the newest.
            int before = raw.Refusals(MessageType.JoinFailed).Count;
            raw.Send(RawPeer.ClaimSeat(token, user, "Seats"));
            net.Until(() => raw.Refusals(MessageType.JoinFailed).Count > before, $"the claim of {token} by {user} is refused");
            Assert.Equal((ErrorCode.ReservationRefused, refusal), raw.Refusals(MessageType.JoinFailed)[^1]);
        }
        // None of the four claims took a seat: the host is still alone.
        Assert.Equal(1, host.Client.CurrentRoom!.PlayerCount);

        // The rightful player takes the seat, which the thief's try left in place; a second use is refused.
        var anna = net.Raw(holder);
        anna.Send(RawPeer.ClaimSeat("given-to-anna", "anna", "Seats"));
        // Read from the host's side, which shows that the room itself has let anna in.
        net.Until(() => host.Client.CurrentRoom!.PlayerCount == 2, "anna takes the reserved seat");
        // A fresh peer with the same token and user, so the only thing wrong is that the
        // reservation has been used.
        var again = net.Raw(holder);
        again.Send(RawPeer.ClaimSeat("given-to-anna", "anna", "Seats"));
        net.Until(() => again.Refusals(MessageType.JoinFailed).Count == 1, "a second use is refused");
        Assert.Equal("The seat reservation is unknown, already used or expired.", again.Refusals(MessageType.JoinFailed)[0].Message);
    }

    [Fact]
    public void A_killed_server_leaves_every_lobby_and_its_players_are_told_why()
    {
        using var net = new DirectoryHarness(servers: 3, disconnectTimeoutMs: 2000);
        var watchers = new[] { net.Client("w0", 0), net.Client("w1", 1) };
        var doomed = net.Client("doomed", 2, lobby: false);
        Assert.True(doomed.Client.CreateRoom("Doomed"));
        net.Until(() => doomed.Client.InRoom, "the room is made");
        // Placement may have moved the player away from server 2, so the server to kill is looked
        // up and not assumed.
        int holder = net.ServerOf(doomed);
        net.Until(() => watchers.All(w => w.Rooms.ContainsKey("Doomed")), "every lobby lists it");

        // No goodbye is sent, so the others can only notice once the dead server's entry, with the
        // harness's time to live of 1500 ms, is no longer renewed.
        net.Kill(holder);
        // A watcher on the killed server loses its own connection and cannot be asked. The two
        // watchers sit on different servers, so at least one is left.
        var survivors = watchers.Where(w => net.ServerOf(w) != holder).ToArray();
        // The store and the servers keep real time here: the wait's own limit is the bound on how soon.
        net.Until(() => survivors.All(w => !w.Rooms.ContainsKey("Doomed") && w.Listings.Any(l => l.Name == "Doomed" && l.IsRemoved)), "the dead server's room is removed with a notice", seconds: 8);
        net.Until(() => doomed.LastDisconnect is not null, "the room's player loses its server");
        // The killed server's port stops answering or is found closed, whichever the transport notices first.
        Assert.Contains(doomed.LastDisconnect!.Value.Cause, new[] { DisconnectCause.Timeout, DisconnectCause.NetworkError });
        // Kill leaves the dead server in the list, which keeps the indexes valid. Of three servers
        // two live on, and each sees one other.
        Assert.All(net.Servers.Where((_, i) => i != holder), s => Assert.Equal(1, s.OtherServerCount));
    }

    [Fact]
    public void A_match_plays_on_while_the_store_is_away_and_the_directory_recovers_when_it_returns()
    {
        using var net = new DirectoryHarness(servers: 2);
        var a = net.Client("a", 0, lobby: false);
        Assert.True(a.Client.CreateRoom("Match"));
        net.Until(() => a.Client.InRoom, "a makes the match");
        int holder = net.ServerOf(a);
        // Connects straight to the server that has the match. With two servers, 1 - holder is the
        // other one, used for the watcher.
        var b = net.Client("b", holder, lobby: false);
        Assert.True(b.Client.JoinRoom("Match"));
        net.Until(() => b.Client.InRoom, "b joins it");
        var watcher = net.Client("watcher", 1 - holder);
        net.Until(() => watcher.Rooms.ContainsKey("Match"), "the other server's lobby lists the match");

        net.Store.Stop();
        // Until the servers have noticed, a creation might meet a different failure than the one
        // checked below.
        net.Until(() => net.Servers.All(s => !s.DirectoryReachable), "the servers notice the store is gone");
        a.Client.SendRemoteCall(1001, "Shot", RemoteTarget.Others, 1);
        net.Until(() => b.Calls.Any(c => c.Method == "Shot"), "the match plays on");
        var lobbyist = net.Client("lobbyist", 1 - holder, lobby: false);
        // True only says that the request went out; the refusal comes later and is recorded in
        // Failures.
        Assert.True(lobbyist.Client.CreateRoom("New"));
        net.Until(() => lobbyist.Failures.Count == 1, "a new room cannot be placed");
        Assert.Equal(("create", ErrorCode.DirectoryUnavailable), (lobbyist.Failures[0].Op, lobbyist.Failures[0].Code));
        Assert.Contains("directory", lobbyist.Failures[0].Message);
        Assert.Contains(net.Log(holder), l => l.Contains("unreachable") && l.Contains("running matches go on"));

        net.Store.Start();
        // Being reachable is not enough: each server must also have found the other again.
        net.Until(() => net.Servers.All(s => s.DirectoryReachable && s.OtherServerCount == 1), "the servers register anew");
        net.Until(() => watcher.Rooms.ContainsKey("Match"), "the match is listed again");
        Assert.True(lobbyist.Client.CreateRoom("New"));
        net.Until(() => lobbyist.Client.InRoom, "rooms are placed again");
        // Neither player had to join again: the match came through the outage on its own server.
        Assert.True(a.Client.InRoom && b.Client.InRoom);
    }

    [Fact]
    public void A_server_whose_store_is_not_up_yet_starts_alone_refuses_placements_and_joins_once_the_store_answers()
    {
        using var store = new Overrun.TestSupport.DirectoryStore();
        // Started and stopped at once, the store gives the server an address at which nothing
        // answers yet.
        store.Stop();
        var log = new List<string>();
        // Built by hand, because DirectoryHarness waits in its constructor for a reachable
        // directory and would never get past it here.
        using var server = new RoomServer(new RoomServerSettings
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            Applications = [new ApplicationKey(DirectoryHarness.AppId, "1")],
            Directory = store.Address,
            DirectoryKeepAliveMs = 250,
            DirectoryTimeToLiveMs = 1500,
        }, line => { lock (log) log.Add(line); });
        Assert.True(server.Start());
        using var client = new Overrun.Net.Client.RoomClient();
        var probe = new Probe(client, "early");
        Assert.True(client.Connect(new NetworkSettings { Address = "127.0.0.1", Port = server.Port, AppId = DirectoryHarness.AppId, AppVersion = "1" }));
        // Services only this one client; there is no harness here to do it.
        void Until(Func<bool> condition, string what) => RealTime.Until(condition, what, client.Service, 20);
        Until(() => client.IsReady, "the client connects");
        Until(() => { lock (log) return log.Any(l => l.Contains("cannot be reached") && l.Contains("serving alone")); }, "the server says the store does not answer");
        Assert.True(client.CreateRoom("Early"));
        Until(() => probe.Failures.Count == 1, "the creation is refused");
        Assert.Equal(ErrorCode.DirectoryUnavailable, probe.Failures[0].Code);

        store.Start();
        Until(() => server.DirectoryReachable, "the server registers once the store answers");
        // The same name as before: the refused creation has not left it taken.
        Assert.True(client.CreateRoom("Early"));
        Until(() => client.InRoom, "rooms are placed");
    }

    [Fact]
    public void Of_two_servers_creating_one_name_at_once_exactly_one_wins()
    {
        using var net = new DirectoryHarness(servers: 2);
        var first = net.Client("first", 0, lobby: false);
        var second = net.Client("second", 1, lobby: false);
        // One client on each server, so neither is the less loaded and both creations stay where
        // they were asked for.
        net.For(0.5); // equal loads: each server keeps its own creations
        for (int round = 0; round < 5; round++)
        {
            string name = $"Same {round}";
            Assert.True(first.Client.CreateRoom(name));
            // Sent with no servicing of either client in between, so the two requests for the name
            // are under way together.
            Assert.True(second.Client.CreateRoom(name));
            // IsReady != InRoom holds when a client has settled, either in its room or back at
            // matchmaking. A client still waiting to be served could look settled too, so it must
            // also be in a room or have a failure to show.
            net.Until(() => first.Client.IsReady != first.Client.InRoom && second.Client.IsReady != second.Client.InRoom
                && (first.Client.InRoom || first.Failures.Count > 0) && (second.Client.InRoom || second.Failures.Count > 0), $"both creations of {name} are answered");
            var winners = new[] { first, second }.Where(p => p.Client.InRoom).ToArray();
            Assert.Single(winners);
            var loser = winners[0] == first ? second : first;
            Assert.Equal(("create", ErrorCode.RoomExists, $"A room named \"{name}\" already exists."), loser.Failures[^1]);
            // Frees the winner for the next round, which uses a new name.
            winners[0].Client.LeaveRoom(becomeInactive: false);
            net.Until(() => winners[0].Client.IsReady, "the winner leaves");
            // Old failures would satisfy the next round's wait before its creations were answered.
            first.Failures.Clear();
            second.Failures.Clear();
        }
    }

    [Fact]
    public void The_status_view_prints_the_characters_that_turn_text_around_as_escapes()
    {
        using var net = new DirectoryHarness(servers: 1);
        var maker = net.Client("maker", 0, lobby: false);
        // The name holds U+202E, which turns the text after it right to left, U+2066, which starts
        // a left-to-right stretch, and a plain backslash.
        Assert.True(maker.Client.CreateRoom("Lobby \u202Eexe.txt\u2066 \\ok"));
        net.Until(() => maker.Client.InRoom, "the room is made");
        string status = "";
        net.Until(() => (status = DirectoryStatus.Read(DirectoryAddress.Parse(net.Store.Address, out _)!)).Contains("1 rooms"), "the status view lists the room");
        // The escapes appear as ordinary characters, a backslash followed by u202E. The name's own
        // backslash is doubled, so it cannot be taken for the start of an escape. 1/0 is one
        // player in a room made without a MaxPlayers.
        Assert.Contains("\"Lobby \\u202Eexe.txt\\u2066 \\\\ok\" 1/0", status);
        Assert.DoesNotContain(status, c => c is '\u202E' or '\u2066');
    }
}
