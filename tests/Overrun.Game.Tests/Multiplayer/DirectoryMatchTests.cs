/*
 * Starts two room servers that share one DirectoryStore and plays whole games across them. The
 * constructor returns only when each server sees the other, so the tests can rely on rooms being
 * listed and placed across both. On(i) sends a game to one server, but the room may live on the
 * other; the tests therefore find the room's server by comparing ConnectedPort with the servers'
 * ports. One test plays a match to its end, the other kills the server that holds the room.
 */
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net;
using Overrun.Net.Server;
using Overrun.TestSupport;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

/// <summary>Whole games on different room servers of one directory.</summary>
public sealed class DirectoryMatchTests : IDisposable
{
    private readonly DirectoryStore store = new();
    private readonly List<RoomServer> servers = new();
    /// <summary>
    /// Servers already stopped by VanishForTest, which Dispose must pass over.
    /// </summary>
    private readonly List<RoomServer> killed = new();
    private readonly OnlineGames games = new();

    public DirectoryMatchTests()
    {
        for (int i = 0; i < 2; i++)
        {
            // Port 0 gives each server a free port of its own, read back later through Port. The
            // short keep-alive and time to live let the directory drop a dead server within
            // seconds, which the test of the dying server waits for.
            var server = new RoomServer(new RoomServerSettings
            {
                BindAddress = "127.0.0.1",
                Port = 0,
                Applications = [new ApplicationKey("lobby-test", "1")],
                Directory = store.Address,
                DirectoryKeepAliveMs = 250,
                DirectoryTimeToLiveMs = 1500,
            });
            servers.Add(server);
            Assert.True(server.Start());
        }
        games.Until(() => servers.All(s => s.DirectoryReachable && s.OtherServerCount == 1), "both servers are in the directory");
    }

    /// <summary>The games' settings for server <paramref name="i"/>, trying to come back after a drop for <paramref name="reconnectSeconds"/>.</summary>
    private NetworkSettings On(int i, double reconnectSeconds = 0) => games.Settings with { Port = servers[i].Port, ReconnectSeconds = reconnectSeconds };

    private static int Soldiers(HeadlessHost h) => h.Engine.Scenes.Active.RootObjects.Count(o => o.Name == NetworkSoldier.TemplateName && !o.IsDestroyed);

    [Fact]
    public void TwoGamesOnDifferentServersOfOneDirectoryMeetInOneLobbyAndPlayTheMatchOnTheRoomsServer()
    {
        var anna = games.InMatch("Anna", 0, "Room 1", On(0));
        var bert = games.JoinMatch("Bert", 1, "Room 1", On(1));
        Assert.Equal(Network(anna).Client.ConnectedPort, Network(bert).Client.ConnectedPort); // both on the room's server
        games.Until(() => games.Hosts.All(h => Soldiers(h) == 2), "each game shows both soldiers");
        Assert.Contains(bert.MemoryLog.Lines, l => l.StartsWith("Join Room Clicked: Room 1", StringComparison.Ordinal));

        // The match runs its course there, and both return to the lobby.
        servers.Single(s => s.Port == Network(bert).Client.ConnectedPort).SetMatchScoresForTest("Room 1", 0, 5);
        // The scores were set to 0 : 5, which reaches the limit of five kills and so ends the
        // match for team B.
        games.Until(() => games.Hosts.All(h => Spawner(h) is { } s && s.panelGameOver.ActiveSelf && s.textWinner.Text == "TeamB Wins!"), "both show the winner");
        // A host without a spawner has already left the match and counts as ready.
        games.Until(() => games.Hosts.All(h => Spawner(h)?.results!.buttonLobby.SceneObject.ActiveInHierarchy ?? true), "both may go back", seconds: 10);
        foreach (var h in games.Hosts) Spawner(h)!.results!.buttonLobby.Click();
        games.Until(() => games.Hosts.All(h => h.Engine.Scenes.Active.Name == LobbyManager.LobbyScene && Lobby(h).teamsPanel.ActiveSelf), "both are back in the lobby", seconds: 20);
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    /// <summary>
    /// With 0 seconds to reconnect the loss is reported at once as a server that stopped answering;
    /// with 1 the client first tries for that second and then reports the time. {0} is filled in
    /// with the dead server's port, known only at run time.
    /// </summary>
    [Theory]
    [InlineData(0, "The room server at 127.0.0.1:{0} stopped answering.")]
    [InlineData(1, "No connection to the room server at 127.0.0.1:{0} for 1 s.")] // trying to come back to the room's server, not the first one
    public void WhenTheRoomsServerDiesItsPlayersAreBackInTheLobbySayingWhichServerStoppedAndTheRoomLeavesEveryList(double reconnectSeconds, string reason)
    {
        var anna = games.InMatch("Anna", 0, "Doomed", On(0, reconnectSeconds));
        int holder = servers.FindIndex(s => s.Port == Network(anna).Client.ConnectedPort);
        Assert.Equal(1, holder); // Anna's own server held a player, the other none: the room went to the other
        // With holder at 1 this is server 0, the one that survives, so Carl can watch the room
        // vanish from a list that still works.
        var carl = games.InLobby("Carl", 0, On(1 - holder));
        games.Until(() => Lobby(carl).listRoomObjects.Any(r => r.roomName == "Doomed"), "the other server's lobby lists the room");

        servers[holder].VanishForTest();
        killed.Add(servers[holder]);
        games.Until(() => Lobby(carl).listRoomObjects.All(r => r.roomName != "Doomed"), "the room leaves the other server's list");
        games.Until(() => anna.Engine.Scenes.Active.Name == LobbyManager.LobbyScene && Lobby(anna).serverConnectPanel.ActiveSelf && Lobby(anna).txtConnectStatus!.Text.Length > 0, "Anna is back at the lobby's connect panel, saying why", seconds: 20);
        Assert.Equal(string.Format(reason, servers[holder].Port), Lobby(anna).txtConnectStatus!.Text);
    }

    /// <summary>
    /// The games go first, while their servers still run, then the servers, and last the directory
    /// that those servers use.
    /// </summary>
    public void Dispose()
    {
        games.Dispose();
        foreach (var s in servers)
            if (!killed.Contains(s)) s.Dispose();
        store.Dispose();
    }
}
