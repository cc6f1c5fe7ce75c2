namespace Overrun.Net.Protocol.Messages;

/// <summary>A player left the room; an inactive one keeps its place.</summary>
public readonly record struct PlayerLeftMessage(int Actor, bool Inactive) : IWireMessage<PlayerLeftMessage>
{
    public static MessageType Type => MessageType.PlayerLeft;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteBool(Inactive);
    }

    public static PlayerLeftMessage ReadBody(WireReader r) => new(
        r.ReadInt(),
        r.ReadBool());
}
