namespace Overrun.Net.Server;

/// <summary>
/// What the server knows of a team match in one room: the scores it has counted, the limit and
/// clock fixed at creation, each soldier with the hits the server relayed to it, and each player's
/// rate of fire.
/// </summary>
internal sealed class TeamMatchState(int maxKills, int timeLimitSeconds, bool listed, bool open, int hitsPerSecond)
{
    /// <summary>Hits a player may land in a burst before its rifle's rate holds it back: network jitter bunches a few shots together.</summary>
    public const double HitBurst = 5;

    /// <summary>
    /// The least time between two deaths of one player that it reports as killed by a zombie. Zombies
    /// live in each game alone, so no one else sees the bite; a zombie strikes at most every 2 s for 5
    /// damage, and a soldier of 100 health takes many strikes, even from a crowd.
    /// </summary>
    public const double ZombieKillSeconds = 10;

    public int MaxKills { get; } = maxKills;
    public int TimeLimitSeconds { get; } = timeLimitSeconds;
    /// <summary>Whether the room is listed and open while the match plays, as it was created.</summary>
    public bool Listed { get; } = listed;
    public bool Open { get; } = open;

    public int TeamA { get; set; }
    public int TeamB { get; set; }
    public bool Over { get; set; }
    /// <summary>Server time at which the time limit runs out; unused without one.</summary>
    public double EndsAt { get; set; }
    /// <summary>The last "TimeLeft" the server wrote.</summary>
    public int TimeLeft { get; set; } = timeLimitSeconds;

    /// <summary>Soldiers of the room by view id.</summary>
    public Dictionary<int, MatchSoldier> Soldiers { get; } = new();

    private readonly Dictionary<int, MatchPlayer> players = new();

    public MatchPlayer Player(int actorNumber)
    {
        if (!players.TryGetValue(actorNumber, out var p)) players[actorNumber] = p = new MatchPlayer(hitsPerSecond);
        return p;
    }

    public void ForgetPlayer(int actorNumber) => players.Remove(actorNumber);

    /// <summary>Whether the actor owns a soldier that has not been reported down.</summary>
    public bool HasLiveSoldier(int actorNumber)
    {
        foreach (var s in Soldiers.Values)
            if (s.Owner == actorNumber && !s.Down) return true;
        return false;
    }

    public int Score(int teamCode) => teamCode == 1 ? TeamA : TeamB;
}
