/*
 * Fills a new room with bots through the lobby's creation panel, as a player would, and follows
 * the result on Anna's client. The counts and the limit are set before Create is clicked; the bots
 * then join as clients of their own, and stopping them must leave her alone in the room.
 */
using Overrun.Engine.UI;
using Overrun.Game.Scripts.Bots;
using Overrun.Game.Tests.Multiplayer;
using Overrun.Net.Client;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Bots;

public class RoomBotsTests
{
    [Fact]
    public void TheCreatorsBotCountsFillTheNewRoomOnEachTeam()
    {
        using var games = new OnlineGames();
        var host = games.InLobby("Anna", 0);
        var lobby = Lobby(host);
        var roomBots = lobby.SceneObject.GetComponent<RoomBots>()!;
        lobby.ToggleRoomCreationPanel();
        lobby.eTxtRoomrName.Text = "With bots";
        roomBots.botsTeamA.Value = 1;
        roomBots.botsTeamB.Value = 2;
        lobby.dropDownMaxPlayers!.Value = 0; // a limit of 2, too few for Anna and her bots
        lobby.roomCreatePanel.Transform.Find("Create")!.SceneObject.GetComponent<Button>()!.Click();

        var client = Network(host).Client;
        games.Until(() => client.CurrentRoom?.PlayerCount == 4, "three bots join the room", 20);
        // The limit of 2 has grown to hold the creator and her bots: 1 + 1 + 2 = 4.
        Assert.Equal(4, client.CurrentRoom!.MaxPlayers);
        // Sorted, because the bots may join in any order.
        var teams = client.CurrentRoom!.Players.Values.Where(p => p != client.LocalPlayer).Select(p => p.GetTeam()!.Name).Order();
        Assert.Equal(["A", "B", "B"], teams);
        var bots = BotClients.Of(host.Engine);
        Assert.Equal(3, bots.Hosts.Count);
        bots.StopAll();
        games.Until(() => client.CurrentRoom?.PlayerCount == 1, "the stopped bots leave the room");
    }
}
