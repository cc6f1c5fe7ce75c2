using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Server;

/// <summary>
/// Membership of a shared directory, when the settings name one. The store is only ever spoken to
/// asynchronously: each answer comes back as an action queued for the loop thread, so every piece
/// of server state still lives on that thread alone. The server renews its entry (address and
/// load), publishes its rooms' listings and announces their changes; it mirrors the other servers'
/// rooms from their announcements and from a full read every couple of seconds, which also
/// repairs a missed announcement and drops the rooms of servers whose entry expired.
/// </summary>
public sealed partial class RoomServer
{
    private const double ResyncSeconds = 2.0;
    private const double PublishSeconds = 0.1;

    private readonly ConcurrentQueue<Action> directoryInbox = new();
    private readonly Dictionary<string, DirectoryServerEntry> otherServers = new(StringComparer.Ordinal);
    /// <summary>Players sent to a server since its entry was last read, so that a burst of creations spreads instead of piling onto one.</summary>
    private readonly Dictionary<string, int> sentSinceRead = new(StringComparer.Ordinal);
    private ServerDirectory? directory;
    private DirectoryAddress? directoryAddress;
    private bool directoryReachable;
    private bool directoryAnnounced;
    private bool directoryRegistered;
    private bool keepAliveInFlight;
    private bool serversInFlight;
    private bool resyncInFlight;
    private bool serversRead;
    private double lastKeepAlive = double.NegativeInfinity;
    private double lastServersRead = double.NegativeInfinity;
    private double lastResync = double.NegativeInfinity;
    private double lastPublish;
    private long announcementCount;

    /// <summary>This server's id in the directory, made anew at every start; null without a directory.</summary>
    public string? DirectoryId => directory?.ServerId;

    /// <summary>Whether the directory answered the last keep-alive (read from any thread, as an estimate).</summary>
    public bool DirectoryReachable => Volatile.Read(ref directoryReachable);

    /// <summary>The other servers of the directory alive at the last read (read from any thread, as an estimate).</summary>
    public int OtherServerCount => Volatile.Read(ref otherServerCount);
    private int otherServerCount;

    /// <summary>Opens the store client when the settings name a directory; the server keeps running alone while it cannot be reached.</summary>
    private void OpenDirectory()
    {
        if (string.IsNullOrEmpty(settings.Directory)) return;
        directoryAddress = DirectoryAddress.Parse(settings.Directory, out _)!;
        directory = ServerDirectory.Open(directoryAddress, NewToken(8), Math.Clamp(settings.DirectoryTimeToLiveMs / 2, 1000, 5000));
        log($"Directory {directoryAddress}: joining as server {directory.ServerId}, reached at {PublicHost()}:{Port}" + (directory.IsConnected ? "." : "; the store does not answer yet."));
    }

    /// <summary>The address players are told to reach this server at.</summary>
    private string PublicHost()
    {
        if (!string.IsNullOrEmpty(settings.PublicAddress)) return settings.PublicAddress;
        return settings.BindAddress == IPAddress.Any.ToString() ? Dns.GetHostName() : settings.BindAddress;
    }

    /// <summary>Run by the loop: applies the directory's answers, then starts what is due (keep-alive, reads, publishing).</summary>
    private void StepDirectory(double now)
    {
        if (directory is null) return;
        while (directoryInbox.TryDequeue(out var action)) action();
        double keepAlive = settings.DirectoryKeepAliveMs / 1000.0;
        if (!keepAliveInFlight && now - lastKeepAlive >= keepAlive)
        {
            lastKeepAlive = now;
            keepAliveInFlight = true;
            Ask(directory.KeepAlive(OwnEntry(), settings.DirectoryTimeToLiveMs), t =>
            {
                keepAliveInFlight = false;
                if (t.IsCompletedSuccessfully) OnDirectoryAnswered();
                else OnDirectoryLost(ServerDirectory.Describe(t.Exception));
            });
        }
        if (!directoryReachable) return;
        Subscribe();
        if (!serversInFlight && now - lastServersRead >= keepAlive)
        {
            lastServersRead = now;
            serversInFlight = true;
            Ask(directory.ReadServers(), t =>
            {
                serversInFlight = false;
                if (t.IsCompletedSuccessfully && t.GetAwaiter().GetResult() is var (alive, dead)) OnServersRead(alive, dead);
            });
        }
        if (!resyncInFlight && now - lastResync >= ResyncSeconds)
        {
            lastResync = now;
            Resync();
        }
        if (now - lastPublish >= PublishSeconds)
        {
            lastPublish = now;
            PublishChanges();
        }
    }

