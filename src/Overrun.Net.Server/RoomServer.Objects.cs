using LiteNetLib;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>Walks the view ids of a stream's entries without a reader of its own per message.</summary>
    private readonly WireReader streamEntries = new();

    private void HandleRemoteCall(ClientConnection conn, in RemoteCallRequest call)
    {
        int viewId = call.ViewId;
        if (conn.Room is not { } room || conn.Actor is not { } actor) return; // a call racing a leave is dropped
        bool isSceneView = viewId < ViewIdsPerActor;
        if (!isSceneView && !room.Objects.ContainsKey(viewId)) return; // its object is gone
        bool buffered = call.Target is RemoteTarget.AllBuffered or RemoteTarget.OthersBuffered;
        int scoringTeam = 0;
        if (room.Match is not null && !AcceptMatchCall(conn, room, actor, call, out scoringTeam)) return;
        if (room.Coop is not null && !AcceptCoopCall(conn, room, actor, call)) return;
        if (buffered && room.BufferedBytesOf(actor.ActorNumber) >= ProtocolLimits.MaxBufferedBytesPerActor)
        {
            SendOperationFailed(conn, MessageType.RemoteCall, ErrorCode.InvalidOperation, $"This player's share of the room's replay buffer is full; \"{call.Method.ToName()}\" was not sent.");
            return;
        }

        // The method name and the arguments travel on as they came, checked but not decoded.
        writer.Reset();
        RemoteCallEventMessage.WriteRelayed(writer, actor.ActorNumber, room.Options.PublishUserIds ? actor.UserId : "", call);
        // The sender runs "all" calls itself at once, so the server relays every call to the others only.
        SendToRoom(room, writer, except: conn);
        if (buffered) room.AddBuffered(new BufferedEvent(viewId, actor.ActorNumber, isInstantiation: false, writer.ToArray()));
        if (scoringTeam != 0) ScoreKill(room, scoringTeam);
    }

    private void HandleInstantiate(ClientConnection conn, in InstantiateRequest request)
    {
        int viewId = request.ViewId;
        if (conn.Room is not { } room || conn.Actor is not { } actor) { SendOperationFailed(conn, MessageType.Instantiate, ErrorCode.InvalidOperation, "Not in a room."); return; }
        if (viewId / ViewIdsPerActor != actor.ActorNumber || viewId % ViewIdsPerActor == 0)
        {
            SendOperationFailed(conn, MessageType.Instantiate, ErrorCode.InvalidArgument, $"View id {viewId} is not in the range of actor {actor.ActorNumber}.");
            return;
        }
        if (room.Objects.ContainsKey(viewId)) { SendOperationFailed(conn, MessageType.Instantiate, ErrorCode.InvalidArgument, $"View id {viewId} is in use."); return; }
        if (room.CountObjectsOf(actor.ActorNumber) >= ProtocolLimits.MaxObjectsPerActor || room.BufferedBytesOf(actor.ActorNumber) >= ProtocolLimits.MaxBufferedBytesPerActor)
        {
            SendOperationFailed(conn, MessageType.Instantiate, ErrorCode.InvalidOperation, $"No room for another object of actor {actor.ActorNumber}.");
            return;
        }
        room.AddObject(viewId, actor.ActorNumber);
        NoteSoldier(room, actor, viewId, request.Template);
        NoteCoopSoldier(room, viewId, actor.ActorNumber, request.Template);
        writer.Reset();
        InstantiateEventMessage.WriteRelayed(writer, actor.ActorNumber, request);
        SendToRoom(room, writer, except: conn);
        room.AddBuffered(new BufferedEvent(viewId, actor.ActorNumber, isInstantiation: true, writer.ToArray()));
    }

    private void HandleDestroy(ClientConnection conn, DestroyRequest request)
    {
        int viewId = request.ViewId;
        if (conn.Room is not { } room || conn.Actor is not { } actor) return;
        if (!room.Objects.TryGetValue(viewId, out int owner)) return; // already gone
        if (owner != actor.ActorNumber)
        {
            SendOperationFailed(conn, MessageType.Destroy, ErrorCode.NotOwner, $"Only its owner (actor {owner}) can destroy view {viewId}.");
            return;
        }
        RemoveObject(room, viewId);
        SendToRoom(room, Message(new DestroyEventMessage(viewId, actor.ActorNumber)), except: conn);
    }

    /// <summary>Forgets an object with its instantiation and every buffered call made on it.</summary>
    private static void RemoveObject(ServerRoom room, int viewId)
    {
        room.RemoveObject(viewId);
        room.Match?.Soldiers.Remove(viewId);
        room.Coop?.Soldiers.Remove(viewId);
        room.RemoveBuffered(e => e.ViewId == viewId);
    }

    private void HandleStream(ClientConnection conn, in StreamRequest stream)
    {
        // Dropped quietly: a stream racing a leave, or for an object that just vanished or changed hands.
        if (conn.Room is not { } room || conn.Actor is not { } actor) return;
        foreach (int viewId in stream.ViewIds(streamEntries))
        {
            // Objects placed in the scene stream from the room's scene owner; networked ones from their owners.
            bool owned = viewId < ViewIdsPerActor
                ? viewId > 0 && actor.ActorNumber == room.SceneOwnerActor
                : room.Objects.TryGetValue(viewId, out int owner) && owner == actor.ActorNumber;
            if (!owned) return;
        }
        NoteCoopStream(room, actor.ActorNumber);
        writer.Reset();
        StreamEventMessage.WriteRelayed(writer, actor.ActorNumber, stream);
        SendToRoom(room, writer, except: conn, DeliveryMethod.Sequenced);
    }
}
