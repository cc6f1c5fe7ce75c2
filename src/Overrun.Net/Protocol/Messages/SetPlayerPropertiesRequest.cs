namespace Overrun.Net.Protocol.Messages;

/// <summary>Changes the sender's player properties (null removes a key).</summary>
public readonly record struct SetPlayerPropertiesRequest(PropertyTable Change) : IWireMessage<SetPlayerPropertiesRequest>
{
    public static MessageType Type => MessageType.SetPlayerProperties;

    public void WriteBody(WireWriter w)
    {
        w.WriteTable(Change);
    }

    public static SetPlayerPropertiesRequest ReadBody(WireReader r) => new(r.ReadTable());
}