    /// <summary>Subscribes to the announcements of each application not yet subscribed to; one that fails is tried again at the next step.</summary>
    private void Subscribe()
    {
        foreach (var app in applications.Values)
        {
            if (app.Subscription != SubscriptionState.None) continue;
            var a = app;
            a.Subscription = SubscriptionState.Pending;
            Ask(directory!.Subscribe(a.Key, message => directoryInbox.Enqueue(() => OnAnnouncement(a, message))), t =>
            {
                a.Subscription = t.IsCompletedSuccessfully ? SubscriptionState.Done : SubscriptionState.None;
                // Announcements made before the subscription took are caught by a full read.
                if (t.IsCompletedSuccessfully) lastResync = double.NegativeInfinity;
            });
        }
    }

    /// <summary>Runs <paramref name="then"/> on the loop thread once <paramref name="task"/> ends, however it ends.</summary>
    /// <summary>Runs <paramref name="then"/> on the loop thread once <paramref name="task"/> is over; it may read the task's result without waiting.</summary>
    private void Ask<T>(T task, Action<T> then) where T : Task =>
        task.ContinueWith(t => directoryInbox.Enqueue(() => then((T)t)), TaskScheduler.Default);

    private DirectoryServerEntry OwnEntry() => new(
        directory!.ServerId,
        settings.ServerName.Length > 0 ? settings.ServerName : Environment.MachineName,
        PublicHost(),
        Port,
        connections.Count,
        applications.Values.Select(a => new DirectoryAppLoad(a.Key.AppId, a.Key.Version, a.Rooms.Count, a.Connections.Count)).ToList());

    private void OnDirectoryAnswered()
    {
        if (directoryReachable) return;
        Volatile.Write(ref directoryReachable, true);
        int rooms = applications.Values.Sum(a => a.Rooms.Count);
        if (!directoryRegistered) log($"Directory {directoryAddress}: registered as server {directory!.ServerId}.");
        else log($"Directory {directoryAddress} is reachable again: registered anew, publishing {rooms} rooms.");
        directoryAnnounced = true;
        directoryRegistered = true;
        Republish();
        lastServersRead = double.NegativeInfinity;
        lastResync = double.NegativeInfinity;
    }

    private void OnDirectoryLost(string reason)
    {
        if (!directoryReachable && directoryAnnounced) return;
        bool wasReachable = directoryReachable;
        Volatile.Write(ref directoryReachable, false);
        directoryAnnounced = true;
        log(wasReachable
            ? $"Directory {directoryAddress} is unreachable ({reason}): running matches go on, rooms cannot be placed until it is back."
            : $"Directory {directoryAddress} cannot be reached ({reason}); serving alone until it answers.");
    }

