namespace Overrun.Net.Client;

/// <summary>The room this client is in: its options, this client's copy of its properties, and its players.</summary>
public sealed class NetRoom
{
    internal NetRoom(string name, RoomOptions options, PropertyTable properties)
    {
        Name = name;
        Options = options;
        Properties = properties;
    }

    public string Name { get; }

    public RoomOptions Options { get; }

    public int MaxPlayers => Options.MaxPlayers;

    public bool IsOpen => Options.IsOpen;

    public bool IsVisible => Options.IsVisible;

    /// <summary>This client's copy of the room properties. Change them through the client, not here.</summary>
    public PropertyTable Properties { get; }

    /// <summary>Players by actor number, the local player included.</summary>
    public SortedDictionary<int, NetPlayer> Players { get; } = new();

    public int PlayerCount
    {
        get
        {
            int n = 0;
            foreach (var p in Players.Values) if (!p.IsInactive) n++;
            return n;
        }
    }

    /// <summary>The player that manages the room: the connected player with the lowest actor number.</summary>
    public NetPlayer? Manager
    {
        get
        {
            foreach (var p in Players.Values) if (!p.IsInactive) return p;
            return null;
        }
    }

    /// <summary>
    /// The player whose game runs the room's scene objects: the one the server names in
    /// <see cref="ReservedPropertyKeys.SceneOwner"/> while that player is connected, else the managing player.
    /// </summary>
    public NetPlayer? SceneOwner =>
        Properties[ReservedPropertyKeys.SceneOwner] is int actor && GetPlayer(actor) is { IsInactive: false } named ? named : Manager;

    public NetPlayer? GetPlayer(int actorNumber) => Players.TryGetValue(actorNumber, out var p) ? p : null;

    public override string ToString() => $"Room '{Name}' {PlayerCount}/{MaxPlayers} {Properties}";
}
