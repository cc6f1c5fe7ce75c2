namespace Overrun.Net.Server;

/// <summary>
/// What the server knows of a co-op room: whose game runs the horde and when it last streamed,
/// the players' soldiers, and each player's rate of shots at zombies.
/// </summary>
internal sealed class CoopState(int hitsPerSecond)
{
    /// <summary>The actor whose game runs the horde; 0 while the room has no one.</summary>
    public int Owner { get; set; }

    /// <summary>Server time of the owner's last stream, or of its naming, whichever is later.</summary>
    public double OwnerHeardAt { get; set; }

    /// <summary>Actors whose game lost the horde by falling silent and has streamed nothing since: none of them is given it.</summary>
    public HashSet<int> Silent { get; } = new();

    /// <summary>Soldiers of the room: view id → owner actor.</summary>
    public Dictionary<int, int> Soldiers { get; } = new();

    private readonly Dictionary<int, MatchPlayer> players = new();

    public MatchPlayer Player(int actorNumber)
    {
        if (!players.TryGetValue(actorNumber, out var p)) players[actorNumber] = p = new MatchPlayer(hitsPerSecond);
        return p;
    }

    public void ForgetPlayer(int actorNumber) => players.Remove(actorNumber);

    public bool HasSoldier(int actorNumber) => Soldiers.ContainsValue(actorNumber);
}