    /// <summary>Claims and lists every room of this server again, after the directory came (back): a name claimed meanwhile by another server leaves the room here unlisted.</summary>
    private void Republish()
    {
        foreach (var app in applications.Values)
        {
            app.DirectoryDirty.Clear();
            foreach (var room in app.Rooms.Values.ToList())
            {
                var (a, r) = (app, room);
                Ask(directory!.Claim(a.Key, r.Name), t =>
                {
                    if (!t.IsCompletedSuccessfully || r.IsClosed) return;
                    if (t.GetAwaiter().GetResult()) { r.Claimed = true; a.DirectoryDirty.Add(r.Name); return; }
                    Ask(directory.ClaimHolder(a.Key, r.Name), h =>
                    {
                        if (!h.IsCompletedSuccessfully || r.IsClosed) return;
                        r.Claimed = h.GetAwaiter().GetResult() == directory.ServerId;
                        if (r.Claimed) a.DirectoryDirty.Add(r.Name);
                        else log($"Directory: room \"{r.Name}\" was created on another server while the directory was away; it plays on here, unlisted.");
                    });
                });
            }
        }
    }

    private void OnServersRead(List<DirectoryServerEntry> alive, List<string> dead)
    {
        otherServers.Clear();
        sentSinceRead.Clear();
        foreach (var entry in alive)
            if (entry.Id != directory!.ServerId) otherServers[entry.Id] = entry;
        Volatile.Write(ref otherServerCount, otherServers.Count);
        foreach (var app in applications.Values)
        {
            int rooms = 0, players = 0;
            foreach (var entry in otherServers.Values)
                if (entry.App(app.Key) is { } load) { rooms += load.Rooms; players += load.Players; }
            if (rooms != app.RemoteRoomCount || players != app.RemotePlayerCount) app.StatsDirty = true;
            app.RemoteRoomCount = rooms;
            app.RemotePlayerCount = players;
        }
        if (!serversRead)
        {
            serversRead = true;
            log($"Directory {directoryAddress}: {otherServers.Count} other servers, {applications.Values.Sum(a => a.RemoteRoomCount)} rooms and {applications.Values.Sum(a => a.RemotePlayerCount)} players on them.");
        }
        if (dead.Count > 0) DropServers(dead.ToHashSet(StringComparer.Ordinal));
    }

    /// <summary>Takes the rooms of servers found dead out of every lobby here, and their names out of the directory.</summary>
    private void DropServers(HashSet<string> dead)
    {
        foreach (string id in dead) log($"Directory: server {id} stopped answering; its rooms are dropped.");
        foreach (var app in applications.Values)
        {
            foreach (var (name, listing) in app.RemoteRooms.Where(r => dead.Contains(r.Value.Server)).ToList())
            {
                app.RemoteRooms.Remove(name);
                if (listing.Visible) app.DirtyListings.Add(name);
                _ = directory!.Release(app.Key, name, listing.Server);
            }
        }
    }

    /// <summary>Reads every listing and brings the mirror in line with it, except for names announced since the read began.</summary>
    private void Resync()
    {
        resyncInFlight = true;
        int left = applications.Count;
        foreach (var app in applications.Values)
        {
            var a = app;
            long since = announcementCount;
            Ask(ReadRoomsAndDead(a.Key), t =>
            {
                if (--left == 0) resyncInFlight = false;
                if (t.IsCompletedSuccessfully && t.GetAwaiter().GetResult() is var (rooms, dead)) ApplyResync(a, rooms, dead, since);
            });
        }
    }

    private async Task<(Dictionary<string, DirectoryListing> Rooms, HashSet<string> Dead)> ReadRoomsAndDead(ApplicationKey key)
    {
        var rooms = await directory!.ReadRooms(key).ConfigureAwait(false);
        string self = directory.ServerId;
        var dead = await directory.Dead(rooms.Values.Select(l => l.Server).Where(s => s != self)).ConfigureAwait(false);
        return (rooms, dead);
    }

