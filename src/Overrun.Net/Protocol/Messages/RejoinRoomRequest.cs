namespace Overrun.Net.Protocol.Messages;

/// <summary>Takes back a place in a room, proven by the secret the server gave that place.</summary>
public readonly record struct RejoinRoomRequest(string Room, string Token, bool KeepObjects) : IWireMessage<RejoinRoomRequest>
{
    public static MessageType Type => MessageType.RejoinRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteName(Room);
        w.WriteString(Token, 64);
        w.WriteBool(KeepObjects);
    }

    public static RejoinRoomRequest ReadBody(WireReader r) => new(
        r.ReadName(),
        r.ReadString(64),
        r.ReadBool());
}
