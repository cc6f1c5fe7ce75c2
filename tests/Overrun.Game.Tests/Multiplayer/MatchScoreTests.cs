using MultiplayerPhoton;
using Overrun.Net;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

public class MatchScoreTests
{
    [Fact]
    public void When_the_time_runs_out_the_board_keeps_the_scores_and_the_team_ahead_wins()
    {
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        Network(anna).Client.CreateRoom("Timed", new RoomOptions
        {
            CustomProperties = new PropertyTable { { "TeamA_Kills", 0 }, { "TeamB_Kills", 0 }, { "MaxKills", 5 }, { TeamMatch.TimeLimitKey, 3 }, { TeamMatch.ModeKey, TeamMatch.ModeName } },
        });
        var spawner = games.Until(() => Spawner(anna), "Anna enters the match");
        games.Server.SetMatchScoresForTest("Timed", 2, 1);
        games.Until(() => spawner.textTeamA_Kills.Text == "2", "the board has the scores");
        // The server's last word, that the time is up, carries no scores: the board keeps them.
        games.Until(() => spawner.IsOver, "the time runs out", seconds: 10);
        Assert.Equal(("2", "1"), (spawner.textTeamA_Kills.Text, spawner.textTeamB_Kills.Text));
        Assert.Equal("TeamA Wins!", spawner.textWinner.Text);
    }
}
