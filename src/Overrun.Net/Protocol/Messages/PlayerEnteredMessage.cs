namespace Overrun.Net.Protocol.Messages;

/// <summary>A player of the room: one already in it (<see cref="Existing"/>, part of the room's state sent on entering) or one who just came.</summary>
public readonly record struct PlayerEnteredMessage(int Actor, string NickName, string UserId, PropertyTable Properties, bool Inactive, bool Existing) : IWireMessage<PlayerEnteredMessage>
{
    public static MessageType Type => MessageType.PlayerEntered;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteString(NickName);
        w.WriteString(UserId);
        w.WriteTable(Properties);
        w.WriteBool(Inactive);
        w.WriteBool(Existing);
    }

    public static PlayerEnteredMessage ReadBody(WireReader r) => new(
        r.ReadInt(),
        r.ReadString(),
        r.ReadString(),
        r.ReadTable(),
        r.ReadBool(),
        r.ReadBool());
}
