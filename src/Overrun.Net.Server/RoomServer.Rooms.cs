using Overrun.Net.Protocol;

namespace Overrun.Net.Server;

public sealed partial class RoomServer
{
    private readonly List<int> expired = new();
    private double lastListingFlush;

    private void HandleJoinLobby(ClientConnection conn)
    {
        if (conn.Room is not null) { SendOperationFailed(conn, MessageType.JoinLobby, ErrorCode.InvalidOperation, "Leave the room before entering the lobby."); return; }
        // The whole room list answers this request, so it may not come more than once a second.
        double now = Now;
        if (now - conn.LastLobbyEntry < 1.0) { SendOperationFailed(conn, MessageType.JoinLobby, ErrorCode.InvalidOperation, "Entering the lobby again so soon."); return; }
        conn.LastLobbyEntry = now;
        conn.InLobby = true;
        conn.App.LobbyMembers.Add(conn);
        Send(conn, Begin(MessageType.LobbyEntered));
        var visible = conn.App.Rooms.Values.Where(r => r.Options.IsVisible).ToList();
        int at = 0;
        while (at < visible.Count)
        {
            var w = Begin(MessageType.RoomList);
            int countAt = w.Length;
            w.WriteByte(0); // patched below: entries in this message (at most 255)
            int n = 0;
            while (at < visible.Count && n < 255 && w.Length < 3000)
            {
                WriteListing(w, visible[at].Name, visible[at]);
                at++;
                n++;
            }
            w.Buffer[countAt] = (byte)n;
            Send(conn, w);
        }
    }

