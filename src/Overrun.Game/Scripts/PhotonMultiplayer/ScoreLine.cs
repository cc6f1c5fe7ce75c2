using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>One player's line of a scoreboard: name, team code, kills, deaths and ping, as last known.</summary>
public sealed record ScoreLine(int Actor, string Name, int Team, int Kills, int Deaths, int Ping, bool IsLocal)
{
    public static ScoreLine? Of(NetPlayer player) => player.GetTeam() is { } team
        ? new ScoreLine(player.ActorNumber, MatchNames.Of(player), team.Code, PlayerStats.Kills(player), PlayerStats.Deaths(player), PlayerStats.Ping(player), player.IsLocal)
        : null;
}
