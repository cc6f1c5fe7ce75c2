namespace Overrun.Net.Protocol.Messages;

/// <summary>
/// Takes the seat a hand-over reserved on this server: the reservation's token, the user id it was
/// given to, create or join, the room (with its options for a create) and the player properties.
/// </summary>
public readonly record struct ClaimSeatRequest(string Token, string UserId, bool Create, string Room, RoomOptions? Options, PropertyTable PlayerProperties) : IWireMessage<ClaimSeatRequest>
{
    public static MessageType Type => MessageType.ClaimSeat;

    public void WriteBody(WireWriter w)
    {
        w.WriteString(Token, 64);
        w.WriteString(UserId, 64);
        w.WriteBool(Create);
        w.WriteName(Room);
        if (Create) (Options ?? new RoomOptions()).Write(w);
        w.WriteTable(PlayerProperties);
    }

    public static ClaimSeatRequest ReadBody(WireReader r)
    {
        string token = r.ReadString(64);
        string userId = r.ReadString(64);
        bool create = r.ReadBool();
        string room = r.ReadName();
        var options = create ? RoomOptions.Read(r) : null;
        return new ClaimSeatRequest(token, userId, create, room, options, r.ReadTable());
    }
}
