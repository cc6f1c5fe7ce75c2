/*
 * Turns what the transport delivers into changes of the client's state and into its events. Work
 * is split in two: the transport callbacks check and decode bytes at once, then put actions into
 * the pending queue, and those actions alter the room, the players and State and raise events when
 * they are run. The order of the queue is the order of arrival, which entering a room relies on:
 * RoomEntered announces how many players follow, and the room becomes current with the last of
 * them. Two connections can be live at a time, the client's own and that of a hand-over, and they
 * share one reader.
 */
using LiteNetLib;
using Overrun.Net.Protocol;

namespace Overrun.Net.Client;

public sealed partial class RoomClient
{
    /// <summary>Largest message accepted from the server (room lists and snapshots may exceed a client's limit).</summary>
    private const int MaxServerMessageBytes = 64 * 1024;

    /// <summary>
    /// Handles the loss of either connection. Losing the hand-over's connection only fails the
    /// hand-over, while losing the client's own leads to OnConnectionLost or to a full reset.
    /// </summary>
    private void OnPeerDisconnected(NetPeer disconnected, DisconnectInfo info)
    {
        if (disconnected == handOverPeer)
        {
            string reason = info.Reason.ToString();
            // Checked again when the action runs, because an action queued earlier may have ended
            // the hand-over. After a refusal, for example, AbandonHandOver has already cleared
            // handOverPeer, and the failure must not be reported twice.
            pending.Enqueue(() => { if (handOverPeer == disconnected) OnHandOverLost(reason); });
            return;
        }
        if (disconnected != peer) return; // an older connection, already dealt with
        string detail = info.Reason.ToString();
        if (info.AdditionalData is { AvailableBytes: > 0 } data)
        {
            // The server may send a reason text with the disconnection. It replaces the
            // transport's reason only if it decodes; otherwise detail keeps the name set above.
            try
            {
                reader.Reset(data.RawData, data.Position, Math.Min(data.AvailableBytes, 2048));
                detail = reader.ReadString();
            }
            catch (WireFormatException) { }
        }
        // DisconnectPeerCalled means this side closed the connection. Reasons without a case of
        // their own count as network errors.
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => DisconnectCause.ConnectFailed,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.ConnectionRejected => DisconnectCause.Rejected,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerDisconnect,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientDisconnect,
            _ => DisconnectCause.NetworkError,
        };
        // Cleared at once and not in the queued action, so that nothing more is accepted from this
        // connection while the action waits.
        peer = null;
        pending.Enqueue(() =>
        {
            // True means the loss has been taken care of: the state is then not reset and
            // Disconnected is not raised.
            if (OnConnectionLost(cause, detail)) return;
            ResetToDisconnected();
            log($"Disconnected from the room server: {cause} ({detail}).");
            Disconnected?.Invoke(cause, detail);
        });
    }

    /// <summary>
    /// Splits a transport message into protocol messages, decodes each and queues its action.
    /// Malformed input ends the connection, since the start of the next message can no longer be
    /// relied on.
    /// </summary>
    private void OnNetworkReceive(NetPeer from, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        // Late messages from a connection the client has already dropped are ignored.
        if (from != peer && (from != handOverPeer || handOverPeer is null)) return;
        // Valid only while this transport message is decoded. An action that needs it later must
        // copy it into a local first, as the failure and room-entry cases do.
        decodingHandOver = from == handOverPeer;
        int size = packet.AvailableBytes;
        try
        {
            if (size == 0) throw new WireFormatException("Empty transport message.");
            // One transport message carries one or more messages, each after its length.
            byte[] data = packet.RawData;
            int at = packet.Position, end = packet.Position + size;
            while (at < end)
            {
                // The reader first spans the rest of the frame to read the length, and is then
                // narrowed to the one message, so a bad message cannot read into its neighbour.
                reader.Reset(data, at, end - at);
                int length = reader.ReadCount(MaxServerMessageBytes);
                // Position is an index into the whole buffer. If it is 20 after the length and the
                // length is 5, the body takes bytes 20 to 24 and the next length starts at 25.
                at = reader.Position;
                if (length == 0 || length > end - at) throw new WireFormatException($"Message of {length} bytes in a frame of {end - at}.");
                reader.Reset(data, at, length);
                var action = Decode((MessageType)reader.ReadByte());
                reader.ExpectEnd();
                // Queued message by message, so those decoded before a malformed one in the same
                // frame still take effect, ahead of the reset.
                if (action is not null) pending.Enqueue(action);
                at += length;
            }
        }
        catch (WireFormatException e)
        {
            log($"Malformed message from the room server ({e.Message}); disconnecting.");
            var old = peer;
            // Goes straight to the reset without asking OnConnectionLost, so a malformed message
            // is reported as a disconnection.
            pending.Enqueue(() =>
            {
                ResetToDisconnected();
                Disconnected?.Invoke(DisconnectCause.NetworkError, "Malformed message from the server: " + e.Message);
            });
            // Cleared before Disconnect, so that OnPeerDisconnected no longer recognises the
            // connection and does not report the loss a second time.
            peer = null;
            old?.Disconnect();
        }
    }

    /// <summary>Reads one message completely and returns what applying it does, or null for nothing.</summary>
    private Action? Decode(MessageType type)
    {
        // Each case must read its values into locals before it builds the action: by the time the
        // action runs, the reader has moved on to other bytes. State is tested inside the actions,
        // because earlier ones may still change it.
        switch (type)
        {
            case MessageType.Welcome:
                {
                    string userId = reader.ReadString();
                    string nick = reader.ReadString();
                    int rooms = reader.ReadCount(int.MaxValue);
                    int players = reader.ReadCount(int.MaxValue);
                    // The other server's welcome only triggers the seat claim. Its user id must
                    // not replace UserId here, because the claim sends the id held from the first
                    // server.
                    if (decodingHandOver) return OnHandOverWelcome;
                    return () =>
                    {
                        // While reconnecting, the client is not reported as ready for matchmaking;
                        // OnReconnectWelcome carries on from here.
                        if (State == ClientState.Reconnecting)
                        {
                            OnReconnectWelcome(rooms, players);
                            return;
                        }
                        UserId = userId;
                        LocalPlayer.UserId = userId;
                        RoomsInUse = rooms;
                        PlayersOnline = players;
                        State = ClientState.Ready;
                        Connected?.Invoke();
                    };
                }
            case MessageType.LobbyEntered:
                return () =>
                {
                    InLobby = true;
                    LobbyEntered?.Invoke();
                };
            case MessageType.RoomList:
                {
                    int count = reader.ReadCount(ProtocolLimits.MaxRoomListEntries);
                    var list = new RoomListing[count];
                    for (int i = 0; i < count; i++)
                    {
                        string name = reader.ReadName();
                        byte flags = reader.ReadByte();
                        // The flags decide what follows on the wire: after 2 the entry ends with
                        // its name, after 0 or 1 come two counts and a table. Arguments are
                        // evaluated left to right, so their order is the wire order.
                        if (flags == 2) list[i] = new RoomListing(name, 0, 0, false, true, new PropertyTable());
                        else if (flags <= 1) list[i] = new RoomListing(name, reader.ReadCount(ProtocolLimits.MaxPlayersPerRoom), reader.ReadCount(ProtocolLimits.MaxPlayersPerRoom), flags == 1, false, reader.ReadTable());
                        else throw new WireFormatException("Bad room-list flags.");
                    }
                    return () =>
                    {
                        // A list still queued when a room is entered is dropped, because entering
                        // clears InLobby.
                        if (InLobby) RoomListUpdated?.Invoke(list);
                    };
                }
            case MessageType.AppStats:
                {
                    int rooms = reader.ReadCount(int.MaxValue);
                    int players = reader.ReadCount(int.MaxValue);
                    return () => { RoomsInUse = rooms; PlayersOnline = players; };
                }
            case MessageType.CreateFailed:
            case MessageType.JoinFailed:
                {
                    short code = reader.ReadShort();
                    string message = reader.ReadString();
                    bool create = type == MessageType.CreateFailed;
                    bool handing = decodingHandOver;
                    return () =>
                    {
                        // Done before the events, so their handlers find the hand-over ended and
                        // the first connection still in place.
                        if (handing) AbandonHandOver();
                        // A refusal during a reconnection answers the client's own attempt to
                        // return, so the create and join events are not raised for it.
                        if (State == ClientState.Reconnecting)
                        {
                            OnRejoinRefused(code, message);
                            return;
                        }
                        log(create ? $"Could not create the room: {message}" : $"Could not join the room: {message}");
                        if (State == ClientState.Joining) State = ClientState.Ready;
                        if (create) CreateRoomFailed?.Invoke(code, message);
                        else JoinRoomFailed?.Invoke(code, message);
                    };
                }
            // Starts entering a room. The room is held in joiningRoom, and CurrentRoom is not set
            // until the announced players have been applied by OnPlayerEntered.
            case MessageType.RoomEntered:
                {
                    string name = reader.ReadName();
                    var options = RoomOptions.Read(reader);
                    var properties = reader.ReadTable();
                    int actor = reader.ReadInt();
                    int rooms = reader.ReadCount(int.MaxValue);
                    int players = reader.ReadCount(int.MaxValue);
                    int count = reader.ReadCount(ProtocolLimits.MaxPlayersPerRoom);
                    string userId = reader.ReadString();
                    string token = reader.ReadString(64);
                    // Cleared while decoding, not in the action, because stream times are also
                    // unwrapped while decoding. A later clear would wipe what stream messages
                    // behind this one had already recorded.
                    streamClock.Clear(); // actor numbers are the new room's from here on
                    bool handing = decodingHandOver;
                    return () =>
                    {
                        // Must come first: it makes the other server's connection the client's own
                        // before the new room's state is set up.
                        if (handing) CompleteHandOver();
                        InLobby = false;
                        RoomsInUse = rooms;
                        PlayersOnline = players;
                        ownViews.Clear();
                        // Compared before the rejoin fields are overwritten below; afterwards the
                        // test would always be true.
                        bool samePlace = name == rejoinRoom && actor == rejoinActor;
                        if (!samePlace) nextViewIndex = 1; // taking a place back keeps counting past the ids its objects hold
                        rejoinRoom = name;
                        rejoinToken = token;
                        rejoinActor = actor;
                        UserId = userId;
                        LocalPlayer.UserId = userId;
                        // Needed before the player messages are applied, as OnPlayerEntered finds
                        // the local player among them by this number.
                        LocalPlayer.ActorNumber = actor;
                        joiningRoom = new NetRoom(name, options, properties);
                        existingPlayersToCome = count;
                    };
                }
            case MessageType.PlayerEntered:
                {
                    int actor = reader.ReadInt();
                    string nick = reader.ReadString();
                    string userId = reader.ReadString();
                    var properties = reader.ReadTable();
                    bool inactive = reader.ReadBool();
                    bool existing = reader.ReadBool();
                    return () => OnPlayerEntered(actor, nick, userId, properties, inactive, existing);
                }
            case MessageType.PlayerLeft:
                {
                    int actor = reader.ReadInt();
                    bool inactive = reader.ReadBool();
                    return () =>
                    {
                        if (CurrentRoom?.GetPlayer(actor) is not { } player) return;
                        // Taken before the change, to compare with afterwards. With actors 1, 2
                        // and 3, the departure of 1 makes 2 the manager and raises ManagerChanged;
                        // the departure of 3 raises nothing more.
                        var manager = CurrentRoom.Manager;
                        // An inactive player stays in the table, so its place can be taken back
                        // under the same actor number, but Manager and PlayerCount pass over it.
                        if (inactive) player.IsInactive = true;
                        else CurrentRoom.Players.Remove(actor);
                        PlayerLeft?.Invoke(player);
                        // The room is read again because a PlayerLeft handler may have changed it.
                        if (CurrentRoom?.Manager is { } now && now != manager) ManagerChanged?.Invoke(now);
                    };
                }
            case MessageType.RoomLeft:
                // Queued directly so that it runs before the action returned below, which the
                // caller queues after it.
                pending.Enqueue(() =>
                {
                    CurrentRoom = null;
                    joiningRoom = null;
                    ownViews.Clear();
                    State = ClientState.Ready;
                    // A new object instead of a changed one: whoever still holds the old room's
                    // player keeps its actor number, and the cloned table keeps later changes
                    // apart.
                    LocalPlayer = new NetPlayer(0, LocalPlayer.NickName, UserId, LocalPlayer.Properties.Clone(), isLocal: true);
                    RoomLeft?.Invoke();
                });
                // A callback of its own, so that a scene loaded on leaving hears it: the client is ready for matchmaking again.
                return () =>
                {
                    // Skipped if a RoomLeft handler has already moved the client on, for example
                    // into another join.
                    if (State == ClientState.Ready) Connected?.Invoke();
                };
            case MessageType.RoomPropertiesChanged:
                {
                    // The value is not needed, but it must be read to bring the reader to the
                    // table.
                    reader.ReadInt();
                    var change = reader.ReadTable();
                    return () =>
                    {
                        if (CurrentRoom is null) return;
                        // Merged before the event, so handlers see the new values in the room and
                        // receive just the changed keys.
                        CurrentRoom.Properties.Merge(change);
                        RoomPropertiesChanged?.Invoke(change);
                    };
                }
            case MessageType.PlayerPropertiesChanged:
                {
                    int actor = reader.ReadInt();
                    var change = reader.ReadTable();
                    return () =>
                    {
                        if (CurrentRoom?.GetPlayer(actor) is not { } player) return;
                        player.Properties.Merge(change);
                        PlayerPropertiesChanged?.Invoke(player, change);
                    };
                }
            case MessageType.NickNameChanged:
                {
                    int actor = reader.ReadInt();
                    string nick = reader.ReadString();
                    return () =>
                    {
                        if (CurrentRoom?.GetPlayer(actor) is { } player) player.NickName = nick;
                    };
                }
            case MessageType.RemoteCallEvent:
                {
                    int sender = reader.ReadInt();
                    string userId = reader.ReadString();
                    int viewId = reader.ReadInt();
                    string method = reader.ReadName();
                    var args = reader.ReadValues();
                    return () =>
                    {
                        if (CurrentRoom is null) return;
                        var player = CurrentRoom.GetPlayer(sender);
                        // An empty id on the wire means none was given; the id known from the
                        // player list is then used, if there is one. A call whose sender is no
                        // longer listed is still delivered, with a null player.
                        string? id = userId.Length > 0 ? userId : player?.UserId;
                        RemoteCallReceived?.Invoke(new RemoteCall(sender, id, player, viewId, method, args));
                    };
                }
            case MessageType.InstantiateEvent:
                {
                    // The reads run left to right, so the order of the record's parameters must
                    // match the wire.
                    var e = new NetInstantiation(reader.ReadInt(), reader.ReadInt(), reader.ReadName(), reader.ReadVector(), reader.ReadQuaternion(), reader.ReadValues());
                    return () =>
                    {
                        if (CurrentRoom is null) return;
                        if (e.OwnerActor == LocalPlayer.ActorNumber) ownViews.Add(e.ViewId); // objects of a place taken back
                        Instantiated?.Invoke(e);
                    };
                }
            case MessageType.DestroyEvent:
                {
                    int viewId = reader.ReadInt();
                    int by = reader.ReadInt();
                    return () =>
                    {
                        if (CurrentRoom is null) return;
                        ownViews.Remove(viewId);
                        Destroyed?.Invoke(viewId, by);
                    };
                }
            case MessageType.StreamEvent:
                {
                    int sender = reader.ReadInt();
                    // Unwrapped per sender in order of arrival, here and not in the action. The
                    // updates of one message share this one time.
                    double sent = streamClock.Unwrap(sender, reader.ReadShort());
                    int count = reader.ReadCount(ProtocolLimits.MaxStreamEntries);
                    var updates = new StreamUpdate[count];
                    for (int i = 0; i < count; i++) updates[i] = new StreamUpdate(sender, reader.ReadInt(), reader.ReadValues(32), sent);
                    return () =>
                    {
                        if (CurrentRoom is null) return;
                        foreach (var u in updates) StreamReceived?.Invoke(u);
                    };
                }
            case MessageType.HandOver:
                {
                    bool create = reader.ReadBool();
                    string room = reader.ReadName();
                    string address = reader.ReadString(256);
                    int port = reader.ReadInt();
                    string token = reader.ReadString(64);
                    // Rejected here as malformed; a port outside the valid range would otherwise
                    // make the IPEndPoint constructor throw later, in OnHandOver.
                    if (port is < 1 or > 65535) throw new WireFormatException("Bad port in a hand-over.");
                    return () => OnHandOver(create, room, address, port, token);
                }
            case MessageType.OperationFailed:
                {
                    var request = (MessageType)reader.ReadByte();
                    short code = reader.ReadShort();
                    string message = reader.ReadString();
                    return () =>
                    {
                        // A refused leave must not keep the client in Leaving; other refusals are
                        // logged and reported without touching State.
                        if (request == MessageType.LeaveRoom && State == ClientState.Leaving) State = ClientState.Ready;
                        log($"The server refused {request}: {message}");
                        OperationFailed?.Invoke(request, code, message);
                    };
                }
            default:
                throw new WireFormatException($"Unknown message type {(byte)type}.");
        }
    }

    /// <summary>
    /// Serves two cases: the players already there when this client enters, who complete the room
    /// without an event each, and players who arrive later, who raise PlayerEntered.
    /// </summary>
    private void OnPlayerEntered(int actor, string nick, string userId, PropertyTable properties, bool inactive, bool existing)
    {
        if (existing)
        {
            if (joiningRoom is not { } room) return;
            bool isLocal = actor == LocalPlayer.ActorNumber;
            // The local player keeps its object, so references to LocalPlayer stay valid, and
            // takes over the properties the server holds for it.
            var player = isLocal ? LocalPlayer : new NetPlayer(actor, nick, userId.Length > 0 ? userId : null, properties, isLocal: false);
            if (isLocal) player.Properties = properties;
            player.IsInactive = inactive;
            room.Players[actor] = player;
            // With 3 announced, the first two players leave the count at 2 and 1 and return here;
            // the third brings it to 0 and the room becomes current.
            if (--existingPlayersToCome > 0) return;
            joiningRoom = null;
            CurrentRoom = room;
            // Read before State is overwritten. A place taken back goes to OnPlaceTakenBack in
            // place of the RoomEntered event.
            bool takenBack = State == ClientState.Reconnecting;
            State = ClientState.InRoom;
            if (takenBack) OnPlaceTakenBack();
            else RoomEntered?.Invoke();
            return;
        }
        if (CurrentRoom is null) return;
        // A number already in the table is a player returning to its place. Its object is updated,
        // not replaced, so references to it stay valid.
        if (CurrentRoom.GetPlayer(actor) is { } back)
        {
            back.IsInactive = inactive;
            back.NickName = nick;
            PlayerEntered?.Invoke(back);
            return;
        }
        var entered = new NetPlayer(actor, nick, userId.Length > 0 ? userId : null, properties, isLocal: false) { IsInactive = inactive };
        CurrentRoom.Players[actor] = entered;
        PlayerEntered?.Invoke(entered);
    }
}
