namespace Overrun.Net.Protocol.Messages;

/// <summary>A networked object was destroyed, by its owner or by the server's clean-up (actor 0).</summary>
public readonly record struct DestroyEventMessage(int ViewId, int By) : IWireMessage<DestroyEventMessage>
{
    public static MessageType Type => MessageType.DestroyEvent;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ViewId);
        w.WriteInt(By);
    }

    public static DestroyEventMessage ReadBody(WireReader r) => new(
        r.ReadInt(),
        r.ReadInt());
}
