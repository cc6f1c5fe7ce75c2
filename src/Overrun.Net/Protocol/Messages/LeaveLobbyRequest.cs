namespace Overrun.Net.Protocol.Messages;

/// <summary>Leaves the lobby: no more room lists.</summary>
public readonly record struct LeaveLobbyRequest : IWireMessage<LeaveLobbyRequest>
{
    public static MessageType Type => MessageType.LeaveLobby;

    public void WriteBody(WireWriter w) { }

    public static LeaveLobbyRequest ReadBody(WireReader r) => default;
}
