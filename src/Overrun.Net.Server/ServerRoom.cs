using System.Net;

namespace Overrun.Net.Server;

/// <summary>A room: its options, properties, players, networked objects and replay buffer.</summary>
internal sealed class ServerRoom(string name, RoomOptions options, ClientConnection creator)
{
    public string Name { get; } = name;
    public RoomOptions Options { get; } = options;
    public PropertyTable Properties { get; } = options.CustomProperties.Clone();
    /// <summary>Places by actor number, active and inactive; changed through <see cref="Seat"/> and <see cref="Unseat"/>.</summary>
    public IReadOnlyDictionary<int, ServerActor> Actors => actors;
    private readonly SortedDictionary<int, ServerActor> actors = new();
    /// <summary>Places by their rejoin secret, so that taking a place back is a lookup, however many places the room keeps.</summary>
    private readonly Dictionary<string, ServerActor> byRejoinToken = new(StringComparer.Ordinal);
    /// <summary>The connected players' connections, in the order they entered; what every send to the room walks.</summary>
    public List<ClientConnection> Members { get; } = new();
    /// <summary>Networked object view id → owner actor number; changed through <see cref="AddObject"/> and <see cref="RemoveObject"/>.</summary>
    public IReadOnlyDictionary<int, int> Objects => objects;
    private readonly Dictionary<int, int> objects = new();
    public List<BufferedEvent> Buffered { get; } = new();
    public int BufferedBytes { get; private set; }
    /// <summary>Bytes of the replay buffer and networked objects by actor: each player has a share of its own, so no one can use up another's.</summary>
    private readonly Dictionary<int, (int Bytes, int Objects)> shares = new();
    /// <summary>Who made the room, for the quotas of rooms per connection and per address; the connection is null once it is gone.</summary>
    public ClientConnection? Creator { get; set; } = creator;
    public IPAddress CreatorAddress { get; } = creator.Address;
    public int NextActorNumber { get; set; } = 1;
    /// <summary>Server time the last active player left, or −1 while someone is in.</summary>
    public double EmptySince { get; set; } = -1;
    public bool IsClosed { get; set; }
    /// <summary>The team match the server keeps in this room; null for a room that is not a match.</summary>
    public TeamMatchState? Match { get; set; }
    /// <summary>The co-op run the server keeps in this room; null for a room that is not co-op.</summary>
    public CoopState? Coop { get; set; }
    /// <summary>Whether this server holds the room's name in the shared directory (always, for a server alone); a room that lost its name during an outage stays unlisted.</summary>
    public bool Claimed { get; set; } = true;

    /// <summary>Most places, active and inactive together.</summary>
    public int Capacity => Options.MaxPlayers > 0 ? Math.Min(Options.MaxPlayers, ProtocolLimits.MaxPlayersPerRoom) : ProtocolLimits.MaxPlayersPerRoom;

    public void AddBuffered(BufferedEvent e)
    {
        Buffered.Add(e);
        BufferedBytes += e.Message.Length;
        Share(e.SenderActor, e.Message.Length, 0);
    }

    public void RemoveBuffered(Predicate<BufferedEvent> match)
    {
        foreach (var e in Buffered)
            if (match(e))
            {
                BufferedBytes -= e.Message.Length;
                Share(e.SenderActor, -e.Message.Length, 0);
            }
        Buffered.RemoveAll(match);
    }

    public void AddObject(int viewId, int owner)
    {
        objects[viewId] = owner;
        Share(owner, 0, 1);
    }

    public void RemoveObject(int viewId)
    {
        if (objects.Remove(viewId, out int owner)) Share(owner, 0, -1);
    }

    /// <summary>Bytes of the replay buffer that the actor's instantiations and buffered calls take.</summary>
    public int BufferedBytesOf(int actorNumber) => shares.GetValueOrDefault(actorNumber).Bytes;

    public int CountObjectsOf(int actorNumber) => shares.GetValueOrDefault(actorNumber).Objects;

    private void Share(int actorNumber, int bytes, int objects)
    {
        var (b, o) = shares.GetValueOrDefault(actorNumber);
        (b, o) = (b + bytes, o + objects);
        if (b == 0 && o == 0) shares.Remove(actorNumber);
        else shares[actorNumber] = (b, o);
    }

    /// <summary>Gives the actor its place with a new rejoin secret: one seen before can never take the place again.</summary>
    public void Seat(ServerActor actor)
    {
        byRejoinToken.Remove(actor.RejoinToken);
        actor.RenewRejoinToken();
        byRejoinToken[actor.RejoinToken] = actor;
        actors[actor.ActorNumber] = actor;
    }

    public void Unseat(int actorNumber)
    {
        if (actors.Remove(actorNumber, out var actor)) byRejoinToken.Remove(actor.RejoinToken);
    }

    /// <summary>The place whose rejoin secret this is, or null.</summary>
    public ServerActor? FindByRejoinToken(string token) => byRejoinToken.GetValueOrDefault(token);

    public int ActiveCount => Members.Count;

    /// <summary>The actor whose game runs the room's scene objects: the one named in the room's properties while connected, else the manager.</summary>
    public int SceneOwnerActor
    {
        get
        {
            if (Properties[ReservedPropertyKeys.SceneOwner] is int named)
                foreach (var c in Members)
                    if (c.Actor?.ActorNumber == named) return named;
            return ManagerActor;
        }
    }

    /// <summary>The lowest actor number still connected; 0 when none is.</summary>
    public int ManagerActor
    {
        get
        {
            int lowest = 0;
            foreach (var c in Members)
                if (c.Actor is { } a && (lowest == 0 || a.ActorNumber < lowest)) lowest = a.ActorNumber;
            return lowest;
        }
    }
}