    private void ApplyResync(ServerApplication app, Dictionary<string, DirectoryListing> rooms, HashSet<string> dead, long since)
    {
        string self = directory!.ServerId;
        foreach (var (name, listing) in rooms)
        {
            if (listing.Server == self)
            {
                // A listing of a room that ended here while its removal could not be written.
                if (!app.Rooms.ContainsKey(name)) _ = directory.Release(app.Key, name, self);
                continue;
            }
            if (dead.Contains(listing.Server))
            {
                _ = directory.Release(app.Key, name, listing.Server);
                continue;
            }
            if (app.RemoteTouched.GetValueOrDefault(name) > since || app.Rooms.ContainsKey(name)) continue;
            SetRemote(app, name, listing);
        }
        foreach (var name in app.RemoteRooms.Keys.ToList())
        {
            bool stored = rooms.TryGetValue(name, out var listing) && listing.Server != self && !dead.Contains(listing.Server);
            if (!stored && app.RemoteTouched.GetValueOrDefault(name) <= since) SetRemote(app, name, null);
        }
        // What this read saw is newer than every announcement before it: those need not be remembered.
        foreach (var name in app.RemoteTouched.Where(t => t.Value <= since).Select(t => t.Key).ToList()) app.RemoteTouched.Remove(name);
    }

    /// <summary>Applies another server's announcement of changed listings.</summary>
    private void OnAnnouncement(ServerApplication app, string message)
    {
        if (DirectoryChange.Decode(message) is not { } change || change.Server == directory!.ServerId) return;
        announcementCount++;
        foreach (var (name, listing) in change.Changes)
        {
            app.RemoteTouched[name] = announcementCount;
            if (listing is null)
            {
                if (app.RemoteRooms.TryGetValue(name, out var old) && old.Server == change.Server) SetRemote(app, name, null);
            }
            else if (listing.Server == change.Server && !app.Rooms.ContainsKey(name))
            {
                SetRemote(app, name, listing);
            }
        }
    }

    /// <summary>Changes the mirror of another server's room (null: gone), telling lobby members when what they see changed.</summary>
    private static void SetRemote(ServerApplication app, string name, DirectoryListing? listing)
    {
        app.RemoteRooms.TryGetValue(name, out var old);
        if (old == listing) return;
        if (listing is null) app.RemoteRooms.Remove(name);
        else app.RemoteRooms[name] = listing;
        if ((old?.Visible ?? false) || (listing?.Visible ?? false)) app.DirtyListings.Add(name);
    }

    /// <summary>Publishes the listings of this server's rooms that changed since the last time.</summary>
    private void PublishChanges()
    {
        foreach (var app in applications.Values)
        {
            if (app.DirectoryDirty.Count == 0) continue;
            var changes = new List<(string, DirectoryListing?)>();
            foreach (var name in app.DirectoryDirty)
            {
                if (app.Rooms.TryGetValue(name, out var room))
                {
                    if (room.Claimed) changes.Add((name, ListingOf(room)));
                }
                else
                {
                    changes.Add((name, null));
                }
            }
            app.DirectoryDirty.Clear();
            if (changes.Count > 0) _ = directory!.Publish(app.Key, changes);
        }
    }

    private DirectoryListing ListingOf(ServerRoom room) => new(
        directory!.ServerId,
        room.Options.IsOpen,
        room.Options.IsVisible,
        room.ActiveCount,
        room.Options.MaxPlayers,
        DirectoryListing.EncodeListed(ListedWithTeams(room)));

    // ---- Placement ----

    /// <summary>The least loaded live server of the directory that serves the application; null when it is this one.</summary>
    private DirectoryServerEntry? LeastLoaded(ServerApplication app)
    {
        DirectoryServerEntry? best = null;
        int bestLoad = connections.Count;
        foreach (var entry in otherServers.Values)
        {
            if (entry.App(app.Key) is null) continue;
            int load = entry.Load + sentSinceRead.GetValueOrDefault(entry.Id);
            if (load < bestLoad) { best = entry; bestLoad = load; }
        }
        return best;
    }

