namespace Overrun.Net.Protocol.Messages;

/// <summary>The server refused a request that has no failure message of its own: which request, the code and what went wrong.</summary>
public readonly record struct OperationFailedMessage(MessageType Request, short Code, string Message) : IWireMessage<OperationFailedMessage>
{
    public static MessageType Type => MessageType.OperationFailed;

    public void WriteBody(WireWriter w)
    {
        w.WriteByte((byte)Request);
        w.WriteShort(Code);
        w.WriteString(Message);
    }

    public static OperationFailedMessage ReadBody(WireReader r) => new((MessageType)r.ReadByte(), r.ReadShort(), r.ReadString());
}
