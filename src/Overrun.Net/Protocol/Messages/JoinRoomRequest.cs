namespace Overrun.Net.Protocol.Messages;

/// <summary>Asks to enter a room by name, with the player's properties.</summary>
public readonly record struct JoinRoomRequest(string Room, PropertyTable PlayerProperties) : IWireMessage<JoinRoomRequest>
{
    public static MessageType Type => MessageType.JoinRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteName(Room);
        w.WriteTable(PlayerProperties);
    }

    public static JoinRoomRequest ReadBody(WireReader r) => new(
        r.ReadName(),
        r.ReadTable());
}
