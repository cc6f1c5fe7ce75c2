namespace Overrun.Net.Server;

/// <summary>The world of one application version: its connections, lobby and rooms.</summary>
internal sealed class ServerApplication(ApplicationKey key)
{
    public ApplicationKey Key { get; } = key;
    public Dictionary<string, ServerRoom> Rooms { get; } = new(StringComparer.Ordinal);
    public HashSet<ClientConnection> Connections { get; } = new();
    public HashSet<ClientConnection> LobbyMembers { get; } = new();
    /// <summary>Rooms whose lobby entry changed since the last room-list update.</summary>
    public Dictionary<string, ServerRoom?> DirtyListings { get; } = new(StringComparer.Ordinal);
    public bool StatsDirty { get; set; }
}
