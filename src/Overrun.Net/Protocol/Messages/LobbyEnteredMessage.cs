namespace Overrun.Net.Protocol.Messages;

/// <summary>The lobby is entered; its room list follows.</summary>
public readonly record struct LobbyEnteredMessage : IWireMessage<LobbyEnteredMessage>
{
    public static MessageType Type => MessageType.LobbyEntered;

    public void WriteBody(WireWriter w) { }

    public static LobbyEnteredMessage ReadBody(WireReader r) => default;
}
