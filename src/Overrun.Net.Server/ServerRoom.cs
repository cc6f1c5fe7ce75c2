namespace Overrun.Net.Server;

/// <summary>A room: its options, properties, players, networked objects and replay buffer.</summary>
internal sealed class ServerRoom(string name, RoomOptions options)
{
    public string Name { get; } = name;
    public RoomOptions Options { get; } = options;
    public PropertyTable Properties { get; } = options.CustomProperties.Clone();
    public SortedDictionary<int, ServerActor> Actors { get; } = new();
    /// <summary>Networked object view id → owner actor number.</summary>
    public Dictionary<int, int> Objects { get; } = new();
    public List<BufferedEvent> Buffered { get; } = new();
    public int BufferedBytes { get; private set; }

    public void AddBuffered(BufferedEvent e)
    {
        Buffered.Add(e);
        BufferedBytes += e.Message.Length;
    }

    public void RemoveBuffered(Predicate<BufferedEvent> match)
    {
        foreach (var e in Buffered)
            if (match(e)) BufferedBytes -= e.Message.Length;
        Buffered.RemoveAll(match);
    }

    public int CountObjectsOf(int actorNumber)
    {
        int n = 0;
        foreach (int owner in Objects.Values) if (owner == actorNumber) n++;
        return n;
    }
    public int NextActorNumber { get; set; } = 1;
    /// <summary>Server time the last active player left, or −1 while someone is in.</summary>
    public double EmptySince { get; set; } = -1;
    public bool IsClosed { get; set; }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var a in Actors.Values) if (!a.IsInactive) n++;
            return n;
        }
    }

    /// <summary>The lowest actor number still connected; 0 when none is.</summary>
    public int ManagerActor
    {
        get
        {
            foreach (var a in Actors.Values) if (!a.IsInactive) return a.ActorNumber;
            return 0;
        }
    }

    public IEnumerable<ClientConnection> Connections()
    {
        foreach (var a in Actors.Values)
            if (a.Connection is { } c) yield return c;
    }
}
