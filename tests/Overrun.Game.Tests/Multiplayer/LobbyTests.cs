/*
 * Plays the lobby through its own panels, rows and buttons against a local room server: naming
 * oneself, choosing a team, creating, listing, joining, cancelling and quick matching. Most steps
 * follow one pattern: act on LobbyManager, let OnlineGames.Until run the hosts until the server's
 * answer shows, then check panels, texts, log lines and the client's room or player. What must
 * happen at once, such as a panel switch, is checked before any such wait. InLobby stops a player
 * at the lobby with a team chosen, while InMatch and JoinMatch go on into a room.
 */
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Net;
using Overrun.Net.Client;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

public class LobbyTests
{
    /// <summary>
    /// Null while no team is chosen, which the tests use to check that leaving a room clears the
    /// choice.
    /// </summary>
    private static string? Team(HeadlessHost host) => Network(host).Client.LocalPlayer.GetTeam()?.Name;

    [Fact]
    public void FromATypedNameToTheMatchAndBackToTheTeamChoice()
    {
        using var games = new OnlineGames();
        var anna = games.Game("Anna");
        var lobby = Lobby(anna);
        Assert.True(lobby.serverConnectPanel.ActiveSelf);
        Assert.Equal($"Room server 127.0.0.1:{games.Settings.Port}", lobby.txtServer!.Text);
        lobby.ConnectToServer();
        Assert.True(lobby.joinServerButton.Interactable); // no name, nothing happens

        Assert.True(lobby.eTxtPlayerName.IsFocused); // an empty name field waits for typing
        // The text and Enter go in on separate frames, so the field already holds the name when
        // Enter submits it.
        Keyboard(anna).Type("Anna");
        anna.Step();
        Keyboard(anna).Press(Key.Enter); // Enter in the name field connects
        anna.Step();
        Keyboard(anna).Release(Key.Enter);
        Assert.False(lobby.joinServerButton.Interactable);
        games.Until(() => lobby.teamsPanel.ActiveSelf, "Anna enters the lobby and is asked for a team");
        Assert.False(lobby.serverConnectPanel.ActiveSelf);
        Assert.False(lobby.roomsListPanel.ActiveSelf);
        Assert.Contains("I'm connected to the server!", anna.MemoryLog.Lines);
        Assert.Equal("Anna", Network(anna).Client.NickName);
        Assert.Equal("Room 1", lobby.eTxtRoomrName.Text);

        lobby.SetTeam(1);
        Assert.Equal("<color=#784600>Anna</color>", lobby.txtPlayerName.Text);
        // One SetTeam call logs two lines, the team held before it (none) and the one after it.
        // Team index 1 is team B, whose code is 2.
        Assert.Equal(new[] { "Available teams  ", "Available teams  B [2]" }, anna.MemoryLog.Lines.Where(l => l.StartsWith("Available teams", StringComparison.Ordinal)));
        Assert.True(lobby.roomsListPanel.ActiveSelf);
        Assert.False(lobby.teamsPanel.ActiveSelf);

        lobby.ToggleRoomCreationPanel();
        Assert.True(lobby.roomCreatePanel.ActiveSelf);
        Assert.False(lobby.roomsListPanel.ActiveSelf);
        Assert.Equal("5", lobby.dropDownMaxKills.Options[lobby.dropDownMaxKills.Value]); // shows what the room gets
        lobby.CreateRoom();
        Assert.Contains("result : 5", anna.MemoryLog.Lines);
        Assert.True(lobby.roomJoiningPanel.ActiveSelf);
        Assert.Equal("Joining: Room 1", lobby.txtRoomNameJoining.Text);

        var spawner = games.Until(() => Spawner(anna), "Anna stands in the match");
        var room = Network(anna).Client.CurrentRoom!;
        // The whole property set is compared as text, so a property added to or removed from new
        // rooms breaks this line. The time limit is in seconds: 600 is the "10 min" that a lobby
        // row shows.
        Assert.Equal("{MatchOver=false, MaxKills=5, Mode=\"TeamMatch\", TeamA_Kills=0, TeamB_Kills=0, TimeLeft=600, TimeLimit=600}", room.Properties.ToString());
        Assert.Equal((true, true, 8, 15_000, 0, true, true, true), (room.Options.IsVisible, room.Options.IsOpen, room.Options.MaxPlayers,
            room.Options.PlayerTimeToLiveMs, room.Options.EmptyRoomTimeToLiveMs, room.Options.CleanUpOnLeave, room.Options.PublishUserIds, room.Options.EchoPropertyChanges));
        Assert.Equal("B", Team(anna)); // the team chosen in the lobby travelled into the room
        Assert.Equal(5, spawner.maxKills);

        LeaveByMenu(anna);
        games.Until(() => anna.Engine.Scenes.Active.Name == LobbyManager.LobbyScene && Lobby(anna).teamsPanel.ActiveSelf, "Anna is back in the lobby, asked for a team");
        Assert.Null(Team(anna));
        // Fetched again because the lobby scene was loaded anew; the earlier reference belongs to
        // the scene that was left for the match.
        lobby = Lobby(anna);
        Assert.Equal("Anna", lobby.eTxtPlayerName.Text); // offered again from the preference
        Assert.False(lobby.serverConnectPanel.ActiveSelf);
        Assert.Empty(anna.MemoryLog.ErrorLines);
    }

