namespace Overrun.Net.Protocol.Messages;

/// <summary>The player's nick name changes, in the room too.</summary>
public readonly record struct SetNickNameRequest(string NickName) : IWireMessage<SetNickNameRequest>
{
    public static MessageType Type => MessageType.SetNickName;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(NickName, ProtocolLimits.MaxNameLength * 4);
    }

    public static SetNickNameRequest ReadBody(WireReader r) => new(r.ReadNickName());
}
