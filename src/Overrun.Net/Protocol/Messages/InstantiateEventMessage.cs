namespace Overrun.Net.Protocol.Messages;

/// <summary>A networked object was created: its owner, view id, template, pose and creation data.</summary>
public readonly record struct InstantiateEventMessage(int Owner, int ViewId, string Template, NetVector3 Position, NetQuaternion Rotation, object?[] Data) : IWireMessage<InstantiateEventMessage>
{
    public static MessageType Type => MessageType.InstantiateEvent;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Owner);
        w.WriteInt(ViewId);
        w.WriteName(Template);
        w.WriteVector(Position);
        w.WriteQuaternion(Rotation);
        w.WriteValues(Data);
    }

    /// <summary>Writes the whole message as the server relays a creation: the request's data as it came.</summary>
    public static void WriteRelayed(WireWriter w, int owner, in InstantiateRequest request)
    {
        w.WriteByte((byte)Type);
        w.WriteInt(owner);
        w.WriteInt(request.ViewId);
        w.WriteName(request.Template);
        w.WriteVector(request.Position);
        w.WriteQuaternion(request.Rotation);
        w.WriteSlice(request.Data);
    }

    public static InstantiateEventMessage ReadBody(WireReader r) =>
        new(r.ReadInt(), r.ReadInt(), r.ReadName(), r.ReadVector(), r.ReadQuaternion(), r.ReadValues());
}
