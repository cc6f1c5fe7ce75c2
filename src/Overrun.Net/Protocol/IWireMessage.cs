namespace Overrun.Net.Protocol;

/// <summary>
/// One message of the room service, written and read in one place so that both ends agree on its
/// bytes. A message travels as its <see cref="MessageType"/> byte, then its body.
/// </summary>
public interface IWireMessage<TSelf> where TSelf : struct, IWireMessage<TSelf>
{
    static abstract MessageType Type { get; }

    /// <summary>Writes everything after the type byte.</summary>
    void WriteBody(WireWriter w);

    /// <summary>
    /// Reads a body from untrusted bytes; anything that is not one throws <see cref="WireFormatException"/>.
    /// <see cref="WireReader.ReadMessage{T}"/> then checks that nothing follows it.
    /// </summary>
    static abstract TSelf ReadBody(WireReader r);
}
