using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Scratch list for ExpireInactive: numbers are gathered first, so that room.Actors is not
    /// changed while it is enumerated.
    /// </summary>
    private readonly List<int> expired = new();
    /// <summary>
    /// Used only to measure encoded tables, apart from the shared writer, so that a size check
    /// cannot disturb a message under construction.
    /// </summary>
    private readonly WireWriter sizer = new(1024);

    private void HandleCreateRoom(ClientConnection conn, CreateRoomRequest request) =>
        TryCreate(conn, request.Room, request.Options, request.PlayerProperties, reserved: false);

    /// <summary>
    /// Creates a room after its checks: here when the server is alone or was chosen by a seat
    /// reservation (<paramref name="reserved"/>), else on the least loaded server of the directory.
    /// </summary>
    private void TryCreate(ClientConnection conn, string name, RoomOptions options, PropertyTable playerProps, bool reserved)
    {
        // The connection test's room is the same for everyone: its first player cannot close, hide or fill it.
        if (name == ConnectionTestRoom.Name) options = ConnectionTestRoom.Options();
        var app = conn.App;
        if (conn.Room is not null || conn.AwaitingDirectory) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (app.Rooms.ContainsKey(name) || app.RemoteRooms.ContainsKey(name)) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.RoomExists, $"A room named \"{name}\" already exists."); return; }
        if (app.Rooms.Count >= settings.MaxRoomsPerApplication) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.InvalidOperation, "The server holds as many rooms as it can."); return; }
        if (conn.CreatedRooms.Count >= settings.MaxRoomsPerConnection)
        {
            SendFailure(conn, MessageType.CreateFailed, ErrorCode.QuotaExceeded, $"This connection already made {conn.CreatedRooms.Count} rooms that are still open, the most it may.");
            return;
        }
        if (roomsPerAddress.GetValueOrDefault(conn.Address) >= settings.MaxRoomsPerAddress)
        {
            SendFailure(conn, MessageType.CreateFailed, ErrorCode.QuotaExceeded, $"Players from {conn.Address} already made {settings.MaxRoomsPerAddress} rooms that are still open, the most they may.");
            return;
        }
        if (!FitsStorage(options.CustomProperties) || !FitsStorage(playerProps)) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.InvalidArgument, "The room or player properties are too large."); return; }
        if (ListedBytes(options.CustomProperties, options) > ProtocolLimits.MaxListedPropertyBytes)
        {
            SendFailure(conn, MessageType.CreateFailed, ErrorCode.InvalidArgument, $"The room's lobby-listed properties are larger than {ProtocolLimits.MaxListedPropertyBytes} bytes.");
            return;
        }
        if (TeamMatch.IsRequested(options.CustomProperties) && MatchProblem(options.CustomProperties) is { } matchProblem) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.InvalidArgument, matchProblem); return; }
        if (EntryRefusal(conn) is { } refusal) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.TryAgainLater, refusal); return; }
        // The room lives by the server's bounds: no place is kept, and no empty room stays, for longer than they allow.
        if (options.PlayerTimeToLiveMs < 0 || options.PlayerTimeToLiveMs > settings.MaxPlayerTimeToLiveMs) options.PlayerTimeToLiveMs = settings.MaxPlayerTimeToLiveMs;
        if (options.EmptyRoomTimeToLiveMs > settings.MaxEmptyRoomTimeToLiveMs) options.EmptyRoomTimeToLiveMs = settings.MaxEmptyRoomTimeToLiveMs;
        if (directory is null) CreateHere(conn, name, options, playerProps);
        else if (reserved) ClaimAndCreate(conn, name, options, playerProps);
        else PlaceCreate(conn, name, options, playerProps);
    }

    private void CreateHere(ClientConnection conn, string name, RoomOptions options, PropertyTable playerProps)
    {
        var app = conn.App;
        var room = new ServerRoom(name, options, conn);
        if (TeamMatch.IsRequested(room.Properties)) StartMatchRoom(room);
        else if (CoopMatch.IsRequested(room.Properties)) StartCoopRoom(room);
        app.Rooms[name] = room;
        conn.CreatedRooms.Add(room);
        roomsPerAddress[conn.Address] = roomsPerAddress.GetValueOrDefault(conn.Address) + 1;
        Interlocked.Increment(ref roomCount);
        app.StatsDirty = true;
        Events.Write($"Room \"{name}\" created by {conn} in {app.Key}.");
        Enter(conn, room, playerProps);
    }

    private void HandleJoinRoom(ClientConnection conn, JoinRoomRequest request) =>
        TryJoin(conn, request.Room, request.PlayerProperties, reserved: false);

    /// <summary>Joins a room of this server, or hands the client over to the server of the directory that holds it (unless it came with a reservation).</summary>
    private void TryJoin(ClientConnection conn, string name, PropertyTable playerProps, bool reserved)
    {
        if (conn.Room is not null || conn.AwaitingDirectory) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (!FitsStorage(playerProps)) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.InvalidArgument, "The player properties are too large."); return; }
        // Counted before the room is looked for: joins of rooms that do not exist cost the same, and reach no store.
        if (!reserved && EntryRefusal(conn) is { } early) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.TryAgainLater, early); return; }
        if (!reserved && !conn.App.Rooms.ContainsKey(name) && directory is not null)
        {
            if (conn.App.RemoteRooms.TryGetValue(name, out var listing)) PlaceJoin(conn, name, listing);
            else LookUpAndJoin(conn, name, playerProps);
            return;
        }
        if (!conn.App.Rooms.TryGetValue(name, out var room)) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomNotFound, $"No room named \"{name}\" exists."); return; }
        if (room.Match is { Over: true }) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomClosed, TeamMatch.OverReason); return; }
        if (!room.Options.IsOpen) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomClosed, $"Room \"{name}\" is closed."); return; }
        // Inactive places count: the room keeps them for their players, and a room snapshot carries them all.
        if (room.Actors.Count >= room.Capacity || room.NextActorNumber > ProtocolLimits.MaxActorNumber)
        {
            SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomFull, $"Room \"{name}\" is full.");
            return;
        }
        if (reserved && EntryRefusal(conn) is { } refusal) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.TryAgainLater, refusal); return; }
        Enter(conn, room, playerProps);
    }

    /// <summary>
    /// Takes back a place in a room, proven by the secret the server gave that place. A place still
    /// held by a connection the server has not yet seen die is taken over: the secret's holder is
    /// that connection's client, back on a new one, so the old one is stale and is closed. Unless
    /// the objects are kept, the place's networked objects and buffered calls go first, as if it
    /// had left, so that its client starts afresh.
    /// </summary>
    private void HandleRejoinRoom(ClientConnection conn, RejoinRoomRequest request)
    {
        (string name, string token, bool keepObjects) = (request.Room, request.Token, request.KeepObjects);
        if (conn.Room is not null) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.InvalidOperation, "Already in a room."); return; }
        // Every attempt counts as an entry, a wrong guess of the secret too: guessing goes no faster than entering.
        if (EntryRefusal(conn) is { } refusal) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.TryAgainLater, refusal); return; }
        if (!conn.App.Rooms.TryGetValue(name, out var room)) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomNotFound, $"No room named \"{name}\" exists."); return; }
        // A lookup, however many places the room keeps; the secrets are 128 random bits, so its timing tells nothing worth guessing by.
        var actor = room.FindByRejoinToken(token);
        // A room that keeps no places has none to take back, even one whose connection is not yet seen to be gone.
        if (actor is null || room.Options.PlayerTimeToLiveMs == 0) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.PlaceGone, $"No place to take back in room \"{name}\"."); return; }
        if (actor.Connection is { } stale && stale != conn)
        {
            // Out of the room quietly first: the place changes hands without ever standing empty.
            stale.Room = null;
            stale.Actor = null;
            room.Members.Remove(stale);
            actor.Connection = null;
            Supersede(stale, $"{conn} takes over its place in room \"{name}\"");
        }
        foreach (var other in connections.Values.Where(c => c != conn && c.UserId == actor.UserId && !c.Closed).ToList())
            Supersede(other, $"{conn} takes over its user id");
        Events.Write($"{conn} takes back actor {actor.ActorNumber} in room \"{name}\"" + (keepObjects ? " with its objects." : ", starting afresh."));
        if (!keepObjects && room.Options.CleanUpOnLeave) CleanUpActor(room, actor.ActorNumber);
        conn.UserId = actor.UserId;
        actor.NickName = conn.NickName;
        Enter(conn, room, actor);
    }

    /// <summary>Closes a connection whose client came back on another one.</summary>
    private void Supersede(ClientConnection stale, string why)
    {
        Events.Write($"Closing {stale}: {why}.");
        var bytes = CloseReason.Encode("This player connected again from elsewhere.");
        Forget(stale);
        manager.DisconnectPeer(stale.Peer, bytes);
    }

    /// <summary>
    /// Why the connection may not enter a room now, or null: it entered too often (three in a
    /// row, then one per cooldown), or the snapshots and replays it drew are over its bulk rate.
    /// </summary>
    private string? EntryRefusal(ClientConnection conn)
    {
        // The bulk check only looks, while TryTake spends an entry, so a refusal for bulk costs no
        // entry. Call this once per attempt, after the other checks.
        double now = Now;
        if (!conn.Bulk.HasTokens(now)) return "This connection drew more rooms and lists than it may for now; try again in a moment.";
        if (!conn.RoomEntries.TryTake(1, now)) return "Entering rooms too often; try again in a moment.";
        return null;
    }

    /// <summary>Refuses a create (<see cref="MessageType.CreateFailed"/>) or a join or rejoin (<see cref="MessageType.JoinFailed"/>).</summary>
    private void SendFailure(ClientConnection conn, MessageType type, short code, string message) =>
        Send(conn, type == MessageType.CreateFailed ? Message(new CreateFailedMessage(code, message)) : Message(new JoinFailedMessage(code, message)));

    /// <summary>Puts a connection into a room: the room's state to it, its arrival to the others, then the replay buffer in order.</summary>
    private void Enter(ClientConnection conn, ServerRoom room, PropertyTable playerProps) =>
        Enter(conn, room, new ServerActor(room.NextActorNumber++, conn.UserId, conn.NickName, playerProps));

    private void Enter(ClientConnection conn, ServerRoom room, ServerActor actor)
    {
        if (conn.InLobby) LeaveLobby(conn);
        actor.Connection = conn;
        room.Seat(actor);
        room.Members.Add(conn);
        room.EmptySince = -1;
        conn.Room = room;
        conn.Actor = actor;

        var w = Message(new RoomEnteredMessage(room.Name, room.Options, room.Properties, actor.ActorNumber, conn.App.TotalRooms, conn.App.TotalPlayers, room.Actors.Count, actor.UserId, actor.RejoinToken));
        Send(conn, w);
        long drawn = w.Length;
        foreach (var other in room.Actors.Values)
        {
            var entry = WritePlayer(other, room, existing: true, viewer: conn);
            Send(conn, entry);
            drawn += entry.Length;
        }
        SendToRoom(room, WritePlayer(actor, room, existing: false, viewer: null), except: conn);
        foreach (var e in room.Buffered) Send(conn, e.Message);
        // What the room sends a joiner counts against the joiner: a connection cannot make the server replay a full room over and over.
        conn.Bulk.Take(drawn + room.BufferedBytes, Now);
        MarkListing(room);
        CoopMembersChanged(room, leftActor: 0);
    }

    private void HandleLeaveRoom(ClientConnection conn, LeaveRoomRequest request)
    {
        if (conn.Room is not { } room || conn.Actor is not { } actor) { SendOperationFailed(conn, MessageType.LeaveRoom, ErrorCode.InvalidOperation, "Not in a room."); return; }
        RemoveFromRoom(conn, room, actor, request.BecomeInactive, notifySelf: true);
    }

    private void RemoveFromRoom(ClientConnection conn, ServerRoom room, ServerActor actor, bool becomeInactive, bool notifySelf)
    {
        conn.Room = null;
        conn.Actor = null;
        actor.Connection = null;
        room.Members.Remove(conn);
        bool keep = becomeInactive && room.Options.PlayerTimeToLiveMs != 0;
        if (keep)
        {
            actor.InactiveSince = Now;
        }
        else
        {
            room.Unseat(actor.ActorNumber);
            if (room.Options.CleanUpOnLeave) CleanUpActor(room, actor.ActorNumber);
        }
        SendToRoom(room, Message(new PlayerLeftMessage(actor.ActorNumber, keep)), except: null);
        if (notifySelf) Send(conn, Message(new RoomLeftMessage()));
        CoopMembersChanged(room, actor.ActorNumber);
        if (room.ActiveCount == 0)
        {
            if (room.Options.EmptyRoomTimeToLiveMs == 0) CloseRoom(conn.App, room);
            else room.EmptySince = Now;
        }
        if (!room.IsClosed) MarkListing(room);
    }

    /// <summary>Drops an actor's networked objects (telling the room) and every buffered call it sent.</summary>
    private void CleanUpActor(ServerRoom room, int actorNumber)
    {
        var owned = room.Objects.Where(o => o.Value == actorNumber).Select(o => o.Key).ToList();
        foreach (int viewId in owned)
        {
            RemoveObject(room, viewId);
            SendToRoom(room, Message(new DestroyEventMessage(viewId, 0)), except: null);
        }
        room.RemoveBuffered(e => e.SenderActor == actorNumber);
    }

    private void CloseRoom(ServerApplication app, ServerRoom room)
    {
        if (room.IsClosed) return;
        room.IsClosed = true;
        app.Rooms.Remove(room.Name);
        room.Creator?.CreatedRooms.Remove(room);
        room.Creator = null;
        int left = roomsPerAddress.GetValueOrDefault(room.CreatorAddress) - 1;
        if (left > 0) roomsPerAddress[room.CreatorAddress] = left;
        else roomsPerAddress.Remove(room.CreatorAddress);
        Interlocked.Decrement(ref roomCount);
        app.StatsDirty = true;
        if (room.Options.IsVisible) app.DirtyListings.Add(room.Name);
        if (directory is not null) app.DirectoryDirty.Add(room.Name);
        Events.Write($"Room \"{room.Name}\" closed in {app.Key}.");
    }

    private void ExpireInactive(double now)
    {
        foreach (var app in applications.Values)
        {
            List<ServerRoom>? toClose = null;
            foreach (var room in app.Rooms.Values)
            {
                if (room.Options.PlayerTimeToLiveMs > 0 && room.Actors.Count > room.Members.Count)
                {
                    expired.Clear();
                    foreach (var a in room.Actors.Values)
                        if (a.IsInactive && (now - a.InactiveSince) * 1000 >= room.Options.PlayerTimeToLiveMs) expired.Add(a.ActorNumber);
                    foreach (int nr in expired)
                    {
                        room.Unseat(nr);
                        if (room.Options.CleanUpOnLeave) CleanUpActor(room, nr);
                        SendToRoom(room, Message(new PlayerLeftMessage(nr, false)), except: null);
                        MarkListing(room);
                    }
                }
                if (room.EmptySince >= 0 && room.ActiveCount == 0 && (now - room.EmptySince) * 1000 >= room.Options.EmptyRoomTimeToLiveMs)
                    (toClose ??= new()).Add(room);
            }
            if (toClose is not null)
                foreach (var room in toClose) CloseRoom(app, room);
        }
    }

    private void HandleSetRoomProperties(ClientConnection conn, SetRoomPropertiesRequest request)
    {
        var (change, expected) = (request.Change, request.Expected);
        if (conn.Room is not { } room || conn.Actor is not { } actor) { SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.InvalidOperation, "Not in a room."); return; }
        // The scene property moves every client of the room; only the managing client may set it.
        if (change.ContainsKey(ReservedPropertyKeys.Scene) && actor.ActorNumber != room.ManagerActor)
        {
            SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.NotOwner, $"Only the managing client (actor {room.ManagerActor}) may set \"{ReservedPropertyKeys.Scene}\"; nothing was written.");
            return;
        }
        // The scene owner is the server's to name: a client's word on it is never taken.
        if (change.ContainsKey(ReservedPropertyKeys.SceneOwner))
        {
            SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.NotOwner, $"Only the server sets \"{ReservedPropertyKeys.SceneOwner}\"; nothing was written.");
            return;
        }
        if (room.Name == ConnectionTestRoom.Name && change.TryGetValue(ReservedPropertyKeys.Scene, out var scene) && scene is not ConnectionTestRoom.Scene)
        {
            SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.InvalidArgument, $"Room \"{room.Name}\" follows the scene \"{ConnectionTestRoom.Scene}\" only; nothing was written.");
            return;
        }
        if (expected is not null)
        {
            foreach (var (key, value) in expected)
                if (!NetValue.AreEqual(room.Properties[key], value))
                {
                    SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.PropertyConflict, $"Room property \"{key}\" is not {NetValue.Format(value)}.");
                    return;
                }
        }
        if (room.Match is not null && !FilterMatchWrite(conn, room, actor, change)) return;
        if (room.Coop is not null && !FilterCoopWrite(conn, room, change)) return;
        var merged = room.Properties.Clone();
        merged.Merge(change);
        if (!FitsStorage(merged)) { SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.InvalidArgument, "The room properties would grow too large."); return; }
        bool listedChanged = false;
        foreach (var key in room.Options.LobbyListedProperties)
            if (change.ContainsKey(key)) listedChanged = true;
        if (listedChanged && ListedBytes(merged, room.Options) > ProtocolLimits.MaxListedPropertyBytes)
        {
            SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.InvalidArgument, $"The room's lobby-listed properties would be larger than {ProtocolLimits.MaxListedPropertyBytes} bytes.");
            return;
        }
        room.Properties.Merge(change);
        SendToRoom(room, Message(new RoomPropertiesChangedMessage(actor.ActorNumber, change)), except: room.Options.EchoPropertyChanges ? null : conn);
        if (listedChanged) MarkListing(room);
    }

    private void HandleSetPlayerProperties(ClientConnection conn, SetPlayerPropertiesRequest request)
    {
        var change = request.Change;
        if (conn.Room is not { } room || conn.Actor is not { } actor) { SendOperationFailed(conn, MessageType.SetPlayerProperties, ErrorCode.InvalidOperation, "Not in a room."); return; }
        if (room.Match is not null && !KeepMatchTeam(conn, room, actor, change)) return;
        var merged = actor.Properties.Clone();
        merged.Merge(change);
        if (!FitsStorage(merged)) { SendOperationFailed(conn, MessageType.SetPlayerProperties, ErrorCode.InvalidArgument, "The player properties would grow too large."); return; }
        actor.Properties.Merge(change);
        TeamsChanged(room, change);
        SendToRoom(room, Message(new PlayerPropertiesChangedMessage(actor.ActorNumber, change)), except: room.Options.EchoPropertyChanges ? null : conn);
    }

    /// <summary>
    /// Measures the table by encoding it into sizer, so the limit applies to wire bytes. The entry
    /// count is tested first, which spares encoding a table that is refused anyway. Both limits are
    /// inclusive.
    /// </summary>
    private bool FitsStorage(PropertyTable table)
    {
        if (table.Count > ProtocolLimits.MaxTableEntries) return false;
        sizer.Reset();
        sizer.WriteTable(table);
        return sizer.Length <= ProtocolLimits.MaxStoredPropertyBytes;
    }

    /// <summary>The room properties the lobby's list shows for a room: its lobby-listed keys that are set.</summary>
    private static PropertyTable Listed(PropertyTable properties, RoomOptions options)
    {
        var listed = new PropertyTable();
        foreach (var key in options.LobbyListedProperties)
            if (properties.TryGetValue(key, out var v)) listed[key] = v;
        return listed;
    }

    /// <summary>
    /// Gives the encoded size of what the lobby would show; listed keys that are not set add
    /// nothing. The limit on it matters because WriteListing writes an entry whole, however full
    /// the message already is.
    /// </summary>
    private int ListedBytes(PropertyTable properties, RoomOptions options)
    {
        sizer.Reset();
        sizer.WriteTable(Listed(properties, options));
        return sizer.Length;
    }

    private WireWriter WritePlayer(ServerActor actor, ServerRoom room, bool existing, ClientConnection? viewer)
    {
        bool showId = room.Options.PublishUserIds || (viewer is not null && viewer.Actor == actor);
        return Message(new PlayerEnteredMessage(actor.ActorNumber, actor.NickName, showId ? actor.UserId : "", actor.Properties, actor.IsInactive, existing));
    }
}
