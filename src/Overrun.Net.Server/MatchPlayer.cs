namespace Overrun.Net.Server;

/// <summary>One player's rate of fire and its last zombie death.</summary>
internal sealed class MatchPlayer(int hitsPerSecond)
{
    public TokenBucket Hits { get; } = new(hitsPerSecond, TeamMatchState.HitBurst);
    public double LastZombieDeath { get; set; } = double.NegativeInfinity;
}
