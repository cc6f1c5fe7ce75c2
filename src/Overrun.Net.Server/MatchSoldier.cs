namespace Overrun.Net.Server;

/// <summary>One soldier of a match: its owner, whether a death was reported for it, and who hit it.</summary>
internal sealed class MatchSoldier(int owner)
{
    public int Owner { get; } = owner;
    public bool Down { get; set; }
    /// <summary>The shooters (user id and team code) of the hits the server relayed to this soldier.</summary>
    public HashSet<(string UserId, int Team)> HitBy { get; } = new();
}
