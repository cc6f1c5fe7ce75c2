namespace Overrun.Net;

/// <summary>
/// The team match as the room service keeps it. A room created with "Mode" = "TeamMatch" among its
/// properties is a match: the server holds its scores, its kill limit and its clock, and relays
/// only the calls that the match's soldiers make, with the rifle's numbers. The game's rifle and
/// soldier take their numbers from here, so the server and the game cannot disagree.
/// </summary>
public static class TeamMatch
{
    public const string ModeKey = "Mode", ModeName = "TeamMatch";

    public const string TeamAKillsKey = "TeamA_Kills", TeamBKillsKey = "TeamB_Kills", MaxKillsKey = "MaxKills";

    /// <summary>Seconds the match lasts, 0 for no limit; fixed at creation.</summary>
    public const string TimeLimitKey = "TimeLimit";

    /// <summary>Whole seconds left, written by the server about once a second while a time limit runs.</summary>
    public const string TimeLeftKey = "TimeLeft";

    /// <summary>True once a team reached the kill limit or the time ran out; false again at a rematch.</summary>
    public const string MatchOverKey = "MatchOver";

    /// <summary>The player property holding a player's team code (a byte, 1 or 2).</summary>
    public const string TeamKey = "_pt";

    /// <summary>Why a join of a room whose match is over is refused.</summary>
    public const string OverReason = "The match is over.";

    /// <summary>The template of a player's soldier, instantiated over the network by this name.</summary>
    public const string SoldierTemplate = "NetworkPlayer";

    /// <summary>The damage one rifle hit does to another player's soldier.</summary>
    public const float RifleDamage = 10;

    /// <summary>Shots a second of the rifle.</summary>
    public const float RifleFireRate = 15;

    /// <summary>The longest time limit a match room takes: a day.</summary>
    public const int MaxTimeLimitSeconds = 24 * 60 * 60;

    public const string InflictDamageCall = "InflictDamage", PlayerIsDownCall = "PlayerIsDown", AssignTeamCall = "AssignTeam";
    public const string ToggleFlameCall = "ToggleFlame", DisableGripCall = "DisableGrip", ShowProtectionCall = "ShowProtection";

    /// <summary>Every remote call the match's networked scripts have; any other name has nothing to run it.</summary>
    public static IReadOnlyList<string> CallNames { get; } = [InflictDamageCall, PlayerIsDownCall, AssignTeamCall, ToggleFlameCall, DisableGripCall, ShowProtectionCall];

    /// <summary>The keys only the server writes in a match room; a client's write of one is a no-op when it agrees, else refused.</summary>
    public static IReadOnlyList<string> ServerKeys { get; } = [ModeKey, TeamAKillsKey, TeamBKillsKey, MaxKillsKey, TimeLimitKey, TimeLeftKey, MatchOverKey];

    /// <summary>Whether room properties given at creation ask for a team match.</summary>
    public static bool IsRequested(PropertyTable properties) => properties[ModeKey] is ModeName;
}