    private void PlaceCreate(ClientConnection conn, string name, RoomOptions options, PropertyTable playerProps)
    {
        if (!directoryReachable) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.DirectoryUnavailable, DirectoryUnavailableMessage); return; }
        if (LeastLoaded(conn.App) is { } target) HandOver(conn, target, create: true, name);
        else ClaimAndCreate(conn, name, options, playerProps);
    }

    private const string DirectoryUnavailableMessage = "The directory of servers cannot be reached, so no room can be placed now; try again in a moment.";

    /// <summary>Claims the name in the directory, then creates the room here; of two servers claiming one name at once, exactly one wins.</summary>
    private void ClaimAndCreate(ClientConnection conn, string name, RoomOptions options, PropertyTable playerProps)
    {
        if (!directoryReachable) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.DirectoryUnavailable, DirectoryUnavailableMessage); return; }
        conn.AwaitingDirectory = true;
        var app = conn.App;
        Ask(directory!.Claim(app.Key, name), t =>
        {
            conn.AwaitingDirectory = false;
            bool won = t.IsCompletedSuccessfully && t.GetAwaiter().GetResult();
            if (conn.Closed || conn.Room is not null || app.Rooms.ContainsKey(name))
            {
                if (won) _ = directory.Release(app.Key, name, directory.ServerId);
                return;
            }
            if (!t.IsCompletedSuccessfully) SendFailure(conn, MessageType.CreateFailed, ErrorCode.DirectoryUnavailable, DirectoryUnavailableMessage);
            else if (!won) SendFailure(conn, MessageType.CreateFailed, ErrorCode.RoomExists, $"A room named \"{name}\" already exists.");
            else CreateHere(conn, name, options, playerProps);
        });
    }

    /// <summary>A room this server has not heard of yet may be one just made elsewhere: the directory is asked before the join is refused.</summary>
    private void LookUpAndJoin(ClientConnection conn, string name, PropertyTable playerProps)
    {
        string notFound = $"No room named \"{name}\" exists.";
        if (!directoryReachable) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomNotFound, notFound); return; }
        conn.AwaitingDirectory = true;
        Ask(directory!.ClaimHolder(conn.App.Key, name), t =>
        {
            conn.AwaitingDirectory = false;
            if (conn.Closed || conn.Room is not null) return;
            if (conn.App.Rooms.ContainsKey(name)) TryJoin(conn, name, playerProps, reserved: true);
            // Its listing may not be written yet: the name's holder is enough, and the room's own server checks the rest.
            else if (t.IsCompletedSuccessfully && t.GetAwaiter().GetResult() is { } holder && holder != directory.ServerId) PlaceJoin(conn, name, new DirectoryListing(holder, true, true, 0, 0, ""));
            else SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomNotFound, notFound);
        });
    }

    private void PlaceJoin(ClientConnection conn, string name, DirectoryListing listing)
    {
        if (!otherServers.TryGetValue(listing.Server, out var target)) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomNotFound, $"No room named \"{name}\" exists."); return; }
        if (!listing.Open) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomClosed, $"Room \"{name}\" is closed."); return; }
        if (listing.MaxPlayers > 0 && listing.Players >= listing.MaxPlayers) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomFull, $"Room \"{name}\" is full."); return; }
        if (!directoryReachable) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.DirectoryUnavailable, "The directory of servers cannot be reached, so no room on another server can be joined now; try again in a moment."); return; }
        // The join that led here was counted as a room entry already.
        HandOver(conn, target, create: false, name);
    }

    /// <summary>Reserves a seat for this client on <paramref name="target"/> and tells the client to take it there.</summary>
    private void HandOver(ClientConnection conn, DirectoryServerEntry target, bool create, string name)
    {
        string token = NewToken(16);
        var reservation = new SeatReservation(create, conn.UserId, name, target.Id, conn.App.Key.ToString());
        var failure = create ? MessageType.CreateFailed : MessageType.JoinFailed;
        conn.AwaitingDirectory = true;
        sentSinceRead[target.Id] = sentSinceRead.GetValueOrDefault(target.Id) + 1;
        Ask(directory!.Reserve(token, reservation, settings.SeatReservationMs), t =>
        {
            conn.AwaitingDirectory = false;
            if (conn.Closed) return;
            if (!t.IsCompletedSuccessfully || !t.GetAwaiter().GetResult()) { SendFailure(conn, failure, ErrorCode.DirectoryUnavailable, DirectoryUnavailableMessage); return; }
            log($"Handing {conn} over to server {target.Id} at {target.Address}:{target.Port} to {(create ? "create" : "join")} room \"{name}\".");
            Send(conn, Message(new HandOverMessage(create, name, target.Address, target.Port, token)));
        });
    }

    /// <summary>A client handed over from another server takes the seat reserved for it, then creates or joins as it asked there.</summary>
    private void HandleClaimSeat(ClientConnection conn, ClaimSeatRequest request)
    {
        var (token, userId, create, name, options, playerProps) = request;
        var failure = create ? MessageType.CreateFailed : MessageType.JoinFailed;
        if (directory is null) { SendFailure(conn, failure, ErrorCode.ReservationRefused, "This server is in no directory and takes no seat reservations."); return; }
        if (conn.Room is not null || conn.AwaitingDirectory) { SendFailure(conn, failure, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (!directoryReachable) { SendFailure(conn, failure, ErrorCode.DirectoryUnavailable, DirectoryUnavailableMessage); return; }
        // Each claim asks the store; a connection out of room entries may not make it ask more.
        if (!conn.RoomEntries.TryTake(1, Now)) { SendFailure(conn, failure, ErrorCode.TryAgainLater, "Entering rooms too often; try again in a moment."); return; }
        conn.AwaitingDirectory = true;
        var app = conn.App;
        Ask(directory.ReadSeat(token), read =>
        {
            string? refusal = !read.IsCompletedSuccessfully ? DirectoryUnavailableMessage
                : read.GetAwaiter().GetResult() is not { } seat ? "The seat reservation is unknown, already used or expired."
                : seat.Server != directory.ServerId || seat.App != app.Key.ToString() || seat.Room != name || seat.Create != create ? "The seat reservation is for another room or server."
                : seat.UserId != userId ? "The seat reservation was given to another player."
                : null;
            if (refusal is not null)
            {
                conn.AwaitingDirectory = false;
                if (conn.Closed) return;
                log($"Refused a seat claim of {conn} for room \"{name}\": {refusal}");
                SendFailure(conn, failure, read.IsCompletedSuccessfully ? ErrorCode.ReservationRefused : ErrorCode.DirectoryUnavailable, refusal);
                return;
            }
            Ask(directory.TakeSeat(token), take =>
            {
                conn.AwaitingDirectory = false;
                if (conn.Closed) return;
                if (!take.IsCompletedSuccessfully || !take.GetAwaiter().GetResult()) { SendFailure(conn, failure, ErrorCode.ReservationRefused, "The seat reservation is unknown, already used or expired."); return; }
                // The player keeps the identity it had on the server that sent it here.
                conn.UserId = userId;
                log($"{conn} took its seat reservation for room \"{name}\".");
                if (create) TryCreate(conn, name, options!, playerProps, reserved: true);
                else TryJoin(conn, name, playerProps, reserved: true);
            });
        });
    }

    /// <summary>Takes this server's rooms and entry out of the directory (a clean stop), waiting a moment at most.</summary>
    private void LeaveDirectory()
    {
        if (directory is null) return;
        if (directoryReachable)
        {
            var tasks = new List<Task>();
            foreach (var app in applications.Values)
                foreach (var room in app.Rooms.Values)
                    if (room.Claimed) tasks.Add(directory.Publish(app.Key, [(room.Name, null)]));
            tasks.Add(directory.Deregister());
            try { Task.WaitAll(tasks.ToArray(), 2000); }
            catch (AggregateException) { }
        }
        directory.Dispose();
        directory = null;
    }

    private static string NewToken(int bytes)
    {
        Span<byte> data = stackalloc byte[bytes];
        RandomNumberGenerator.Fill(data);
        return Convert.ToHexString(data).ToLowerInvariant();
    }
}
