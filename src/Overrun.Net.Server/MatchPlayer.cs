namespace Overrun.Net.Server;

/// <summary>One player's rate of fire, its last zombie death and the team it plays for in this match.</summary>
internal sealed class MatchPlayer(int hitsPerSecond)
{
    /// <summary>The team code the player had when its first soldier of the match was made; null before that.</summary>
    public byte? Team { get; set; }

    public TokenBucket Hits { get; } = new(hitsPerSecond, TeamMatchState.HitBurst);
    public double LastZombieDeath { get; set; } = double.NegativeInfinity;
}
