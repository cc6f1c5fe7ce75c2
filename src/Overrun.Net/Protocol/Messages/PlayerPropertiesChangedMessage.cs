/*
 * Carries an actor number, then a table of changes in which, under PropertyTable.Merge, a null
 * value removes its key.
 */
namespace Overrun.Net.Protocol.Messages;

/// <summary>A player's properties changed.</summary>
public readonly record struct PlayerPropertiesChangedMessage(int Actor, PropertyTable Change) : IWireMessage<PlayerPropertiesChangedMessage>
{
    public static MessageType Type => MessageType.PlayerPropertiesChanged;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(Actor);
        w.WriteTable(Change);
    }

    /// <summary>
    /// Reads run left to right, matching WriteBody.
    /// </summary>
    public static PlayerPropertiesChangedMessage ReadBody(WireReader r) => new(
        r.ReadInt(),
        r.ReadTable());
}
