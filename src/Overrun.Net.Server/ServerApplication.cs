namespace Overrun.Net.Server;

/// <summary>The world of one application version: its connections, lobby and rooms.</summary>
internal sealed class ServerApplication(ApplicationKey key)
{
    public ApplicationKey Key { get; } = key;
    public Dictionary<string, ServerRoom> Rooms { get; } = new(StringComparer.Ordinal);
    public HashSet<ClientConnection> Connections { get; } = new();
    public HashSet<ClientConnection> LobbyMembers { get; } = new();
    /// <summary>Names of rooms whose lobby entry changed since the last room-list update (here or on another server).</summary>
    public HashSet<string> DirtyListings { get; } = new(StringComparer.Ordinal);
    /// <summary>The rooms other servers of the directory hold, as last read or announced.</summary>
    public Dictionary<string, DirectoryListing> RemoteRooms { get; } = new(StringComparer.Ordinal);
    /// <summary>Names of this server's rooms whose listing changed since it was last published to the directory.</summary>
    public HashSet<string> DirectoryDirty { get; } = new(StringComparer.Ordinal);
    /// <summary>Room name → number of the last announcement about it, so that an older full read does not undo it.</summary>
    public Dictionary<string, long> RemoteTouched { get; } = new(StringComparer.Ordinal);
    /// <summary>Rooms and players of this application on the other servers, from their entries.</summary>
    public int RemoteRoomCount { get; set; }
    public int RemotePlayerCount { get; set; }
    /// <summary>Whether this server listens to the announcements of the application's listings in the directory.</summary>
    public SubscriptionState Subscription { get; set; }
    public int TotalRooms => Rooms.Count + RemoteRoomCount;
    public int TotalPlayers => Connections.Count + RemotePlayerCount;
    public bool StatsDirty { get; set; }
}
