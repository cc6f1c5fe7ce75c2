using MultiplayerPhoton;
using Overrun.Engine.Input;
using Overrun.Game.Tests.Multiplayer;
using static Overrun.Game.Tests.Menus.PanelWalk;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Menus;

/// <summary>The match's own panels, its menu with the question before leaving and its results, by one device.</summary>
public sealed class MatchPanelsNavigationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheMatchMenuAsksBeforeLeavingAndTheResultsLeadBackToTheLobbyByOneDevice(bool gamepad)
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        var hands = new Hands(anna, gamepad);
        var spawner = Spawner(anna)!;
        anna.Step(2);
        Assert.Empty(hands.Ui.FocusOrder()); // in play nothing takes the focus

        hands.Tap(Key.Escape, GamepadButton.Start);
        Assert.Equal("Resume", hands.Focus);
        Crosses(anna, hands, "Resume", "Options", "MainMenu", "Quit");
        hands.Ui.Focus(hands.Ui.FocusOrder().First(s => s.SceneObject.Name == "MainMenu"));
        hands.Press(); // leave: the menu asks first, with the focus on staying
        Assert.Equal("Stay", hands.Focus);
        hands.Back(); // going back from the question stays in the match
        Assert.Equal("MainMenu", hands.Focus);
        Assert.False(spawner.IsOver);
        hands.Press();
        Crosses(anna, hands, "Leave", "Stay");
        Works(anna, hands, "Stay");
        Assert.Equal("MainMenu", hands.Focus); // back on the pause panel, where leaving was chosen
        Assert.False(spawner.IsOver);
        hands.Tap(Key.Escape, GamepadButton.Start); // and the menu closes again
        Assert.Empty(hands.Ui.FocusOrder());

        games.Server.SetMatchScoresForTest("Room 1", 5, 0);
        games.Until(() => spawner.results!.buttonLobby.SceneObject.ActiveInHierarchy, "the results offer the way on", seconds: MatchResults.ChoiceDelay + 5);
        anna.Step(2);
        Crosses(anna, hands, "Rematch", "Lobby");
        hands.Ui.Focus(hands.Ui.FocusOrder().First(s => s.SceneObject.Name == "Lobby"));
        hands.Press();
        games.Until(() => anna.Engine.Scenes.Active.Name == LobbyManager.LobbyScene && Lobby(anna).teamsPanel.ActiveSelf, "Anna is back in the lobby");
    }
}
