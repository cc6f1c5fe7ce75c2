namespace Overrun.Net.Protocol.Messages;

/// <summary>Asks to create and enter a room: its name and options, and the creator's player properties.</summary>
public readonly record struct CreateRoomRequest(string Room, RoomOptions Options, PropertyTable PlayerProperties) : IWireMessage<CreateRoomRequest>
{
    public static MessageType Type => MessageType.CreateRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteName(Room);
        Options.Write(w);
        w.WriteTable(PlayerProperties);
    }

    public static CreateRoomRequest ReadBody(WireReader r) => new(r.ReadName(), RoomOptions.Read(r), r.ReadTable());
}
