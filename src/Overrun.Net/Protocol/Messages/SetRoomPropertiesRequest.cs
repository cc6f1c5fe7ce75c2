namespace Overrun.Net.Protocol.Messages;

/// <summary>Changes room properties (null removes a key); with expected values, only if those still hold.</summary>
public readonly record struct SetRoomPropertiesRequest(PropertyTable Change, PropertyTable? Expected) : IWireMessage<SetRoomPropertiesRequest>
{
    public static MessageType Type => MessageType.SetRoomProperties;

    public void WriteBody(WireWriter w)
    {
        w.WriteTable(Change);
        w.WriteOptionalTable(Expected);
    }

    public static SetRoomPropertiesRequest ReadBody(WireReader r) => new(
        r.ReadTable(),
        r.ReadOptionalTable());
}
