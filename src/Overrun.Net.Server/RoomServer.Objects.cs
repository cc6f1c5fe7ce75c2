using LiteNetLib;
using Overrun.Net.Protocol;

namespace Overrun.Net.Server;

public sealed partial class RoomServer
{
    private void HandleRemoteCall(ClientConnection conn)
    {
        int viewId = reader.ReadInt();
        int methodStart = reader.Position;
        reader.SkipName();
        int methodEnd = reader.Position;
        var target = (RemoteTarget)reader.ReadByte();
        if (target > RemoteTarget.OthersBuffered) throw new WireFormatException($"Unknown remote-call target {(byte)target}.");
        int argsStart = reader.Position;
        reader.SkipValues();
        int argsEnd = reader.Position;
        reader.ExpectEnd();
        if (viewId <= 0) throw new WireFormatException($"View id {viewId}.");
        if (conn.Room is not { } room || conn.Actor is not { } actor) return; // a call racing a leave is dropped
        bool isSceneView = viewId < ViewIdsPerActor;
        if (!isSceneView && !room.Objects.ContainsKey(viewId)) return; // its object is gone
        bool buffered = target is RemoteTarget.AllBuffered or RemoteTarget.OthersBuffered;
        int scoringTeam = 0;
        if (room.Match is not null && !AcceptMatchCall(conn, room, actor, viewId, new WireReader(reader.Data[methodStart..methodEnd]).ReadName(), target, reader.Data, argsStart, argsEnd, out scoringTeam)) return;
        if (buffered && room.BufferedBytesOf(actor.ActorNumber) >= ProtocolLimits.MaxBufferedBytesPerActor)
        {
            string method = new WireReader(reader.Data[methodStart..methodEnd]).ReadName();
            SendOperationFailed(conn, MessageType.RemoteCall, ErrorCode.InvalidOperation, $"This player's share of the room's replay buffer is full; \"{method}\" was not sent.");
            return;
        }

        // The method name and the arguments travel on as they came, checked but not decoded.
        var data = reader.Data;
        var w = Begin(MessageType.RemoteCallEvent);
        w.WriteInt(actor.ActorNumber);
        w.WriteString(room.Options.PublishUserIds ? actor.UserId : "");
        w.WriteInt(viewId);
        w.WriteRaw(data.AsSpan(methodStart, methodEnd - methodStart));
        w.WriteRaw(data.AsSpan(argsStart, argsEnd - argsStart));
        // The sender runs "all" calls itself at once, so the server relays every call to the others only.
        SendToRoom(room, w, except: conn);
        if (buffered) room.AddBuffered(new BufferedEvent(viewId, actor.ActorNumber, isInstantiation: false, w.ToArray()));
        if (scoringTeam != 0) ScoreKill(room, scoringTeam);
    }

    private void HandleInstantiate(ClientConnection conn)
    {
        int viewId = reader.ReadInt();
        string template = reader.ReadName();
        var position = reader.ReadVector();
        var rotation = reader.ReadQuaternion();
        int dataStart = reader.Position;
        reader.SkipValues();
        int dataEnd = reader.Position;
        reader.ExpectEnd();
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
        NoteSoldier(room, viewId, actor.ActorNumber, template);
        var w = Begin(MessageType.InstantiateEvent);
        w.WriteInt(actor.ActorNumber);
        w.WriteInt(viewId);
        w.WriteName(template);
        w.WriteVector(position);
        w.WriteQuaternion(rotation);
        w.WriteRaw(reader.Data.AsSpan(dataStart, dataEnd - dataStart));
        SendToRoom(room, w, except: conn);
        room.AddBuffered(new BufferedEvent(viewId, actor.ActorNumber, isInstantiation: true, w.ToArray()));
    }

    private void HandleDestroy(ClientConnection conn)
    {
        int viewId = reader.ReadInt();
        reader.ExpectEnd();
        if (conn.Room is not { } room || conn.Actor is not { } actor) return;
        if (!room.Objects.TryGetValue(viewId, out int owner)) return; // already gone
        if (owner != actor.ActorNumber)
        {
            SendOperationFailed(conn, MessageType.Destroy, ErrorCode.NotOwner, $"Only its owner (actor {owner}) can destroy view {viewId}.");
            return;
        }
        RemoveObject(room, viewId);
        var w = Begin(MessageType.DestroyEvent);
        w.WriteInt(viewId);
        w.WriteInt(actor.ActorNumber);
        SendToRoom(room, w, except: conn);
    }

    /// <summary>Forgets an object with its instantiation and every buffered call made on it.</summary>
    private static void RemoveObject(ServerRoom room, int viewId)
    {
        room.RemoveObject(viewId);
        room.Match?.Soldiers.Remove(viewId);
        room.RemoveBuffered(e => e.ViewId == viewId);
    }

    private void HandleStream(ClientConnection conn)
    {
        if (reader.Remaining > ProtocolLimits.MaxUnreliableBytes) throw new WireFormatException("Stream message larger than one datagram.");
        short sendTime = reader.ReadShort();
        int count = reader.ReadCount(ProtocolLimits.MaxStreamEntries);
        int start = reader.Position;
        var room = conn.Room;
        var actor = conn.Actor;
        bool allOwned = room is not null && actor is not null;
        for (int i = 0; i < count; i++)
        {
            int viewId = reader.ReadInt();
            reader.SkipValues(32);
            if (!allOwned) continue;
            // Objects placed in the scene stream from the room's managing client; networked ones from their owners.
            allOwned = viewId < ViewIdsPerActor
                ? viewId > 0 && actor!.ActorNumber == room!.ManagerActor
                : room!.Objects.TryGetValue(viewId, out int owner) && owner == actor!.ActorNumber;
        }
        int end = reader.Position;
        reader.ExpectEnd();
        // Dropped quietly: a stream racing a leave, or for an object that just vanished or changed hands.
        if (!allOwned || room is null || actor is null) return;
        var w = Begin(MessageType.StreamEvent);
        w.WriteInt(actor.ActorNumber);
        w.WriteShort(sendTime);
        w.WriteCount(count);
        w.WriteRaw(reader.Data.AsSpan(start, end - start));
        SendToRoom(room, w, except: conn, DeliveryMethod.Sequenced);
    }
}
