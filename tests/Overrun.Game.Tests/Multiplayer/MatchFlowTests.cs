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
    private static IEnumerable<SceneObject> Characters(HeadlessHost host) =>
        host.Engine.Scenes.Active.RootObjects.Where(o => o.Name == NetworkSoldier.TemplateName && !o.IsDestroyed);

    private static SceneObject OwnCharacter(HeadlessHost host) => Characters(host).Single(c => c.GetComponent<NetworkView>()!.IsMine);

    /// <summary>Whether the own character stands on one of <paramref name="points"/> (it may have settled a little since).</summary>
    private static bool StandsOnOneOf(HeadlessHost host, Transform[] points)
    {
        var at = OwnCharacter(host).Transform.Position;
        return points.Any(p => MathF.Abs(p.Position.X - at.X) < 0.05f && MathF.Abs(p.Position.Z - at.Z) < 0.05f);
    }

    /// <summary>Writes the whole score table, as every client does when a kill is reported; in a match room the server puts the scores there itself, as for kills it accepted.</summary>
    private static void WriteScores(OnlineGames games, HeadlessHost host, int a, int b)
    {
        var room = Network(host).Client.CurrentRoom!;
        if (TeamMatch.IsRequested(room.Properties))
        {
            games.Server.SetMatchScoresForTest(room.Name, a, b);
            return;
        }
        var table = room.Properties.Clone();
        table["TeamA_Kills"] = a;
        table["TeamB_Kills"] = b;
        Assert.True(Network(host).Client.SetRoomProperties(table));
    }

    [Fact]
    public void EachPlayerSpawnsAtItsTeamsEndAndALateJoinerShowsTheRunningScores()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        var spawner = Spawner(anna)!;
        Assert.Equal(("0", "0", "FIRST TO 5"), (spawner.textTeamA_Kills.Text, spawner.textTeamB_Kills.Text, spawner.textKillLimit!.Text));
        Assert.True(StandsOnOneOf(anna, spawner.spawnPointsHome));
        Assert.True(spawner.fullCamera.ActiveSelf);

        WriteScores(games, anna, 2, 1);
        games.Until(() => spawner.textTeamA_Kills.Text == "2", "Anna's labels follow the room");
        Assert.Contains("set custom props invoked A: 2  B: 1", anna.MemoryLog.Lines);

        var bert = games.JoinMatch("Bert", 1, "Room 1");
        var late = Spawner(bert)!;
        Assert.Equal(("2", "1", 5), (late.textTeamA_Kills.Text, late.textTeamB_Kills.Text, late.maxKills));
        Assert.True(StandsOnOneOf(bert, late.spawnPointsAway));
        games.Until(() => Characters(anna).Count() == 2 && Characters(bert).Count() == 2, "both see both characters");
        Assert.False(late.panelGameOver.ActiveSelf);

        // The name above each copy is its owner's, in the owner's team colour.
        var tags = Characters(anna).Select(c => c.GetComponent<PlayerNameTag>()!).OrderBy(t => t.Text).ToList();
        Assert.Equal(new[] { "Anna", "Bert" }, tags.Select(t => t.Text));
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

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
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        var options = new RoomOptions { CustomProperties = new PropertyTable { { "TeamA_Kills", 0 }, { "TeamB_Kills", 0 } } };
        if (maxKills is { } limit) options.CustomProperties["MaxKills"] = limit;
        Network(anna).Client.CreateRoom("Match", options);
        var spawner = games.Until(() => Spawner(anna), "Anna enters the match");

        WriteScores(games, anna, a, b);
        games.Until(() => anna.MemoryLog.Lines.Contains($"set custom props invoked A: {a}  B: {b}"), "the change arrives");
        Assert.Equal(winner is not null, spawner.panelGameOver.ActiveSelf);
        if (winner is null) return;
        Assert.Equal(winner + " Wins!", spawner.textWinner.Text);
        Assert.Equal(winner == "TeamA" ? PlayersSpawner.TeamAPanel : PlayersSpawner.TeamBPanel, spawner.panelGameOver.GetComponent<Image>()!.Color);
        Assert.True(spawner.IsCallPending(PlayersSpawner.LeaveRoomCall));
    }

    [Fact]
    public void BothClientsEndTheMatchOnTheSameWriteAndReturnToTheLobbyFiveSecondsLater()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        var bert = games.JoinMatch("Bert", 1, "Room 1");
        var spawners = new[] { Spawner(anna)!, Spawner(bert)! };

        WriteScores(games, bert, 1, 5);
        games.Until(() => spawners.All(s => s.panelGameOver.ActiveSelf), "both show the game over");
        Assert.All(spawners, s => Assert.Equal("TeamB Wins!", s.textWinner.Text));
        double over = anna.Engine.Time.GameTime;

        games.Until(() => Network(anna).Client.State == ClientState.Leaving, "Anna leaves", seconds: 20);
        Assert.InRange(anna.Engine.Time.GameTime - over, PlayersSpawner.LeaveDelay - 0.05, PlayersSpawner.LeaveDelay + 0.05);
        games.Until(() => games.Hosts.All(h => h.Engine.Scenes.Active.Name == LobbyManager.LobbyScene && Lobby(h).teamsPanel.ActiveSelf), "both are back in the lobby, asked for a team", seconds: 20);
        Assert.All(games.Hosts, h => Assert.Null(Network(h).Client.LocalPlayer.GetTeam()));
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    [Fact]
    public void EscapeLeavesAtOnceWithoutTheGameOverPanel()
    {
        using var games = new OnlineGames();
        var anna = games.InMatch("Anna", 0, "Room 1");
        var spawner = Spawner(anna)!;
        Keyboard(anna).Press(Key.Escape);
        anna.Step();
        Assert.Equal(ClientState.Leaving, Network(anna).Client.State);
        Assert.False(spawner.panelGameOver.ActiveSelf);
        games.Until(() => anna.Engine.Scenes.Active.Name == LobbyManager.LobbyScene, "Anna is back in the lobby");
        Assert.Null(Network(anna).Client.LocalPlayer.GetTeam()); // cleared before leaving
    }

    [Fact]
    public void TheMatchSceneOnItsOwnSpawnsNothingAndEscapeGoesToTheLobby()
    {
        using var games = new OnlineGames();
        var host = games.Game("Solo");
        host.Engine.Scenes.LoadImmediately(LobbyManager.MatchScene);
        host.Step(3);
        Assert.Empty(Characters(host));
        foreach (var name in new[] { "Health", "BloodEffect", "MyStats", "PlayersSpawner", "AimPos", "MobileUI", "AimCamrig", "PCCamrig", "CrosshairAim", "CrosshairFull", "CurrentBullets", "Magazines" })
            Assert.True(host.Engine.Scenes.Active.AllObjects().Any(o => o.Name == name), name + " is in the match scene");
        Assert.NotNull(host.Engine.Scenes.Active.AllObjects().Single(o => o.Name == "MyStats").GetComponent<MyStats>());
        Keyboard(host).Press(Key.Escape);
        host.Step(2);
        Assert.Equal(LobbyManager.LobbyScene, host.Engine.Scenes.Active.Name);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void TwoLethalHitsInOneFrameCountOneKillAndDestroyTheSoldierOnce()
    {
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
        games.Frames(20);
        Assert.Equal((0, 1), SoldierGames.Scores(anna));
        Assert.Single(SoldierGames.Soldiers(anna));
        Assert.Empty(anna.MemoryLog.ErrorLines);
    }
}
