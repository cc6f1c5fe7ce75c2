namespace Overrun.Net.Client;

public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>Connected and ready for matchmaking (not in a room).</summary>
    Ready,
    /// <summary>A create or join request is on its way.</summary>
    Joining,
    InRoom,
    Leaving,
    /// <summary>The connection was lost in a room; the client is connecting again to take its place back.</summary>
    Reconnecting,
}
