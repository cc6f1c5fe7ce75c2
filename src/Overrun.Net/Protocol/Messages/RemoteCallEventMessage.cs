namespace Overrun.Net.Protocol.Messages;

/// <summary>A remote call relayed to a room's member: the sender (with its user id where the room publishes them), the object, the method, the arguments.</summary>
public readonly record struct RemoteCallEventMessage(int Sender, string UserId, int ViewId, string Method, object?[] Arguments) : IWireMessage<RemoteCallEventMessage>
{
    public static MessageType Type => MessageType.RemoteCallEvent;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Sender);
        w.WriteString(UserId);
        w.WriteInt(ViewId);
        w.WriteName(Method);
        w.WriteValues(Arguments);
    }

    /// <summary>Writes the whole message as the server relays a call: the request's method and arguments as they came.</summary>
    public static void WriteRelayed(WireWriter w, int sender, string userId, in RemoteCallRequest call)
    {
        w.WriteByte((byte)Type);
        w.WriteInt(sender);
        w.WriteString(userId);
        w.WriteInt(call.ViewId);
        w.WriteSlice(call.Method);
        w.WriteSlice(call.Arguments);
    }

    public static RemoteCallEventMessage ReadBody(WireReader r) => new(r.ReadInt(), r.ReadString(), r.ReadInt(), r.ReadName(), r.ReadValues());
}
