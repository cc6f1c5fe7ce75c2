namespace Overrun.Net.Protocol.Messages;

/// <summary>Room properties changed, by an actor or by the server itself (actor 0).</summary>
public readonly record struct RoomPropertiesChangedMessage(int Actor, PropertyTable Change) : IWireMessage<RoomPropertiesChangedMessage>
{
    public static MessageType Type => MessageType.RoomPropertiesChanged;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteTable(Change);
    }

    public static RoomPropertiesChangedMessage ReadBody(WireReader r) => new(
        r.ReadInt(),
        r.ReadTable());
}
