using MultiplayerPhoton;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

public class ServerStallTests
{
    [Fact]
    public void AServerWhoseLoopStallsPastTheTimeoutKeepsEveryPlayerAndTheScore()
    {
        // The server judges a peer silent after 2 s; the players' games only after 5 s, so they stay through a 3 s stall.
        using var games = new OnlineGames(disconnectTimeoutMs: 2000);
        var anna = games.InMatch("Anna", 0, "Stall");
        var bert = games.JoinMatch("Bert", 1, "Stall");
        games.Server.SetMatchScoresForTest("Stall", 2, 1);
        games.Until(() => SoldierGames.Scores(bert) == (2, 1), "the score reaches both");

        games.Server.StallNextTurnMs = 3000;
        games.For(3 + 2.5); // the stall, then longer than a peer judged silent would stay
        games.Until(() => Network(anna).Client.CurrentRoom?.PlayerCount == 2 && Network(bert).Client.CurrentRoom?.PlayerCount == 2, "both are still in the room");

        Assert.All(games.Hosts, h => Assert.Equal(LobbyManager.MatchScene, h.Engine.Scenes.Active.Name));
        Assert.Equal((2, 1), SoldierGames.Scores(anna));
        Assert.Equal(1, games.Server.RoomCount);
        Assert.All(games.Hosts, h => Assert.DoesNotContain(h.MemoryLog.Lines, l => l.Contains("connection dropped", StringComparison.Ordinal)));
    }
}
