namespace Overrun.Net.Protocol.Messages;

/// <summary>Asks for the lobby: its room list, then the changes to it.</summary>
public readonly record struct JoinLobbyRequest : IWireMessage<JoinLobbyRequest>
{
    public static MessageType Type => MessageType.JoinLobby;

    public void WriteBody(WireWriter w) { }

    public static JoinLobbyRequest ReadBody(WireReader r) => default;
}
