/*
 * Names the object to destroy by view id alone; the body holds no sender, whereas
 * DestroyEventMessage also carries who destroyed it.
 */
namespace Overrun.Net.Protocol.Messages;

/// <summary>Destroys a networked object of the sender.</summary>
public readonly record struct DestroyRequest(int ViewId) : IWireMessage<DestroyRequest>
{
    public static MessageType Type => MessageType.Destroy;

    public void WriteBody(WireWriter w)
    {
        w.WriteInt(ViewId);
    }

    public static DestroyRequest ReadBody(WireReader r) => new(r.ReadInt());
}
