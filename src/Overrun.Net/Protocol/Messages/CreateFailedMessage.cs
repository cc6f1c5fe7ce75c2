namespace Overrun.Net.Protocol.Messages;

/// <summary>A room could not be created: the code and what went wrong.</summary>
public readonly record struct CreateFailedMessage(short Code, string Message) : IWireMessage<CreateFailedMessage>
{
    public static MessageType Type => MessageType.CreateFailed;

    public void WriteBody(WireWriter w)
    {
        w.WriteShort(Code);
        w.WriteString(Message);
    }

    public static CreateFailedMessage ReadBody(WireReader r) => new(
        r.ReadShort(),
        r.ReadString());
}
