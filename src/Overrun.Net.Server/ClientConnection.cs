using LiteNetLib;

namespace Overrun.Net.Server;

/// <summary>One connected client as the server sees it.</summary>
internal sealed class ClientConnection(NetPeer peer, ServerApplication app, string userId, string nickName, RateLimiter limiter)
{
    public NetPeer Peer { get; } = peer;
    public ServerApplication App { get; } = app;
    /// <summary>Given at connect; a rejoin takes back the user id of the place it proves to own.</summary>
    public string UserId { get; set; } = userId;
    public string NickName { get; set; } = nickName;
    public RateLimiter Limiter { get; } = limiter;
    public bool InLobby { get; set; }
    public double LastLobbyEntry { get; set; } = double.NegativeInfinity;
    public ServerRoom? Room { get; set; }
    public ServerActor? Actor { get; set; }
    /// <summary>Set once the connection is being closed; later messages from it are ignored.</summary>
    public bool Closed { get; set; }

    public override string ToString() => $"{UserId} '{NickName}' ({Peer.Address}:{Peer.Port})";
}