    [Fact]
    public void ASecondLobbySeesTheRoomComeAndGoAndJoinsItByItsRow()
    {
        using var games = new OnlineGames();
        var bert = games.InLobby("Bert", 0);
        var anna = games.InMatch("Anna", 1, "Room 1");
        // SingleOrDefault gives null while the list is empty, so the wait goes on, and throws if
        // the room is ever listed twice.
        var row = games.Until(() => Lobby(bert).listRoomObjects.SingleOrDefault(), "Bert sees Anna's room");
        Assert.Equal("Room 1   ·   RUNNING", row.roomText.Text);
        Assert.Equal("Team match   ·   A 0 · B 1 of 8   ·   first to 5   ·   10 min   ·   score 0 : 0", row.roomDetails!.Text);

        // The row follows the room while the list is shown: a player comes, the score moves.
        var cleo = games.JoinMatch("Cleo", 0, "Room 1");
        games.Until(() => row.roomDetails!.Text.Contains("A 1 · B 1 of 8", StringComparison.Ordinal), "Bert's row counts Cleo in team A");
        // Cleo is player 2 as the second to enter. She is looked up in Anna's copy of the room,
        // which shows that the team reached the other players and not just the server.
        Assert.Equal("A", Network(anna).Client.CurrentRoom!.GetPlayer(2)!.GetTeam()!.Name); // Cleo's team came with her
        games.Server.SetMatchScoresForTest("Room 1", 2, 0); // as if the server had accepted two kills by team A
        games.Until(() => row.roomDetails!.Text.EndsWith("score 2 : 0", StringComparison.Ordinal), "Bert's row shows the score");

        LeaveByMenu(anna);
        games.Until(() => Spawner(anna) is null, "Anna leaves");
        // Gives the list time to change, so that a row wrongly removed when Anna left would be
        // noticed.
        games.Frames(30);
        Assert.Single(Lobby(bert).listRoomObjects); // Cleo is still in it

        // This is the row object found at the start, so the updates in between must have changed
        // it in place.
        row.buttonJoin.Click();
        Assert.Contains("Join Room Clicked: Room 1", bert.MemoryLog.Lines);
        Assert.Equal("Joining: Room 1", Lobby(bert).txtRoomNameJoining.Text);
        Assert.False(Lobby(bert).roomsListPanel.ActiveSelf);
        games.Until(() => Spawner(bert) is not null, "Bert joins the room by its row");
        Assert.Equal(2, Network(bert).Client.CurrentRoom!.PlayerCount);

        // Bert is in the match now, so a new player is needed to watch the list from the lobby.
        var dora = games.InLobby("Dora", 0);
        games.Until(() => Lobby(dora).listRoomObjects.Count == 1, "Dora sees the room");
        foreach (var player in new[] { bert, cleo }) LeaveByMenu(player);
        // Rooms are made with an empty-room lifetime of 0, so this one ends when its last player
        // leaves.
        games.Until(() => Lobby(dora).listRoomObjects.Count == 0 && Lobby(dora).emptyListHint!.ActiveSelf, "the emptied room leaves Dora's list");
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    [Fact]
    public void TheSameProposedNameFailsForTheSecondCreatorAndTheCreationPanelSaysWhy()
    {
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        var bert = games.InLobby("Bert", 1);
        Lobby(anna).ToggleRoomCreationPanel();
        Lobby(bert).ToggleRoomCreationPanel();
        // Neither lobby lists a room yet, so both propose the same first free name. That is what
        // sets up the clash.
        Assert.Equal(("Room 1", "Room 1"), (Lobby(anna).eTxtRoomrName.Text, Lobby(bert).eTxtRoomrName.Text));
        Lobby(anna).CreateRoom();
        games.Until(() => Spawner(anna) is not null, "Anna's room is made");

        var lobby = Lobby(bert);
        lobby.dropDownMaxKills.Value = 3; // "20"
        Assert.Equal(20, lobby.maxKills);
        lobby.CreateRoom();
        games.Until(() => bert.MemoryLog.Lines.Any(l => l.StartsWith("Join room failed", StringComparison.Ordinal)), "Bert's creation is refused");
        Assert.Contains("Join room failedA room named \"Room 1\" already exists.", bert.MemoryLog.Lines);
        // Back on the creation panel, saying why, with the name to change: no dead end.
        Assert.False(lobby.roomJoiningPanel.ActiveSelf);
        Assert.True(lobby.roomCreatePanel.ActiveSelf);
        Assert.Equal("A room named \"Room 1\" already exists.", lobby.txtCreateStatus!.Text);
        Assert.Equal(LobbyManager.LobbyScene, bert.Engine.Scenes.Active.Name);

        lobby.eTxtRoomrName.Text = "Room 2";
        lobby.CreateRoom();
        games.Until(() => Spawner(bert) is not null, "Bert makes Room 2");
        // The limit chosen before the refusal still applies to the second attempt.
        Assert.Equal(20, Network(bert).Client.CurrentRoom!.Properties.GetInt("MaxKills"));
    }

    [Fact]
    public void CancellingWhileTheJoinIsOnItsWayLeavesTheRoomInsteadOfPlaying()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        var bert = games.InLobby("Bert", 1);
        var scenes = new List<string>();
        // Subscribed before the join, so that even a brief visit to the match scene would be
        // recorded.
        bert.Engine.Scenes.SceneActivated += s => scenes.Add(s.Name);
        var row = games.Until(() => Lobby(bert).listRoomObjects.SingleOrDefault(), "Bert sees the room");

        row.buttonJoin.Click();
        Lobby(bert).CancelRoomJoining(); // before the server has answered
        Assert.True(Lobby(bert).roomsListPanel.ActiveSelf);
        // Cancelling changes the panels at once but does not withdraw the request: the client is
        // still joining, and has to leave again once it is let in.
        Assert.Equal(ClientState.Joining, Network(bert).Client.State);
        games.Until(() => Lobby(bert).teamsPanel.ActiveSelf, "Bert comes in, leaves at once and is back in the lobby");
        Assert.Contains("Leaving the room \"Room 1\": joining it was cancelled.", bert.MemoryLog.Lines);
        Assert.DoesNotContain(LobbyManager.MatchScene, scenes);
        Assert.Null(Team(bert));
        Assert.Equal(1, Network(anna).Client.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void TeamsAreChosenAndChosenAgainThroughThePlayersTeamProperty()
    {
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        var lobby = Lobby(anna);
        var player = Network(anna).Client.LocalPlayer;
        // The property holds the team's code, one more than the index given to SetTeam: 0 is
        // stored as 1 for team A, 1 as 2 for team B.
        Assert.Equal((byte)1, player.Properties[PlayerTeams.TeamPropertyKey]);
        Assert.Equal("<color=#004E78>Anna</color>", lobby.txtPlayerName.Text);

        lobby.SetTeam(1);
        Assert.Equal((byte)2, player.Properties[PlayerTeams.TeamPropertyKey]);
        lobby.SetTeam(1); // the team the player has already: unchanged, and the list shows
        Assert.Equal((byte)2, player.Properties[PlayerTeams.TeamPropertyKey]);
        Assert.True(lobby.roomsListPanel.ActiveSelf);

        lobby.ReselectTeam();
        Assert.False(player.Properties.ContainsKey(PlayerTeams.TeamPropertyKey));
        Assert.True(lobby.teamsPanel.ActiveSelf);
        Assert.False(lobby.roomsListPanel.ActiveSelf);
        lobby.SetTeam(0);
        Assert.Equal((byte)1, player.Properties[PlayerTeams.TeamPropertyKey]);
        // Read the lines in pairs, before and after each SetTeam: none to A (from InLobby), A to
        // B, B to B, and none to A. ReselectTeam logs nothing itself; its effect shows in the last
        // pair, which starts from none.
        Assert.Equal(new[] { "Available teams  ", "Available teams  A [1]", "Available teams  A [1]", "Available teams  B [2]", "Available teams  B [2]", "Available teams  B [2]", "Available teams  ", "Available teams  A [1]" },
            anna.MemoryLog.Lines.Where(l => l.StartsWith("Available teams", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFullRoomShowsItAndRefusesAJoinWithItsReasonBackOnTheList()
    {
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        var lobby = Lobby(anna);
        lobby.ToggleRoomCreationPanel();
        lobby.eTxtRoomrName.Text = "Duo";
        // The dropdown takes an index, so the position of "2" is looked up instead of being
        // written as a number that would shift with the list of limits.
        lobby.dropDownMaxPlayers!.Value = Array.IndexOf(Overrun.Game.Content.Multiplayer.LobbyScene.PlayerLimits, "2");
        lobby.CreateRoom();
        games.Until(() => Spawner(anna) is not null, "Anna makes Duo");
        games.JoinMatch("Bert", 1, "Duo");
        var cara = games.InLobby("Cara", 0);
        // The row can appear before Bert is counted, so the wait asks for both the limit of 2 and
        // the FULL mark.
        var row = games.Until(() => Lobby(cara).listRoomObjects.FirstOrDefault(r => r.roomDetails!.Text.Contains("of 2", StringComparison.Ordinal) && r.roomText.Text.EndsWith("FULL", StringComparison.Ordinal)), "Cara sees Duo full");
        // The button is disabled, so the refusal can only be reached by calling JoinRoom directly,
        // as done next.
        Assert.False(row.buttonJoin.Interactable);

        // Asked for all the same, the server refuses it, and the list says why.
        row.JoinRoom("Duo", Lobby(cara).roomsListPanel, Lobby(cara).roomJoiningPanel);
        games.Until(() => Lobby(cara).roomsListPanel.ActiveSelf && Lobby(cara).txtListStatus!.Text.Length > 0, "Cara is back on the list");
        Assert.Equal("Room \"Duo\" is full.", Lobby(cara).txtListStatus!.Text);
        Assert.False(Lobby(cara).roomJoiningPanel.ActiveSelf);
    }

    [Fact]
    public void QuickMatchJoinsTheFullestOpenRoomInItsSmallerTeamOrMakesOne()
    {
        using var games = new OnlineGames();
        // No room yet: quick match makes one, straight from the connect panel.
        var anna = games.Game("Anna", nameStored: true);
        Lobby(anna).QuickMatch();
        games.Until(() => Spawner(anna) is not null, "Anna's quick match makes a room", 15);
        Assert.Equal("Quick match 1", Network(anna).Client.CurrentRoom!.Name);
        // Anna never chose a team; with both teams empty, quick match puts her in A.
        Assert.Equal("A", Team(anna));

        // Two rooms, the fuller one with two players in team A and one in team B: quick match puts Dora there, in team B.
        games.InMatch("Eve", 0, "Small");
        var bert = games.JoinMatch("Bert", 0, "Quick match 1");
        Assert.Equal("B", Team(bert)); // steered to the smaller team
        // Cara also asks for team A. Anna and Bert stand at 1 : 1, so she keeps it and the room
        // becomes 2 : 1.
        games.JoinMatch("Cara", 0, "Quick match 1");
        var dora = games.Game("Dora", nameStored: true);
        Lobby(dora).QuickMatch();
        games.Until(() => Spawner(dora) is not null, "Dora's quick match joins a room", 15);
        Assert.Equal("Quick match 1", Network(dora).Client.CurrentRoom!.Name);
        Assert.Equal("B", Team(dora));
        // Anna, Bert, Cara and Dora. Eve is alone in "Small", which quick match passed over as the
        // emptier room.
        Assert.Equal(4, Network(dora).Client.CurrentRoom!.PlayerCount);
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    [Fact]
    public void JoiningARoomWhereTheOwnTeamHasMorePlayersPlaysForTheOther()
    {
        using var games = new OnlineGames();
        games.InMatch("Anna", 0, "Room 1");
        var bert = games.InLobby("Bert", 0);
        games.Until(() => Lobby(bert).txtTeamACount!.Text == "1 player" && Lobby(bert).txtTeamBCount!.Text == "0 players  ·  fewer players", "Bert's team choice counts the teams");
        var row = games.Until(() => Lobby(bert).listRoomObjects.SingleOrDefault(), "Bert sees the room");
        row.buttonJoin.Click();
        // Shown right after the click, before the server answers: the choice rests on the listed
        // counts, 1 in A and 0 in B, where Bert in A would make it 2 : 0.
        Assert.Equal("Team B has fewer players in this room: you play for team B.", Lobby(bert).txtJoinStatus!.Text);
        games.Until(() => Spawner(bert) is not null, "Bert joins");
        Assert.Equal("B", Team(bert));
    }

    [Fact]
    public void ARoomNameWithColourTagsIsShownAsWritten()
    {
        using var games = new OnlineGames();
        var bert = games.InLobby("Bert", 1);
        games.InMatch("Anna", 0, "<color=#00000000>hidden</color>");
        var row = games.Until(() => Lobby(bert).listRoomObjects.SingleOrDefault(), "Bert sees the room");
        // PlainText is compared because it must still contain the tags as characters; had the name
        // been taken as markup, they would be missing here.
        Assert.Equal("<color=#00000000>hidden</color>   ·   RUNNING", row.roomText.PlainText);
    }
}
