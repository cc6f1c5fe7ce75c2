namespace Overrun.Net.Protocol.Messages;

/// <summary>
/// A remote call on a networked object: its view id, the method, who receives it and the
/// arguments. The server checks the method and the arguments and relays their bytes unchanged.
/// </summary>
public readonly record struct RemoteCallRequest(int ViewId, WireSlice Method, RemoteTarget Target, WireSlice Arguments) : IWireMessage<RemoteCallRequest>
{
    public static MessageType Type => MessageType.RemoteCall;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteSlice(Method);
        w.WriteByte((byte)Target);
        w.WriteSlice(Arguments);
    }

    /// <summary>Writes the whole message as its sender makes it, from the method's name and the argument values.</summary>
    public static void Write(WireWriter w, int viewId, string method, RemoteTarget target, IReadOnlyList<object?> arguments)
    {
        w.WriteByte((byte)Type);
        w.WriteInt(viewId);
        w.WriteName(method);
        w.WriteByte((byte)target);
        w.WriteValues(arguments);
    }

    public static RemoteCallRequest ReadBody(WireReader r)
    {
        int viewId = r.ReadInt();
        var method = WireSlice.ReadName(r);
        var target = (RemoteTarget)r.ReadByte();
        if (target > RemoteTarget.OthersBuffered) throw new WireFormatException($"Unknown remote-call target {(byte)target}.");
        var arguments = WireSlice.ReadValues(r);
        if (viewId <= 0) throw new WireFormatException($"View id {viewId}.");
        return new RemoteCallRequest(viewId, method, target, arguments);
    }
}