    private void HandleCreateRoom(ClientConnection conn)
    {
        string name = reader.ReadName();
        var options = RoomOptions.Read(reader);
        var playerProps = reader.ReadTable();
        reader.ExpectEnd();
        var app = conn.App;
        if (conn.Room is not null) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (app.Rooms.ContainsKey(name)) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.RoomExists, $"A room named \"{name}\" already exists."); return; }
        if (app.Rooms.Count >= settings.MaxRoomsPerApplication) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.InvalidOperation, "The server holds as many rooms as it can."); return; }
        if (options.LobbyListedProperties.Distinct(StringComparer.Ordinal).Count() != options.LobbyListedProperties.Length) throw new WireFormatException("Lobby property keys repeat.");
        if (!FitsStorage(options.CustomProperties) || !FitsStorage(playerProps)) { SendFailure(conn, MessageType.CreateFailed, ErrorCode.InvalidArgument, "The room or player properties are too large."); return; }
        var room = new ServerRoom(name, options);
        app.Rooms[name] = room;
        Interlocked.Increment(ref roomCount);
        app.StatsDirty = true;
        log($"Room \"{name}\" created by {conn} in {app.Key}.");
        Enter(conn, room, playerProps);
    }

    private void HandleJoinRoom(ClientConnection conn)
    {
        string name = reader.ReadName();
        var playerProps = reader.ReadTable();
        reader.ExpectEnd();
        if (conn.Room is not null) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (!FitsStorage(playerProps)) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.InvalidArgument, "The player properties are too large."); return; }
        if (!conn.App.Rooms.TryGetValue(name, out var room)) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomNotFound, $"No room named \"{name}\" exists."); return; }
        if (!room.Options.IsOpen) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomClosed, $"Room \"{name}\" is closed."); return; }
        if (room.Options.MaxPlayers > 0 && room.Actors.Count >= room.Options.MaxPlayers) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomFull, $"Room \"{name}\" is full."); return; }
        Enter(conn, room, playerProps);
    }

    /// <summary>Takes back an inactive place in a room, proven by the secret the server gave that place.</summary>
    private void HandleRejoinRoom(ClientConnection conn)
    {
        string name = reader.ReadName();
        string token = reader.ReadString(64);
        reader.ExpectEnd();
        if (conn.Room is not null) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.InvalidOperation, "Already in a room."); return; }
        if (!conn.App.Rooms.TryGetValue(name, out var room)) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomNotFound, $"No room named \"{name}\" exists."); return; }
        ServerActor? actor = null;
        foreach (var a in room.Actors.Values)
            if (a.IsInactive && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(a.RejoinToken), System.Text.Encoding.ASCII.GetBytes(token))) actor = a;
        if (actor is null) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.RoomNotFound, $"No place to take back in room \"{name}\"."); return; }
        foreach (var other in connections.Values)
            if (other != conn && other.UserId == actor.UserId && !other.Closed) { SendFailure(conn, MessageType.JoinFailed, ErrorCode.InvalidOperation, "That place is in use."); return; }
        log($"{conn} takes back actor {actor.ActorNumber} in room \"{name}\".");
        conn.UserId = actor.UserId;
        actor.NickName = conn.NickName;
        Enter(conn, room, actor);
    }

    private void SendFailure(ClientConnection conn, MessageType type, short code, string message)
    {
        var w = Begin(type);
        w.WriteShort(code);
        w.WriteString(message);
        Send(conn, w);
    }

    /// <summary>Puts a connection into a room: the room's state to it, its arrival to the others, then the replay buffer in order.</summary>
    private void Enter(ClientConnection conn, ServerRoom room, PropertyTable playerProps) =>
        Enter(conn, room, new ServerActor(room.NextActorNumber++, conn.UserId, conn.NickName, playerProps));

    private void Enter(ClientConnection conn, ServerRoom room, ServerActor actor)
    {
        if (conn.InLobby) { conn.InLobby = false; conn.App.LobbyMembers.Remove(conn); }
        actor.Connection = conn;
        room.Actors[actor.ActorNumber] = actor;
        room.EmptySince = -1;
        conn.Room = room;
        conn.Actor = actor;

        var w = Begin(MessageType.RoomEntered);
        w.WriteName(room.Name);
        WriteRoomOptionsWithoutProperties(w, room.Options);
        w.WriteTable(room.Properties);
        w.WriteInt(actor.ActorNumber);
        w.WriteCount(conn.App.Rooms.Count);
        w.WriteCount(conn.App.Connections.Count);
        w.WriteCount(room.Actors.Count);
        w.WriteString(actor.UserId);
        w.WriteString(actor.RejoinToken);
        Send(conn, w);
        foreach (var other in room.Actors.Values)
        {
            WritePlayer(other, room, existing: true, viewer: conn);
            Send(conn, writer);
        }
        WritePlayer(actor, room, existing: false, viewer: null);
        SendToRoom(room, writer, except: conn);
        foreach (var e in room.Buffered) Send(conn, e.Message);
        MarkListing(room);
    }

    private void HandleLeaveRoom(ClientConnection conn)
    {
        bool becomeInactive = reader.ReadBool();
        reader.ExpectEnd();
        if (conn.Room is not { } room || conn.Actor is not { } actor) { SendOperationFailed(conn, MessageType.LeaveRoom, ErrorCode.InvalidOperation, "Not in a room."); return; }
        RemoveFromRoom(conn, room, actor, becomeInactive, notifySelf: true);
    }

    private void RemoveFromRoom(ClientConnection conn, ServerRoom room, ServerActor actor, bool becomeInactive, bool notifySelf)
    {
        conn.Room = null;
        conn.Actor = null;
        actor.Connection = null;
        bool keep = becomeInactive && room.Options.PlayerTimeToLiveMs != 0;
        if (keep)
        {
            actor.InactiveSince = Now;
        }
        else
        {
            room.Actors.Remove(actor.ActorNumber);
            if (room.Options.CleanUpOnLeave) CleanUpActor(room, actor.ActorNumber);
        }
        var w = Begin(MessageType.PlayerLeft);
        w.WriteInt(actor.ActorNumber);
        w.WriteBool(keep);
        SendToRoom(room, w, except: null);
        if (notifySelf) Send(conn, Begin(MessageType.RoomLeft));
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
            var w = Begin(MessageType.DestroyEvent);
            w.WriteInt(viewId);
            w.WriteInt(0);
            SendToRoom(room, w, except: null);
        }
        room.RemoveBuffered(e => e.SenderActor == actorNumber);
    }

    private void CloseRoom(ServerApplication app, ServerRoom room)
    {
        if (room.IsClosed) return;
        room.IsClosed = true;
        app.Rooms.Remove(room.Name);
        Interlocked.Decrement(ref roomCount);
        app.StatsDirty = true;
        if (room.Options.IsVisible) app.DirtyListings[room.Name] = null;
        log($"Room \"{room.Name}\" closed in {app.Key}.");
    }

    private void ExpireInactive(double now)
    {
        foreach (var app in applications.Values)
        {
            List<ServerRoom>? toClose = null;
            foreach (var room in app.Rooms.Values)
            {
                if (room.Options.PlayerTimeToLiveMs > 0)
                {
                    expired.Clear();
                    foreach (var a in room.Actors.Values)
                        if (a.IsInactive && (now - a.InactiveSince) * 1000 >= room.Options.PlayerTimeToLiveMs) expired.Add(a.ActorNumber);
                    foreach (int nr in expired)
                    {
                        room.Actors.Remove(nr);
                        if (room.Options.CleanUpOnLeave) CleanUpActor(room, nr);
                        var w = Begin(MessageType.PlayerLeft);
                        w.WriteInt(nr);
                        w.WriteBool(false);
                        SendToRoom(room, w, except: null);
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

    private void HandleSetRoomProperties(ClientConnection conn)
    {
        var change = reader.ReadTable();
        var expected = reader.ReadOptionalTable();
        reader.ExpectEnd();
        if (conn.Room is not { } room || conn.Actor is not { } actor) { SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.InvalidOperation, "Not in a room."); return; }
        if (expected is not null)
        {
            foreach (var (key, value) in expected)
                if (!NetValue.AreEqual(room.Properties[key], value))
                {
                    SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.PropertyConflict, $"Room property \"{key}\" is not {NetValue.Format(value)}.");
                    return;
                }
        }
        var merged = room.Properties.Clone();
        merged.Merge(change);
        if (!FitsStorage(merged)) { SendOperationFailed(conn, MessageType.SetRoomProperties, ErrorCode.InvalidArgument, "The room properties would grow too large."); return; }
        room.Properties.Merge(change);
        var w = Begin(MessageType.RoomPropertiesChanged);
        w.WriteInt(actor.ActorNumber);
        w.WriteTable(change);
        SendToRoom(room, w, except: room.Options.EchoPropertyChanges ? null : conn);
        foreach (var key in room.Options.LobbyListedProperties)
            if (change.ContainsKey(key)) { MarkListing(room); break; }
    }

    private void HandleSetPlayerProperties(ClientConnection conn)
    {
        var change = reader.ReadTable();
        reader.ExpectEnd();
        if (conn.Room is not { } room || conn.Actor is not { } actor) { SendOperationFailed(conn, MessageType.SetPlayerProperties, ErrorCode.InvalidOperation, "Not in a room."); return; }
        var merged = actor.Properties.Clone();
        merged.Merge(change);
        if (!FitsStorage(merged)) { SendOperationFailed(conn, MessageType.SetPlayerProperties, ErrorCode.InvalidArgument, "The player properties would grow too large."); return; }
        actor.Properties.Merge(change);
        var w = Begin(MessageType.PlayerPropertiesChanged);
        w.WriteInt(actor.ActorNumber);
        w.WriteTable(change);
        SendToRoom(room, w, except: room.Options.EchoPropertyChanges ? null : conn);
    }

    private readonly WireWriter sizer = new(1024);

    private bool FitsStorage(PropertyTable table)
    {
        if (table.Count > ProtocolLimits.MaxTableEntries) return false;
        sizer.Reset();
        sizer.WriteTable(table);
        return sizer.Length <= ProtocolLimits.MaxStoredPropertyBytes;
    }

    private void WritePlayer(ServerActor actor, ServerRoom room, bool existing, ClientConnection? viewer)
    {
        var w = Begin(MessageType.PlayerEntered);
        w.WriteInt(actor.ActorNumber);
        w.WriteString(actor.NickName);
        bool showId = room.Options.PublishUserIds || (viewer is not null && viewer.Actor == actor);
        w.WriteString(showId ? actor.UserId : "");
        w.WriteTable(actor.Properties);
        w.WriteBool(actor.IsInactive);
        w.WriteBool(existing);
    }

    private static void WriteRoomOptionsWithoutProperties(WireWriter w, RoomOptions o)
    {
        var copy = new RoomOptions
        {
            IsVisible = o.IsVisible,
            IsOpen = o.IsOpen,
            MaxPlayers = o.MaxPlayers,
            PlayerTimeToLiveMs = o.PlayerTimeToLiveMs,
            EmptyRoomTimeToLiveMs = o.EmptyRoomTimeToLiveMs,
            CleanUpOnLeave = o.CleanUpOnLeave,
            LobbyListedProperties = o.LobbyListedProperties,
            PublishUserIds = o.PublishUserIds,
            EchoPropertyChanges = o.EchoPropertyChanges,
        };
        copy.Write(w);
    }

    private void MarkListing(ServerRoom room)
    {
        if (!room.Options.IsVisible) return;
        foreach (var app in applications.Values)
            if (app.Rooms.TryGetValue(room.Name, out var r) && r == room) { app.DirtyListings[room.Name] = room; return; }
    }

    private static void WriteListing(WireWriter w, string name, ServerRoom? room)
    {
        w.WriteName(name);
        if (room is null)
        {
            w.WriteByte(2); // removed
            return;
        }
        w.WriteByte(room.Options.IsOpen ? (byte)1 : (byte)0);
        w.WriteCount(room.ActiveCount);
        w.WriteCount(room.Options.MaxPlayers);
        var listed = new PropertyTable();
        foreach (var key in room.Options.LobbyListedProperties)
            if (room.Properties.TryGetValue(key, out var v)) listed[key] = v;
        w.WriteTable(listed);
    }

    /// <summary>Sends the changed room listings to lobby members (ten times a second), and the room and player counts when they moved (four times a second).</summary>
    private void FlushLobbies(double now)
    {
        bool statsDue = now - lastStatsFlush >= 0.25;
        bool listingsDue = now - lastListingFlush >= 0.1;
        if (listingsDue) lastListingFlush = now;
        foreach (var app in applications.Values)
        {
            if (listingsDue && app.DirtyListings.Count > 0)
            {
                var names = app.DirtyListings.Keys.ToList();
                int at = 0;
                while (at < names.Count)
                {
                    var w = Begin(MessageType.RoomList);
                    int countAt = w.Length;
                    w.WriteByte(0);
                    int n = 0;
                    while (at < names.Count && n < 255 && w.Length < 3000)
                    {
                        WriteListing(w, names[at], app.DirtyListings[names[at]]);
                        at++;
                        n++;
                    }
                    w.Buffer[countAt] = (byte)n;
                    foreach (var member in app.LobbyMembers) Send(member, w);
                }
                app.DirtyListings.Clear();
            }
            if (statsDue && app.StatsDirty)
            {
                app.StatsDirty = false;
                var w = Begin(MessageType.AppStats);
                w.WriteCount(app.Rooms.Count);
                w.WriteCount(app.Connections.Count);
                foreach (var c in app.Connections) Send(c, w);
            }
        }
        if (statsDue) lastStatsFlush = now;
    }
}
