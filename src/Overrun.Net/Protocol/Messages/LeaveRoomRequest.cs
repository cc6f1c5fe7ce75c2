namespace Overrun.Net.Protocol.Messages;

/// <summary>Leaves the room; an inactive leaver keeps its place for the room's player time to live.</summary>
public readonly record struct LeaveRoomRequest(bool BecomeInactive) : IWireMessage<LeaveRoomRequest>
{
    public static MessageType Type => MessageType.LeaveRoom;

    public void WriteBody(WireWriter w)
    {
        w.WriteBool(BecomeInactive);
    }

    public static LeaveRoomRequest ReadBody(WireReader r) => new(r.ReadBool());
}
