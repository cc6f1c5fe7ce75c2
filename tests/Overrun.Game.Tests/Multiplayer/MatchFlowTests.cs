/*
 * Plays whole matches between headless games and a real room server, and checks what the players
 * see from the first spawn to the results and the way back to the lobby. Each test makes its own
 * OnlineGames, which owns the server and steps its games together. Players usually come in through
 * the lobby; where a test needs its own room properties, the room is created through the client
 * instead. WriteScores then moves the score. Changes travel while the games are stepped, so a
 * result that must cross the network is awaited with games.Until before it is asserted.
 */
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Scripts.ConnectionTest;
using Overrun.Net;
using Overrun.Net.Client;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

public class MatchFlowTests
{
    /// <summary>
    /// The query is lazy, so each enumeration looks at the scene as it is then; destroyed soldiers
    /// that still sit among the root objects are left out.
    /// </summary>
    private static IEnumerable<SceneObject> Characters(HeadlessHost host) =>
        host.Engine.Scenes.Active.RootObjects.Where(o => o.Name == NetworkSoldier.TemplateName && !o.IsDestroyed);

    private static MyStats Stats(HeadlessHost host) => host.Engine.Find("MyStats")!.GetComponent<MyStats>()!;

    /// <summary>
    /// Single throws unless exactly one live character is the player's own, so the soldier must be
    /// standing when this is called.
    /// </summary>
    private static SceneObject OwnCharacter(HeadlessHost host) => Characters(host).Single(c => c.GetComponent<NetworkView>()!.IsMine);

    /// <summary>Whether the own character stands on one of <paramref name="points"/> (it may have settled a little since).</summary>
    private static bool StandsOnOneOf(HeadlessHost host, Transform[] points)
    {
        // Height is left out: only X and Z are compared, each within 0.05, so settling onto the
        // ground does not count as leaving the spawn point.
        var at = OwnCharacter(host).Transform.Position;
        return points.Any(p => MathF.Abs(p.Position.X - at.X) < 0.05f && MathF.Abs(p.Position.Z - at.Z) < 0.05f);
    }

    /// <summary>Writes the whole score table, as every client does when a kill is reported; in a match room the server puts the scores there itself, as for kills it accepted.</summary>
    private static void WriteScores(OnlineGames games, HeadlessHost host, int a, int b)
    {
        // The host must be in a room already; the room's own properties then decide which way the
        // scores are written.
        var room = Network(host).Client.CurrentRoom!;
        if (TeamMatch.IsRequested(room.Properties))
        {
            games.Server.SetMatchScoresForTest(room.Name, a, b);
            return;
        }
        // The scores are set in a clone of the room's table and the whole table is sent, so keys
        // such as MaxKills go along unchanged.
        var table = room.Properties.Clone();
        table["TeamA_Kills"] = a;
        table["TeamB_Kills"] = b;
        Assert.True(Network(host).Client.SetRoomProperties(table));
    }

    /// <summary>
    /// Anna creates the room and Bert joins at 2:1, so his labels can only be right if they are
    /// filled from the room's properties and not from a change he witnessed.
    /// </summary>
    [Fact]
    public void EachPlayerSpawnsAtItsTeamsEndAndALateJoinerShowsTheRunningScores()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        var spawner = Spawner(anna)!;
        Assert.Equal(("0", "0", "FIRST TO 5  ·  10:00"), (spawner.textTeamA_Kills.Text, spawner.textTeamB_Kills.Text, spawner.textKillLimit!.Text));
        Assert.True(StandsOnOneOf(anna, spawner.spawnPointsHome));
        Assert.True(spawner.fullCamera.ActiveSelf);

        // The write is 2:1, below the limit of 5, so the match is still running when Bert comes
        // in.
        WriteScores(games, anna, 2, 1);
        games.Until(() => spawner.textTeamA_Kills.Text == "2", "Anna's labels follow the room");
        Assert.Contains("set custom props invoked A: 2  B: 1", anna.MemoryLog.Lines);

