namespace Overrun.Net.Client;

/// <summary>A player of the current room as this client knows it (or the local player outside a room).</summary>
public sealed class NetPlayer
{
    internal NetPlayer(int actorNumber, string nickName, string? userId, PropertyTable properties, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        UserId = userId;
        Properties = properties;
        IsLocal = isLocal;
    }

    /// <summary>Number of the player in its room, given by the server; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    /// <summary>The server-assigned user id; null for other players when the room does not publish ids.</summary>
    public string? UserId { get; internal set; }

    /// <summary>This client's copy of the player's custom properties. Change them through the client, not here.</summary>
    public PropertyTable Properties { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>Left the room with the become-inactive flag (or vanished) and still holds its place.</summary>
    public bool IsInactive { get; internal set; }

    public override string ToString() => $"{NickName} (actor {ActorNumber})";
}
