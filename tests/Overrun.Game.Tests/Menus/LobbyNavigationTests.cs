/*
 * Takes players from the lobby into a match against the room server that OnlineGames runs, using
 * one device for the player under test. Input goes through Hands, and Crosses and Works check the
 * focus order and the controls of the panel showing. Whatever waits on the server's answer goes
 * through games.Until, while a change of panel only needs a step or two before the focus is read.
 * Each test depends on the focus left by its previous tap, so the steps cannot be reordered
 * freely.
 */
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Tests.Multiplayer;
using Overrun.Net.Client;
using static Overrun.Game.Tests.Menus.PanelWalk;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Menus;

/// <summary>From the lobby into a match by one device alone, on a real room server.</summary>
public sealed class LobbyNavigationTests
{
    /// <summary>
    /// These two close the focus order of each lobby panel checked here, so they are spread onto
    /// the end of the expected names.
    /// </summary>
    private static readonly string[] Corner = ["Back", "Exit"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoredNameGoesFromConnectToTheMatchWithOneDevice(bool gamepad)
    {
        using var games = new OnlineGames();
        var host = games.Game("Anna", nameStored: true);
        var hands = new Hands(host, gamepad);
        var lobby = Lobby(host);
        host.Step();
        Assert.Equal("Connect", hands.Focus); // the name is there: the first thing to do is connect
        Assert.Equal(["PlayerName", "ServerAddress", "ServerListItem", "Connect", "QuickMatch", .. Corner], Order(hands));

        // Order only reads the focus order and moves nothing, so Connect still has the focus for
        // this press.
        hands.Press();
        games.Until(() => lobby.teamsPanel.ActiveSelf, "Anna is asked for a team");
        host.Step();
        Assert.Equal("TeamA", hands.Focus);
        Crosses(host, hands, ["TeamA", "TeamB", "QuickMatch", .. Corner]);
        // Crosses left the focus on TeamA, so one step right reaches TeamB, and the team's name is
        // then read back from the client.
        hands.Right();
        hands.Press();
        Assert.Equal("B", Network(host).Client.LocalPlayer.GetTeam()?.Name);

        host.Step();
        Assert.Equal("CreateRoom", hands.Focus);
        Crosses(host, hands, ["CreateRoom", "ChangeTeam", .. Corner]);
        hands.Press();
        host.Step();
        Assert.Equal("Create", hands.Focus);
        Crosses(host, hands, ["RoomName", "Mode", "MaxKills", "BotsTeamA", "BotsTeamB", "TimeLimit", "MaxPlayers", "BotSkill", "Create", "Cancel", .. Corner]);
        // MaxKills is worked just once, which moves it by one option; a second pass would change
        // the 10 expected at the end.
        Works(host, hands, "MaxKills", "TimeLimit", "MaxPlayers", "RoomName");
        // Works leaves the focus on the last control it worked, so Create has to be focused again
        // before the press.
        hands.Ui.Focus(hands.Ui.FocusOrder().First(w => w.SceneObject.Name == "Create"));
        hands.Press();
        games.Until(() => Spawner(host), "Anna stands in the match");
        Assert.Equal(10, Network(host).Client.CurrentRoom!.Properties.GetInt("MaxKills")); // the drop-down moved from 5 to 10
    }

    [Fact]
    public void ARefusedRoomBringsBackItsPanelAndAListedRoomIsJoinedByItsRowWithAGamepad()
    {
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        var bert = games.InLobby("Bert", 1);
        var hands = new Hands(bert, gamepad: true);
        // Anna's room is made by direct calls, since only Bert's gamepad is under test.
        Lobby(anna).ToggleRoomCreationPanel();
        Lobby(anna).CreateRoom();
        games.Until(() => Spawner(anna), "Anna's room is made");

        bert.Step(2);
        hands.Press(); // Create room
        Lobby(bert).eTxtRoomrName.Text = "Room 1"; // a name already taken, as when two players were offered the same
        hands.Press(); // Create
        var lobby = Lobby(bert);
        // The refusal in the log is awaited first, so that the wait for the panel cannot be met by
        // the panel as it stood before the server answered.
        games.Until(() => bert.MemoryLog.Lines.Any(l => l.StartsWith("Join room failed", StringComparison.Ordinal)), "Bert's creation is refused");
        games.Until(() => lobby.roomCreatePanel.ActiveSelf, "the creation panel comes back");
        bert.Step(3);
        Assert.Equal("Create", hands.Focus); // the panel that came back has the focus again
        hands.Back(); // the east button cancels the creation
        Assert.True(lobby.roomsListPanel.ActiveSelf);

        // The row is null until exactly one room is listed, which keeps Until waiting.
        games.Until(() => lobby.listRoomObjects.Count == 1 ? lobby.listRoomObjects[0] : null, "Bert sees Anna's room");
        bert.Step(2);
        hands.Up(); // from Create room up to the row's Join
        Assert.Equal("Join", hands.Focus);
        hands.Press();
        games.Until(() => Spawner(bert), "Bert joins Anna's match by the row");
    }

    [Fact]
    public void WithoutANameTheGamepadTypesItOnTheScreenAndConnects()
    {
        using var games = new OnlineGames();
        var host = games.Game("Bo");
        var hands = new Hands(host, gamepad: true);
        var lobby = Lobby(host);
        host.Step();
        Assert.Equal("PlayerName", hands.Focus);
        hands.Press();
        var keys = host.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<OnScreenKeyboard>()).OfType<OnScreenKeyboard>().Single();
        // Keys are looked up by their capital letters, yet the name expected below is "Bo": the
        // first letter comes out large and the next one small.
        hands.Ui.Focus(keys.KeyFor('B'));
        hands.Press();
        hands.Ui.Focus(keys.KeyFor('O'));
        hands.Press();
        hands.Tap(GamepadButton.Start); // done: the name is submitted, which connects
        games.Until(() => lobby.teamsPanel.ActiveSelf, "Bo is asked for a team");
        Assert.Equal("Bo", Network(host).Client.NickName);
    }
}
