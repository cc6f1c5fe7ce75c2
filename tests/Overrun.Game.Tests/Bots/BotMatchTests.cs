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

    [Fact]
    public void InABotMatchNoBotStandsStillForTenSecondsAndEveryOneFires()
    {
        using var games = new OnlineGames();
        var pilots = new List<BotPilot>();
        for (int i = 0; i < 4; i++)
        {
            var host = games.Game("Bot" + i);
            pilots.Add(BotPilot.Start(host.Engine, new BotSettings("Bot" + i, i % 2, "Watched", 100)));
        }
        games.Until(() => games.Hosts.All(h => OnlineGames.Spawner(h) is not null && Soldiers(h).Any(s => s.IsMine)), "every bot stands in the match", 30);
        // The worst start: both of team A in one spot, one inside the other, with team B's first 3 m ahead of them.
        var (a1, a2, b1) = (Own(games.Hosts[0]), Own(games.Hosts[2]), Own(games.Hosts[1]));
        a2.Transform.Position = a1.Transform.Position;
        b1.Transform.Position = a1.Transform.Position + a1.Transform.Forward * 3;
        double start = games.Hosts[0].Engine.Time.GameTime;
        games.Until(() => games.Hosts[0].Engine.Time.GameTime - start > 60, "a minute of the match goes by", 120);
        Assert.All(pilots, p => Assert.True(p.Stats.LongestStill < 10, $"{p.Settings.Name} stood still for {p.Stats.LongestStill:0.0} s"));
        Assert.All(pilots, p => Assert.True(p.Stats.Shots.Sum() > 0, $"{p.Settings.Name} never fired at an opponent"));
        Assert.All(games.Hosts, h => Assert.All(Soldiers(h).Where(s => s.IsMine), s => Assert.True(s.Transform.Position.Y > -1, $"a soldier is under the town at {s.Transform.Position}")));
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }
}
