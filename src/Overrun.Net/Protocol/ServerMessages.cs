using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Protocol;

/// <summary>Which message type each server message's first byte names.</summary>
public static class ServerMessages
{
    /// <summary>Reads one whole server message (type byte first) into its type; anything else throws <see cref="WireFormatException"/>.</summary>
    public static object Read(WireReader r) => (MessageType)r.ReadByte() switch
    {
        MessageType.Welcome => r.ReadMessage<WelcomeMessage>(),
        MessageType.LobbyEntered => r.ReadMessage<LobbyEnteredMessage>(),
        MessageType.RoomList => r.ReadMessage<RoomListMessage>(),
        MessageType.AppStats => r.ReadMessage<AppStatsMessage>(),
        MessageType.RoomEntered => r.ReadMessage<RoomEnteredMessage>(),
        MessageType.CreateFailed => r.ReadMessage<CreateFailedMessage>(),
        MessageType.JoinFailed => r.ReadMessage<JoinFailedMessage>(),
        MessageType.RoomLeft => r.ReadMessage<RoomLeftMessage>(),
        MessageType.PlayerEntered => r.ReadMessage<PlayerEnteredMessage>(),
        MessageType.PlayerLeft => r.ReadMessage<PlayerLeftMessage>(),
        MessageType.RoomPropertiesChanged => r.ReadMessage<RoomPropertiesChangedMessage>(),
        MessageType.PlayerPropertiesChanged => r.ReadMessage<PlayerPropertiesChangedMessage>(),
        MessageType.RemoteCallEvent => r.ReadMessage<RemoteCallEventMessage>(),
        MessageType.InstantiateEvent => r.ReadMessage<InstantiateEventMessage>(),
        MessageType.DestroyEvent => r.ReadMessage<DestroyEventMessage>(),
        MessageType.StreamEvent => r.ReadMessage<StreamEventMessage>(),
        MessageType.OperationFailed => r.ReadMessage<OperationFailedMessage>(),
        MessageType.NickNameChanged => r.ReadMessage<NickNameChangedMessage>(),
        MessageType.HandOver => r.ReadMessage<HandOverMessage>(),
        var type => throw new WireFormatException($"Unknown message type {(byte)type}."),
    };
}
