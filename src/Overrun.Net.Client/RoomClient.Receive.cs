/*
 * Queues what the transport reports and turns it into state changes and callbacks. The two
 * transport handlers run inside the PollEvents call of Service and leave nearly all effects to
 * actions in pending, so a loss is applied after the messages decoded before it; only peer is
 * cleared at once. A queued message passes through Apply, which may hand it to the hand-over or
 * the reconnection before ApplyInSession. Entering a room spans several messages: OnRoomEntered
 * prepares joiningRoom, and OnPlayerEntered fills it and publishes it as CurrentRoom once the last
 * announced player has come.
 */
using LiteNetLib;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Client;

/// <summary>
/// Receiving: each transport message is read whole into its messages on arrival, and what they do
/// is applied later, in order, by <see cref="Service"/>. Where it is applied depends on where the
/// client is: a message over a hand-over's connection goes to the hand-over first, one that comes
/// while reconnecting to the reconnection, and everything else to the session.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>Largest message accepted from the server (room lists and snapshots may exceed a client's limit).</summary>
    private const int MaxServerMessageBytes = 64 * 1024;

    private void OnPeerDisconnected(NetPeer disconnected, DisconnectInfo info)
    {
        if (disconnected == handOverPeer)
        {
            string reason = info.Reason.ToString();
            // Checked again when the action runs: a refusal queued earlier may already have
            // abandoned this hand-over and raised its failure callback.
            pending.Enqueue(() => { if (handOverPeer == disconnected) OnHandOverLost(reason); });
            return;
        }
        if (disconnected != peer) return; // an older connection, already dealt with
        string detail = info.Reason.ToString();
        if (info.AdditionalData is { AvailableBytes: > 0 } data)
            detail = CloseReason.TryDecode(data.RawData, data.Position, data.AvailableBytes) ?? detail;
        // The cause decides what OnConnectionLost does. From a room, only Timeout and NetworkError
        // start reconnecting; during reconnection, Rejected and ServerDisconnect end it. A reason
        // not listed here, such as HostUnreachable, counts as NetworkError and so may lead to a
        // reconnection.
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => DisconnectCause.ConnectFailed,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.ConnectionRejected => DisconnectCause.Rejected,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerDisconnect,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientDisconnect,
            _ => DisconnectCause.NetworkError,
        };
        // Cleared before the queued action runs: Send drops messages from here on, and
        // StepReconnect starts a new connection only while peer is null.
        peer = null;
        pending.Enqueue(() =>
        {
            // True means the reconnection has taken over, or has given up and raised Disconnected
            // itself, so nothing may follow here.
            if (OnConnectionLost(cause, detail)) return;
            // Reset comes before the callback, because Connect refuses in a state other than
            // Disconnected and a handler may want to call it.
            ResetToDisconnected();
            log($"Disconnected from the room server: {cause} ({detail}).");
            Disconnected?.Invoke(cause, detail);
        });
    }

    private void OnNetworkReceive(NetPeer from, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        if (from != peer && (from != handOverPeer || handOverPeer is null)) return;
        // Settled on arrival and carried with the message, since CompleteHandOver turns
        // handOverPeer into peer and the same comparison could give another answer when the action
        // runs.
        bool overHandOver = from == handOverPeer;
        int size = packet.AvailableBytes;
        try
        {
            if (size == 0) throw new WireFormatException("Empty transport message.");
            // One transport message carries one or more messages, each after its length.
            byte[] data = packet.RawData;
            int at = packet.Position, end = packet.Position + size;
            // Walks the frame by position. If 10 bytes start at 4, end is 14; a length of 3 that
            // takes one byte itself moves at to 5, the message fills 5 to 7, and the next length
            // is read at 8.
            while (at < end)
            {
                reader.Reset(data, at, end - at);
                int length = reader.ReadCount(MaxServerMessageBytes);
                at = reader.Position;
                // The length is checked against the bytes left after the length field. A message
                // that is empty or runs past the frame makes the connection end, not just that
                // message.
                if (length == 0 || length > end - at) throw new WireFormatException($"Message of {length} bytes in a frame of {end - at}.");
                reader.Reset(data, at, length);
                // Decoded here and not in the queued action, because the packet is recycled after
                // this handler (AutoRecycle) and the one reader is reused for the next message.
                var message = ServerMessages.Read(reader);
                pending.Enqueue(() => Apply(message, overHandOver));
                // A callback of its own after leaving, so that a scene loaded on leaving hears it: the client is ready for matchmaking again.
                if (message is RoomLeftMessage) pending.Enqueue(() => { if (State == ClientState.Ready) Connected?.Invoke(); });
                at += length;
            }
        }
        catch (WireFormatException e)
        {
            log($"Malformed message from the room server ({e.Message}); disconnecting.");
            var old = peer;
            // Messages decoded before the malformed one are still applied first. This path does
            // not ask OnConnectionLost, so it never starts a reconnection, and the reset also
            // abandons a hand-over under way.
            pending.Enqueue(() =>
            {
                ResetToDisconnected();
                Disconnected?.Invoke(DisconnectCause.NetworkError, "Malformed message from the server: " + e.Message);
            });
            // Cleared before Disconnect, so that the disconnection event this causes matches no
            // current peer and Disconnected is not raised twice.
            peer = null;
            old?.Disconnect();
        }
    }

    private void Apply(object message, bool overHandOver)
    {
        // A false result lets the message go on: a room entered over the hand-over first swaps the
        // connections, then reaches OnRoomEntered like any other.
        if (overHandOver && ApplyOverHandOver(message)) return;
        if (State == ClientState.Reconnecting && ApplyWhileReconnecting(message)) return;
        ApplyInSession(message);
    }

    /// <summary>What a message does in the normal course of a connection: in the lobby, joining, in a room.</summary>
    private void ApplyInSession(object message)
    {
        switch (message)
        {
            case WelcomeMessage m:
                UserId = m.UserId;
                LocalPlayer.UserId = m.UserId;
                RoomsInUse = m.Rooms;
                PlayersOnline = m.Players;
                // Set before the callback, so that a handler of Connected can create or join a
                // room right away.
                State = ClientState.Ready;
                Connected?.Invoke();
                break;
            case LobbyEnteredMessage:
                InLobby = true;
                LobbyEntered?.Invoke();
                break;
            case RoomListMessage m:
                // LeaveLobby clears InLobby without waiting for the server, so lists still on
                // their way are dropped here.
                if (InLobby) RoomListUpdated?.Invoke(m.Rooms);
                break;
            case AppStatsMessage m:
                RoomsInUse = m.Rooms;
                PlayersOnline = m.Players;
                break;
            case CreateFailedMessage m:
                log($"Could not create the room: {m.Message}");
                if (State == ClientState.Joining) State = ClientState.Ready;
                CreateRoomFailed?.Invoke(m.Code, m.Message);
                break;
            case JoinFailedMessage m:
                log($"Could not join the room: {m.Message}");
                if (State == ClientState.Joining) State = ClientState.Ready;
                JoinRoomFailed?.Invoke(m.Code, m.Message);
                break;
            case RoomEnteredMessage m: OnRoomEntered(m); break;
            case PlayerEnteredMessage m: OnPlayerEntered(m); break;
            case PlayerLeftMessage m: OnPlayerLeft(m); break;
            case RoomLeftMessage:
                CurrentRoom = null;
                joiningRoom = null;
                ownViews.Clear();
                State = ClientState.Ready;
                // The old object was the entry of the room just left. A new one with actor number
                // 0 and a cloned table keeps later changes out of that room's entry.
                LocalPlayer = new NetPlayer(0, LocalPlayer.NickName, UserId, LocalPlayer.Properties.Clone(), isLocal: true);
                RoomLeft?.Invoke();
                break;
            case RoomPropertiesChangedMessage m:
                if (CurrentRoom is null) break;
                CurrentRoom.Properties.Merge(m.Change);
                RoomPropertiesChanged?.Invoke(m.Change);
                break;
            case PlayerPropertiesChangedMessage m:
                if (CurrentRoom?.GetPlayer(m.Actor) is not { } changed) break;
                changed.Properties.Merge(m.Change);
                PlayerPropertiesChanged?.Invoke(changed, m.Change);
                break;
            case NickNameChangedMessage m:
                if (CurrentRoom?.GetPlayer(m.Actor) is { } renamed) renamed.NickName = m.NickName;
                break;
            case RemoteCallEventMessage m:
                if (CurrentRoom is null) break;
                var sender = CurrentRoom.GetPlayer(m.Sender);
                // An empty user id falls back to that of the sender's entry in the room; it is
                // null when that actor is not known, and the call is raised all the same.
                string? id = m.UserId.Length > 0 ? m.UserId : sender?.UserId;
                RemoteCallReceived?.Invoke(new RemoteCall(m.Sender, id, sender, m.ViewId, m.Method, m.Arguments));
                break;
            case InstantiateEventMessage m:
                if (CurrentRoom is null) break;
                if (m.Owner == LocalPlayer.ActorNumber) ownViews.Add(m.ViewId); // objects of a place taken back
                Instantiated?.Invoke(new NetInstantiation(m.Owner, m.ViewId, m.Template, m.Position, m.Rotation, m.Data));
                break;
            case DestroyEventMessage m:
                if (CurrentRoom is null) break;
                ownViews.Remove(m.ViewId);
                Destroyed?.Invoke(m.ViewId, m.By);
                break;
            case StreamEventMessage m:
                {
                    double sent = streamClock.Unwrap(m.Sender, m.SendTime);
                    if (CurrentRoom is null) break;
                    foreach (var e in m.Entries) StreamReceived?.Invoke(new StreamUpdate(m.Sender, e.ViewId, e.Values, sent));
                    break;
                }
            case HandOverMessage m: OnHandOver(m.Create, m.Room, m.Address, m.Port, m.Token); break;
            case OperationFailedMessage m:
                if (m.Request == MessageType.LeaveRoom && State == ClientState.Leaving) State = ClientState.Ready;
                log($"The server refused {m.Request}: {m.Message}");
                OperationFailed?.Invoke(m.Request, m.Code, m.Message);
                break;
        }
    }

    private void OnRoomEntered(RoomEnteredMessage m)
    {
        streamClock.Clear(); // actor numbers are the new room's from here on
        InLobby = false;
        RoomsInUse = m.Rooms;
        PlayersOnline = m.Players;
        ownViews.Clear();
        // Compared before the rejoin fields are overwritten below. ownViews was just cleared, so
        // AllocateViewId cannot see ids the place's objects still hold; with indexes 1 to 3 used,
        // the count goes on at 4.
        bool samePlace = m.Room == rejoinRoom && m.Actor == rejoinActor;
        if (!samePlace) nextViewIndex = 1; // taking a place back keeps counting past the ids its objects hold
        rejoinRoom = m.Room;
        rejoinToken = m.RejoinToken;
        rejoinActor = m.Actor;
        UserId = m.UserId;
        LocalPlayer.UserId = m.UserId;
        LocalPlayer.ActorNumber = m.Actor;
        // Kept apart from CurrentRoom until its players have come, so changes and events that need
        // a current room do not act on a half-filled one.
        joiningRoom = new NetRoom(m.Room, m.Options, m.Properties);
        existingPlayersToCome = m.PlayerCount;
    }

    private void OnPlayerEntered(PlayerEnteredMessage m)
    {
        if (m.Existing)
        {
            if (joiningRoom is not { } room) return;
            bool isLocal = m.Actor == LocalPlayer.ActorNumber;
            // The local player keeps its object, which makes LocalPlayer and the room's entry one
            // and the same; only its property table is replaced by the room's.
            var player = isLocal ? LocalPlayer : new NetPlayer(m.Actor, m.NickName, m.UserId.Length > 0 ? m.UserId : null, m.Properties, isLocal: false);
            if (isLocal) player.Properties = m.Properties;
            player.IsInactive = m.Inactive;
            room.Players[m.Actor] = player;
            // With a PlayerCount of 3 the count goes 2, 1, 0, and the third player publishes the
            // room.
            if (--existingPlayersToCome > 0) return;
            joiningRoom = null;
            CurrentRoom = room;
            // Read before State changes, as it chooses between Reconnected and RoomEntered.
            bool takenBack = State == ClientState.Reconnecting;
            State = ClientState.InRoom;
            if (takenBack) OnPlaceTakenBack();
            else RoomEntered?.Invoke();
            return;
        }
        if (CurrentRoom is null) return;
        // An actor still listed is one coming back: its entry is updated in place, so references
        // the game holds to it stay valid.
        if (CurrentRoom.GetPlayer(m.Actor) is { } back)
        {
            back.IsInactive = m.Inactive;
            back.NickName = m.NickName;
            PlayerEntered?.Invoke(back);
            return;
        }
        var entered = new NetPlayer(m.Actor, m.NickName, m.UserId.Length > 0 ? m.UserId : null, m.Properties, isLocal: false) { IsInactive = m.Inactive };
        CurrentRoom.Players[m.Actor] = entered;
        PlayerEntered?.Invoke(entered);
    }

    private void OnPlayerLeft(PlayerLeftMessage m)
    {
        if (CurrentRoom?.GetPlayer(m.Actor) is not { } player) return;
        // Taken before the player is marked or removed, to tell afterwards whether the manager
        // changed.
        var manager = CurrentRoom.Manager;
        // An inactive player stays listed, which is how OnPlayerEntered recognises it on its
        // return.
        if (m.Inactive) player.IsInactive = true;
        else CurrentRoom.Players.Remove(m.Actor);
        PlayerLeft?.Invoke(player);
        // CurrentRoom is read anew because a PlayerLeft handler may have called Disconnect, which
        // sets it to null.
        if (CurrentRoom?.Manager is { } now && now != manager) ManagerChanged?.Invoke(now);
    }
}
