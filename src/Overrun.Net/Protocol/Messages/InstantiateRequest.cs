namespace Overrun.Net.Protocol.Messages;

/// <summary>Creates a networked object of the sender: its view id, template, pose and creation data, which the server relays unchanged.</summary>
public readonly record struct InstantiateRequest(int ViewId, string Template, NetVector3 Position, NetQuaternion Rotation, WireSlice Data) : IWireMessage<InstantiateRequest>
{
    public static MessageType Type => MessageType.Instantiate;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteName(Template);
        w.WriteVector(Position);
        w.WriteQuaternion(Rotation);
        w.WriteSlice(Data);
    }

    /// <summary>Writes the whole message as its sender makes it, from the data's values.</summary>
    public static void Write(WireWriter w, int viewId, string template, NetVector3 position, NetQuaternion rotation, IReadOnlyList<object?> data)
    {
        w.WriteByte((byte)Type);
        w.WriteInt(viewId);
        w.WriteName(template);
        w.WriteVector(position);
        w.WriteQuaternion(rotation);
        w.WriteValues(data);
    }

    public static InstantiateRequest ReadBody(WireReader r) =>
        new(r.ReadInt(), r.ReadName(), r.ReadVector(), r.ReadQuaternion(), WireSlice.ReadValues(r));
}
