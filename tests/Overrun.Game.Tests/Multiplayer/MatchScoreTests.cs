using MultiplayerPhoton;
using Overrun.Net;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

public class MatchScoreTests
{
    [Fact]
    public void When_the_time_runs_out_the_board_keeps_the_scores_and_the_team_ahead_wins()
    {
        // The server's time runs on from the real clock and jumps past the limit once the board has
        // the scores: however slowly a loaded machine enters the match, the scores come first.
        var clock = new JumpingClock();
        using var games = new OnlineGames(serverClock: clock);
        var anna = games.InLobby("Anna", 0);
        Network(anna).Client.CreateRoom("Timed", new RoomOptions
        {
            CustomProperties = new PropertyTable { { "TeamA_Kills", 0 }, { "TeamB_Kills", 0 }, { "MaxKills", 5 }, { TeamMatch.TimeLimitKey, 600 }, { TeamMatch.ModeKey, TeamMatch.ModeName } },
        });
        var spawner = games.Until(() => Spawner(anna), "Anna enters the match");
        games.Server.SetMatchScoresForTest("Timed", 2, 1);
        games.Until(() => spawner.textTeamA_Kills.Text == "2", "the board has the scores");
        Assert.False(spawner.IsOver);
        clock.Jump(600);
        // The server's last word, that the time is up, carries no scores: the board keeps them.
        games.Until(() => spawner.IsOver, "the time runs out", seconds: 10);
        Assert.Equal(("2", "1"), (spawner.textTeamA_Kills.Text, spawner.textTeamB_Kills.Text));
        Assert.Equal("TeamA Wins!", spawner.textWinner.Text);
    }

    /// <summary>The real clock, moved forward at once when told.</summary>
    private sealed class JumpingClock : IClock
    {
        private long jumpedMs;

        public double Now => SystemClock.Instance.Now + Interlocked.Read(ref jumpedMs) / 1000.0;

        public void Jump(double seconds) => Interlocked.Add(ref jumpedMs, (long)(seconds * 1000));
    }
}
