/*
 * Carries no data: the type byte alone is the message, so the body writes and reads nothing.
 */
namespace Overrun.Net.Protocol.Messages;

/// <summary>The sender has left its room.</summary>
public readonly record struct RoomLeftMessage : IWireMessage<RoomLeftMessage>
{
    public static MessageType Type => MessageType.RoomLeft;

    public void WriteBody(WireWriter w) { }

    public static RoomLeftMessage ReadBody(WireReader r) => default;
}
