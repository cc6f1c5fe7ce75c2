using Overrun.Game.Scripts.Bots;
using Overrun.Game.Tests.Multiplayer;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Bots;

public class BotMatchTests
{
    [Fact]
    public void TwoBotsFindTheirRoomThroughTheLobbyAndPlayItToAWinner()
    {
        using var games = new OnlineGames();
        var anna = games.Game("Anna");
        var bert = games.Game("Bert");
        // Both start at once: one creates the room, the other finds it (or loses the race and joins).
        var pilots = new[] { BotPilot.Start(anna.Engine, new BotSettings("Anna", 0, "Bots", 3)), BotPilot.Start(bert.Engine, new BotSettings("Bert", 1, "Bots", 3)) };
        games.Until(() => OnlineGames.Spawner(anna) is not null && OnlineGames.Spawner(bert) is not null, "both bots stand in the match", 20);
        Assert.Equal(2, OnlineGames.Network(anna).Client.CurrentRoom!.PlayerCount);

        // Each game's last scores before it leaves the room; the final write reaches the two games a frame or so apart.
        (int A, int B) seenByAnna = (0, 0), seenByBert = (0, 0);
        games.Until(() =>
        {
            if (OnlineGames.Network(anna).Client.CurrentRoom is not null) seenByAnna = Scores(anna);
            if (OnlineGames.Network(bert).Client.CurrentRoom is not null) seenByBert = Scores(bert);
            return Math.Max(seenByAnna.A, seenByAnna.B) >= 3 && Math.Max(seenByBert.A, seenByBert.B) >= 3;
        }, "one team reaches the kill limit on both games", 50);
        Assert.Equal(seenByAnna, seenByBert);
        Assert.All(pilots, p => Assert.True(p.PlayedMatch));
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }
}