        var bert = games.JoinMatch("Bert", 1, "Room 1");
        var late = Spawner(bert)!;
        // No wait is needed here: JoinMatch returns after Bert's soldier stands, and by then his
        // labels and limit must already be set from the room.
        Assert.Equal(("2", "1", 5), (late.textTeamA_Kills.Text, late.textTeamB_Kills.Text, late.maxKills));
        Assert.True(StandsOnOneOf(bert, late.spawnPointsAway));
        games.Until(() => Characters(anna).Count() == 2 && Characters(bert).Count() == 2, "both see both characters");
        Assert.False(late.panelGameOver.ActiveSelf);

        // The name above each copy is its owner's, in the owner's team colour.
        var tags = Characters(anna).Select(c => c.GetComponent<PlayerNameTag>()!).ToList();
        // The names are sorted before they are compared, because the order of the characters in
        // Anna's scene is of no interest.
        games.Until(() => tags.Select(t => t.Text).Order().SequenceEqual(["Anna", "Bert"]), "each tag names its owner (Bert's protection over)");
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    /// <summary>
    /// Each row is the kill limit, team A's kills, team B's kills and the expected winner, where a
    /// null winner means the match goes on. With limit 5, the score 2:5 ends it for TeamB, while
    /// 4:4 leaves it running.
    /// </summary>
    public static TheoryData<int?, int, int, string?> Outcomes() => new()
    {
        { 5, 5, 0, "TeamA" },
        { 5, 2, 5, "TeamB" },
        { 5, 5, 5, "TeamA" },     // a tie at the limit goes to team A
        { 5, 4, 4, null },
        { null, 0, 1, "TeamA" },  // a room without a limit ends at the first change
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void AScoreChangeAtTheLimitEndsTheMatchWithItsWinner(int? maxKills, int a, int b, string? winner)
    {
        // The room is made through the client rather than the lobby's panel, so that the row with
        // a null limit can leave the MaxKills key out altogether.
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        var options = new RoomOptions { CustomProperties = new PropertyTable { { "TeamA_Kills", 0 }, { "TeamB_Kills", 0 } } };
        if (maxKills is { } limit) options.CustomProperties["MaxKills"] = limit;
        Network(anna).Client.CreateRoom("Match", options);
        var spawner = games.Until(() => Spawner(anna), "Anna enters the match");

        WriteScores(games, anna, a, b);
        // Waiting for the log line, not for the panel, shows that the change was handled in the
        // row without a winner too; without it, a closed panel could just mean that nothing had
        // arrived yet.
        games.Until(() => anna.MemoryLog.Lines.Contains($"set custom props invoked A: {a}  B: {b}"), "the change arrives");
        Assert.Equal(winner is not null, spawner.panelGameOver.ActiveSelf);
        if (winner is null) return;
        Assert.Equal(winner + " Wins!", spawner.textWinner.Text);
        Assert.Equal(winner == "TeamA" ? PlayersSpawner.TeamAPanel : PlayersSpawner.TeamBPanel, spawner.panelGameOver.GetComponent<Image>()!.Color);
        Assert.True(spawner.IsOver);
    }

    /// <summary>
    /// The same room is taken through two matches, so that anything left over from the first, such
    /// as the winner, the scores or the kill counts, would show up in the second.
    /// </summary>
    [Fact]
    public void BothClientsEndTheMatchOnTheSameWriteThenPlayAgainInTheRoomOrGoBackToTheLobby()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        var bert = games.JoinMatch("Bert", 1, "Room 1");
        var spawners = new[] { Spawner(anna)!, Spawner(bert)! };
        // Bert's kill is counted in his own game, but the best player line is read from Anna's
        // results below, so the count has to reach her game as well.
        Stats(bert).UpdateKills();

        WriteScores(games, bert, 1, 5);
        games.Until(() => spawners.All(s => s.panelGameOver.ActiveSelf), "both show the results");
        Assert.All(spawners, s => Assert.Equal("TeamB Wins!", s.textWinner.Text));
        Assert.Equal("Best player: Bert, 1 kill, 0 deaths", spawners[0].results!.textBest.Text);
        Assert.False(spawners[0].results!.buttonLobby.SceneObject.ActiveSelf); // the results stand alone first
        // The buttons appear after ChoiceDelay, so the timeout is that delay plus five seconds of
        // slack.
        games.Until(() => spawners.All(s => s.results!.buttonRematch.SceneObject.ActiveInHierarchy), "the choice shows", seconds: MatchResults.ChoiceDelay + 5);

        // Bert asks first but does not manage the room: nothing starts until Anna, who does, asks too.
        spawners[1].results!.buttonRematch.Click();
        // Something that must not happen cannot be awaited, so twenty frames give a wrongly
        // started match the time to show itself.
        games.Frames(20);
        Assert.All(spawners, s => Assert.True(s.IsOver));
        spawners[0].results!.buttonRematch.Click();
        games.Until(() => spawners.All(s => !s.IsOver && !s.panelGameOver.ActiveSelf) && SoldierGames.Scores(bert) == (0, 0), "a new match starts for both");
        // Exactly one own soldier in each game means both that a new one was made and that none is
        // left from the first match.
        games.Until(() => games.Hosts.All(h => SoldierGames.Soldiers(h).Count(s => s.IsMine) == 1), "each has a new soldier");
        Assert.Equal("Kills: 0", Stats(bert).textKills.Text);
        // The actor number finds Bert in Anna's copy of the room; his own label, checked just
        // before, says nothing about what her scoreboard holds.
        int bertActor = Network(bert).Client.LocalPlayer.ActorNumber;
        games.Until(() => PlayerStats.Kills(Network(anna).Client.CurrentRoom!.GetPlayer(bertActor)!) == 0, "Anna's scoreboard has Bert's kills back at 0");
        Assert.Equal(("0", "0"), (spawners[0].textTeamA_Kills.Text, spawners[0].textTeamB_Kills.Text));

        // The other team wins this time, so a Winner left from the first match could not satisfy
        // the wait.
        WriteScores(games, anna, 5, 0);
        games.Until(() => spawners.All(s => s.IsOver && s.Winner == "TeamA"), "the second match ends");
        games.Until(() => spawners[0].results!.buttonLobby.SceneObject.ActiveInHierarchy, "Anna's choice shows", seconds: MatchResults.ChoiceDelay + 5);
        spawners[0].results!.buttonLobby.Click();
        // The scene name has to be tested first, because Lobby throws while the lobby is not the
        // active scene.
        games.Until(() => anna.Engine.Scenes.Active.Name == LobbyManager.LobbyScene && Lobby(anna).teamsPanel.ActiveSelf, "Anna is back in the lobby, asked for a team");
        Assert.Null(Network(anna).Client.LocalPlayer.GetTeam());
        Assert.True(spawners[1].panelGameOver.ActiveSelf); // Bert's results stay up
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    [Fact]
    public void EscapeOpensTheMenuAndLeavingTheMatchAsksFirst()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        var spawner = Spawner(anna)!;
        var menu = anna.Engine.Find("PauseMenu")!.GetComponent<MatchMenu>()!;
        // The key is held over one step and released before the next, so the game sees a single
        // press and the menu does not toggle back.
        Keyboard(anna).Press(Key.Escape);
        anna.Step();
        Keyboard(anna).Release(Key.Escape);
        anna.Step();
        Assert.True(menu.pause.isPaused);
        Assert.Equal(1f, anna.Engine.Time.TimeScale); // the match goes on behind the menu
        Assert.False(SoldierGames.Own(anna).rifle.Enabled); // but the soldier lets go of its controls
        Assert.Equal("LEAVE MATCH", menu.pause.menuButton.Text);

        // The first click merely asks. Cancelling must lead back to the pause panel with the
        // client still in the room, and only resuming gives the rifle back.
        menu.pause.menuButton.Click();
        Assert.True(menu.confirmPanel.ActiveSelf);
        menu.cancelLeave.Click();
        Assert.True(menu.pause.pausePanel.ActiveSelf);
        Assert.Equal(ClientState.InRoom, Network(anna).Client.State);
        menu.pause.resumeButton.Click();
        anna.Step();
        Assert.True(SoldierGames.Own(anna).rifle.Enabled);

        LeaveByMenu(anna);
        // Leaving takes a round trip to the server, so right after the click the client is still
        // in Leaving; the results panel must not open in the meantime.
        Assert.Equal(ClientState.Leaving, Network(anna).Client.State);
        Assert.False(spawner.panelGameOver.ActiveSelf);
        games.Until(() => anna.Engine.Scenes.Active.Name == LobbyManager.LobbyScene, "Anna is back in the lobby");
        Assert.Null(Network(anna).Client.LocalPlayer.GetTeam()); // cleared before leaving
    }

