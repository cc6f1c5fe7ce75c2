/*
 * Takes co-op bots from the creation panel to a revive in the town. Ann picks the mode and the bot
 * count, the room fills up to the party limit, and the wave break is stretched so that no fight
 * gets in the way. Ann's soldier is then put down, and one of the bots has to bring her back.
 */
using MultiplayerPhoton.Coop;
using Overrun.Engine.UI;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Scripts.Bots;
using Overrun.Game.Tests.Multiplayer;
using static Overrun.Game.Tests.Coop.CoopGames;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Coop;

public class CoopBotTests
{
    [Fact]
    public void Bots_asked_for_on_the_creation_panel_make_up_the_party_and_one_comes_to_revive_the_downed_player()
    {
        using var games = new OnlineGames();
        var ann = games.InLobby("Ann", 0);
        var lobby = Lobby(ann);
        var roomBots = lobby.SceneObject.GetComponent<RoomBots>()!;
        lobby.ToggleRoomCreationPanel();
        lobby.dropDownMode!.Value = 0;
        Assert.Equal(RoomBots.Counts, roomBots.botsTeamA.Options);
        // Four is allowed in the mode at index 0 but one too many for a party, so the switch to
        // index 1 has to bring it down to 3.
        roomBots.botsTeamA.Value = 4;
        lobby.dropDownMode!.Value = 1;
        // A party holds its creator and three bots: the panel offers no more, and keeps the choice within it.
        Assert.Equal(["0", "1", "2", "3"], roomBots.botsTeamA.Options);
        Assert.Equal(3, roomBots.botsTeamA.Value);
        lobby.eTxtRoomrName.Text = "Party";
        lobby.roomCreatePanel.Transform.Find("Create")!.SceneObject.GetComponent<Button>()!.Click();

        var client = Network(ann).Client;
        games.Until(() => Own(ann) is not null && client.CurrentRoom?.PlayerCount == CoopRoom.MaxParty, "three bots join Ann's co-op room", 30);
        Assert.True(CoopRoom.IsCoop(client));
        Assert.Equal(CoopRoom.MaxParty, client.CurrentRoom!.MaxPlayers);
        // Ann fills one place herself, so the bots' hosts are one fewer than the party.
        Assert.Equal(CoopRoom.MaxParty - 1, BotClients.Of(ann.Engine).Hosts.Count);
        // No wave yet: the bots have nothing to fight but time to help.
        var waves = Horde(ann).waves;
        // A break of 600 s outlasts both waits below, at most 30 s and 40 s, so no wave can down a
        // bot before it helps.
        waves.State = waves.State with { BreakLeft = 600 };
        games.Until(() => Horde(ann).Soldiers().Count == CoopRoom.MaxParty, "every bot's soldier stands in the town", 30);
        Own(ann)!.movement.InflictDamage(1000, 0, null);
        Assert.True(Own(ann)!.IsDown);
        games.Until(() => !Own(ann)!.IsDown, "a bot revives Ann", 40);
        // The exact value tells a revive from a soldier restored to some other health.
        Assert.Equal(CoopRoom.ReviveHealth, Own(ann)!.movement.currentHealth);
        Assert.Contains(BotClients.Of(ann.Engine).Hosts, h => h.Engine.Find(CoopBotBrain.ObjectName) is not null);
        BotClients.Of(ann.Engine).StopAll();
    }
}
