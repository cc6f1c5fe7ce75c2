namespace Overrun.Net.Client;

/// <summary>
/// The teams utility: two teams, code 1 then code 2, and a player's team kept as a byte in its
/// player property "_pt" (no team when the key is absent or null).
/// </summary>
public static class PlayerTeams
{
    public const string TeamPropertyKey = TeamMatch.TeamKey;

    /// <summary>The available teams in their configured order.</summary>
    public static IReadOnlyList<Team> Available { get; } = [new Team(1, "A"), new Team(2, "B")];

    /// <summary>The player's team, or null if it has none (or an unknown code).</summary>
    public static Team? GetTeam(this NetPlayer player) =>
        player.Properties[TeamPropertyKey] is byte code ? Available.FirstOrDefault(t => t.Code == code) : null;

    /// <summary>Puts the local player, who has no team yet, into <paramref name="team"/>. False if it already has one.</summary>
    public static bool JoinTeam(this RoomClient client, Team team)
    {
        if (client.LocalPlayer.GetTeam() is not null) return false;
        return client.SetPlayerProperties(new PropertyTable { { TeamPropertyKey, team.Code } });
    }

    /// <summary>Moves the local player, who has a team, to <paramref name="team"/>. False if it has none or is already in it.</summary>
    public static bool SwitchTeam(this RoomClient client, Team team)
    {
        var current = client.LocalPlayer.GetTeam();
        if (current is null || current.Code == team.Code) return false;
        return client.SetPlayerProperties(new PropertyTable { { TeamPropertyKey, team.Code } });
    }

    /// <summary>Takes the local player out of its team.</summary>
    public static bool LeaveTeam(this RoomClient client) =>
        client.SetPlayerProperties(new PropertyTable { { TeamPropertyKey, null } });

    /// <summary>The players of the current room in <paramref name="team"/>.</summary>
    public static IEnumerable<NetPlayer> PlayersOf(this RoomClient client, Team team) =>
        client.CurrentRoom?.Players.Values.Where(p => p.GetTeam()?.Code == team.Code) ?? [];
}