    /// <summary>
    /// The game is never connected here, so the match scene has to cope without a room, both when
    /// it starts and when it is left.
    /// </summary>
    [Fact]
    public void TheMatchSceneOnItsOwnSpawnsNothingAndLeavingGoesToTheLobby()
    {
        using var games = new OnlineGames();
        var host = games.Game("Solo");
        host.Engine.Scenes.LoadImmediately(LobbyManager.MatchScene);
        // A few steps let the scene's scripts start, so that a soldier spawned by mistake would be
        // there to be found.
        host.Step(3);
        Assert.Empty(Characters(host));
        // The scene's objects are looked up by name, and the message tells which one is missing.
        // Any accepts duplicates; the check of MyStats after the loop is stricter and demands
        // exactly one.
        foreach (var name in new[] { "Health", "BloodEffect", "MyStats", "PlayersSpawner", "AimPos", "MobileUI", "AimCamrig", "PCCamrig", "CrosshairAim", "CrosshairFull", "CurrentBullets", "Magazines" })
            Assert.True(host.Engine.Scenes.Active.AllObjects().Any(o => o.Name == name), name + " is in the match scene");
        Assert.NotNull(host.Engine.Scenes.Active.AllObjects().Single(o => o.Name == "MyStats").GetComponent<MyStats>());
        LeaveByMenu(host);
        // With no room to leave there is no server to wait for, so two steps must be enough to
        // reach the lobby.
        host.Step(2);
        Assert.Equal(LobbyManager.LobbyScene, host.Engine.Scenes.Active.Name);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void AnEndedMatchLeavesTheListAndRefusesAJoinWithItsReason()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        var bert = games.InLobby("Bert", 1);
        // Bert must have seen the room first, otherwise an empty list later on would prove
        // nothing.
        games.Until(() => Lobby(bert).listRoomObjects.Count == 1, "Bert sees the room");
        WriteScores(games, anna, 5, 0);
        games.Until(() => Spawner(anna)!.IsOver && Lobby(bert).listRoomObjects.Count == 0, "the ended match leaves Bert's list");

        Lobby(bert).roomJoiningPanel.SetActive(true);
        // The row with the join button is gone, so the request goes straight to the client. True
        // tells that it was sent; the refusal arrives later as the status text.
        Assert.True(Network(bert).Client.JoinRoom("Room 1"));
        games.Until(() => Lobby(bert).txtListStatus!.Text.Length > 0, "the join is refused");
        Assert.Equal(TeamMatch.OverReason, Lobby(bert).txtListStatus!.Text);
        Assert.True(Lobby(bert).roomsListPanel.ActiveSelf);
        Assert.Equal(LobbyManager.LobbyScene, bert.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void APlayerWhoComesInAsARoomsMatchEndsSeesTheResultsAndGetsNoSoldier()
    {
        // A room the server keeps no rules for: the games end its match by themselves, and it stays open.
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        Network(anna).Client.CreateRoom("Room 1", new RoomOptions { CustomProperties = new PropertyTable { { "TeamA_Kills", 0 }, { "TeamB_Kills", 0 }, { "MaxKills", 5 } } });
        games.Until(() => Spawner(anna) is not null, "Anna enters the match");
        WriteScores(games, anna, 5, 0);
        games.Until(() => Spawner(anna)!.IsOver, "Anna's match is over");
        // JoinMatch copes with a finished match because Hurry returns once IsOver is set; it would
        // otherwise wait for a soldier that never comes.
        var bert = games.JoinMatch("Bert", 1, "Room 1");
        var late = Spawner(bert)!;
        Assert.True(late.IsOver);
        Assert.True(late.panelGameOver.ActiveSelf);
        Assert.Equal("TeamA Wins!", late.textWinner.Text);
        // Thirty frames leave time for a late spawn before the test concludes that there is none.
        games.Frames(30);
        Assert.DoesNotContain(SoldierGames.Soldiers(bert), s => s.IsMine);
        // Having no soldier must not be taken for a death, so the death screen stays closed.
        Assert.False(bert.Engine.Find(DeathScreen.ObjectName)!.GetComponent<DeathScreen>()!.panel.ActiveSelf);
    }

    [Fact]
    public void TheClockShowsTheTimeLeftAndATieWhenTheTimeRunsOutIsADraw()
    {
        // The limit of 3 is short enough to run out on the server's real clock, so the tie is
        // written as soon as the clock shows 0:02. At 2:2 with a kill limit of 5, nothing but the
        // time can end the match.
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        Network(anna).Client.CreateRoom("Timed", new RoomOptions
        {
            CustomProperties = new PropertyTable { { "TeamA_Kills", 0 }, { "TeamB_Kills", 0 }, { "MaxKills", 5 }, { TeamMatch.TimeLimitKey, 3 }, { TeamMatch.ModeKey, TeamMatch.ModeName } },
        });
        var spawner = games.Until(() => Spawner(anna), "Anna enters the match");
        games.Until(() => spawner.textTimeLeft!.SceneObject.ActiveSelf && spawner.textTimeLeft.Text == "0:02", "the clock counts down");
        WriteScores(games, anna, 2, 2);
        games.Until(() => spawner.IsOver, "the time runs out", seconds: 10);
        Assert.Equal("0:00", spawner.textTimeLeft!.Text);
        Assert.Equal(PlayersSpawner.Draw, spawner.Winner);
        Assert.Equal("Draw", spawner.textWinner.Text);
        Assert.Equal(PlayersSpawner.DrawPanel, spawner.panelGameOver.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void TwoLethalHitsInOneFrameCountOneKillAndDestroyTheSoldierOnce()
    {
        // The kill limit of 10 keeps the one expected kill from ending the match, which would hide
        // a second count.
        using var games = new OnlineGames();
        var anna = SoldierGames.Host(games, "Anna", 0, "Room 1", maxKills: 10);
        var soldier = SoldierGames.Own(anna);
        // Down to exactly no health still stands; the next two hits, in one frame, kill once.
        soldier.InflictDamage(100, 2, null);
        games.Frames(2);
        Assert.Equal((0, 0), SoldierGames.Scores(anna));
        soldier.InflictDamage(200, 2, null);
        soldier.InflictDamage(200, 2, null);
        games.Until(() => SoldierGames.Scores(anna).B == 1, "the kill is counted");
        // The wait ends at the first kill, so the extra frames give a second one the time to be
        // counted, and a surplus soldier the time to appear.
        games.Frames(20);
        Assert.Equal((0, 1), SoldierGames.Scores(anna));
        Assert.Single(SoldierGames.Soldiers(anna));
        Assert.Empty(anna.MemoryLog.ErrorLines);
    }
}
