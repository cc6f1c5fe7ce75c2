namespace Overrun.Net.Protocol.Messages;

/// <summary>The room is (or is to be made) on another server: create or join, the room, that server's address and port, and a one-time seat reservation.</summary>
public readonly record struct HandOverMessage(bool Create, string Room, string Address, int Port, string Token) : IWireMessage<HandOverMessage>
{
    public static MessageType Type => MessageType.HandOver;

    public void WriteBody(WireWriter w)
    {
        w.WriteBool(Create);
        w.WriteName(Room);
        w.WriteString(Address, 256);
        w.WriteInt(Port);
        w.WriteString(Token, 64);
    }

    public static HandOverMessage ReadBody(WireReader r)
    {
        var m = new HandOverMessage(r.ReadBool(), r.ReadName(), r.ReadString(256), r.ReadInt(), r.ReadString(64));
        if (m.Port is < 1 or > 65535) throw new WireFormatException("Bad port in a hand-over.");
        return m;
    }
}
