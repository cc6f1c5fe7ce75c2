/*
 * Pairs an actor number with that player's new nick name, number first.
 */
namespace Overrun.Net.Protocol.Messages;

/// <summary>A player of the room changed its nick name.</summary>
public readonly record struct NickNameChangedMessage(int Actor, string NickName) : IWireMessage<NickNameChangedMessage>
{
    public static MessageType Type => MessageType.NickNameChanged;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteString(NickName);
    }

    /// <summary>
    /// Reads in WriteBody's order; swapping them would take the name's bytes for the actor number.
    /// </summary>
    public static NickNameChangedMessage ReadBody(WireReader r) => new(
        r.ReadInt(),
        r.ReadString());
}
