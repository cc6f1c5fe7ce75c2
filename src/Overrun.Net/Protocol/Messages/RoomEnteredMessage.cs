namespace Overrun.Net.Protocol.Messages;

/// <summary>
/// The room is entered: its name, options and properties, the entrant's actor number, the
/// application's rooms and players, how many players follow (each as an existing
/// <see cref="PlayerEnteredMessage"/>), the entrant's user id and the secret of its place.
/// </summary>
public readonly record struct RoomEnteredMessage(string Room, RoomOptions Options, PropertyTable Properties, int Actor, int Rooms, int Players, int PlayerCount, string UserId, string RejoinToken)
    : IWireMessage<RoomEnteredMessage>
{
    public static MessageType Type => MessageType.RoomEntered;

    public void WriteBody(WireWriter w)
    {
        w.WriteName(Room);
        // The custom properties travel once, as the room's properties.
        Options.Write(w, withCustomProperties: false);
        w.WriteTable(Properties);
        w.WriteInt(Actor);
        w.WriteCount(Rooms);
        w.WriteCount(Players);
        w.WriteCount(PlayerCount);
        w.WriteString(UserId);
        w.WriteString(RejoinToken, 64);
    }

    public static RoomEnteredMessage ReadBody(WireReader r) => new(
        r.ReadName(),
        RoomOptions.Read(r),
        r.ReadTable(),
        r.ReadInt(),
        r.ReadCount(int.MaxValue),
        r.ReadCount(int.MaxValue),
        r.ReadCount(ProtocolLimits.MaxPlayersPerRoom),
        r.ReadString(),
        r.ReadString(64));
}
