namespace Overrun.Net;

/// <summary>Why a client lost (or never got) its connection to the room server.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>The local side asked to disconnect.</summary>
    ClientDisconnect,
    /// <summary>Nothing answered at the address and port.</summary>
    ConnectFailed,
    /// <summary>The server refused the connection (another application or version, server full).</summary>
    Rejected,
    /// <summary>No packet arrived for the disconnect timeout.</summary>
    Timeout,
    /// <summary>The server closed the connection (shutdown, or the client broke a rule: malformed packet, rate limit).</summary>
    ServerDisconnect,
    /// <summary>A network error on the local socket.</summary>
    NetworkError,
    /// <summary>The connection lost in a room came back, but the room had ended or no longer kept the player's place.</summary>
    RoomGone,
    /// <summary>The connection lost in a room did not come back within the time given to reconnecting.</summary>
    ReconnectTimeout,
}
