namespace Overrun.Net.Protocol.Messages;

/// <summary>A room could not be joined or taken back: the code and what went wrong.</summary>
public readonly record struct JoinFailedMessage(short Code, string Message) : IWireMessage<JoinFailedMessage>
{
    public static MessageType Type => MessageType.JoinFailed;

    public void WriteBody(WireWriter w)
    {
        w.WriteShort(Code);
        w.WriteString(Message);
    }

    public static JoinFailedMessage ReadBody(WireReader r) => new(
        r.ReadShort(),
        r.ReadString());
}
