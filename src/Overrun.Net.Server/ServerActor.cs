using System.Security.Cryptography;

namespace Overrun.Net.Server;

/// <summary>A player's place in a room; it outlives its connection while the player is inactive.</summary>
internal sealed class ServerActor(int actorNumber, string userId, string nickName, PropertyTable properties)
{
    public int ActorNumber { get; } = actorNumber;
    public string UserId { get; } = userId;
    public string NickName { get; set; } = nickName;
    public PropertyTable Properties { get; } = properties;
    public ClientConnection? Connection { get; set; }
    /// <summary>Secret known only to the player's client, to take the place back after losing the connection; a new one at every entry.</summary>
    public string RejoinToken { get; private set; } = NewToken();
    public bool IsInactive => Connection is null;
    public double InactiveSince { get; set; }

    /// <summary>Replaces the secret, so that one seen before can never take the place again.</summary>
    public void RenewRejoinToken() => RejoinToken = NewToken();

    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
}
