using MultiplayerPhoton;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net;
using Overrun.Net.Server;
using Overrun.TestSupport;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

public class DirectoryMatchTests
{
    [Fact]
    public void TwoGamesOnDifferentServersOfOneDirectoryMeetInOneLobbyAndPlayTheMatchOnTheRoomsServer()
    {
        using var store = new DirectoryStore();
        var servers = Enumerable.Range(0, 2).Select(_ => new RoomServer(new RoomServerSettings
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            Applications = [new ApplicationKey("lobby-test", "1")],
            Directory = store.Address,
            DirectoryKeepAliveMs = 200,
            DirectoryTimeToLiveMs = 1000,
        })).ToList();
        try
        {
            Assert.All(servers, s => Assert.True(s.Start()));
            using var games = new OnlineGames();
            games.Until(() => servers.All(s => s.DirectoryReachable && s.OtherServerCount == 1), "both servers are in the directory");
            NetworkSettings On(int i) => games.Settings with { Port = servers[i].Port };

            var anna = games.InMatch("Anna", 0, "Room 1", On(0));
            var bert = games.JoinMatch("Bert", 1, "Room 1", On(1));
            Assert.Equal(Network(anna).Client.ConnectedPort, Network(bert).Client.ConnectedPort); // both on the room's server
            games.Until(() => games.Hosts.All(h => h.Engine.Scenes.Active.RootObjects.Count(o => o.Name == NetworkSoldier.TemplateName && !o.IsDestroyed) == 2), "each game shows both soldiers");
            Assert.Contains(bert.MemoryLog.Lines, l => l.StartsWith("Join Room Clicked: Room 1", StringComparison.Ordinal));

            // The match runs its course there, and both return to a lobby that lists every server's rooms.
            var table = Network(bert).Client.CurrentRoom!.Properties.Clone();
            table["TeamB_Kills"] = 5;
            Assert.True(Network(bert).Client.SetRoomProperties(table));
            games.Until(() => games.Hosts.All(h => Spawner(h) is { } s && s.panelGameOver.ActiveSelf && s.textWinner.Text == "TeamB Wins!"), "both show the winner");
            games.Until(() => games.Hosts.All(h => h.Engine.Scenes.Active.Name == LobbyManager.LobbyScene && Lobby(h).teamsPanel.ActiveSelf), "both are back in the lobby", seconds: 20);
            Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
        }
    }
}
