using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

/// <summary>What the other players see of a soldier and learn of its player: the copies, the shared counts, the scores and leaving.</summary>
public class SoldierCopyTests
{
    private static IEnumerable<SceneObject> Sparks(HeadlessHost host) =>
        host.Engine.Scenes.Active.RootObjects.Where(o => o.Name == NetworkSoldier.Sparks.Name && !o.IsDestroyed);

    [Fact]
    public void TheOthersCopyShowsTheOwnersFlameFiringWalkAndWhereItLooks()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Pair");
        var bert = games.JoinMatch("Bert", 1, "Pair");
        AllSeeAll(games, anna, bert);
        var copy = CopyOf(bert, anna)!;
        var ownLook = Own(anna).GetComponentInChildren<AimPosLookAt>()!.Transform;
        var copyLook = copy.GetComponentInChildren<AimPosLookAt>()!.Transform;

        int flamesOn = 0;
        Network(bert).Client.RemoteCallReceived += call => flamesOn += call is { Method: "ToggleFlame", Args: [true] } ? 1 : 0;
        AimAtGround(anna);
        // Rounds enough for the whole test, however long the network takes: no reload puts the flame out.
        var rifle = Own(anna).rifle;
        (rifle.maxBullets, rifle.currentBullets) = (1000, 1000);
        var mouse = anna.Engine.Module<InputDevices>().Mouse;
        mouse.Press(MouseButton.Left);
        Keyboard(anna).Press(Key.W);
        games.Until(() => copy.rifle.flame.IsPlaying && copy.animator.GetBool("IsFiring") && copy.animator.GetFloat("vInput") > 0.9f, "Bert sees Anna walk and fire");

        // Bert is told once that Anna fires; her copy's flame flashes once a round, 15 a second. Her
        // rounds into one spot spark there for both, every round for her and every other one for him.
        var annaSparks = new HashSet<SceneObject>(Sparks(anna));
        var bertSparks = new HashSet<SceneObject>(Sparks(bert));
        int flashes = 0;
        bool was = true;
        for (int i = 0; i < 60; i++)
        {
            games.Frames(1);
            if (copy.rifle.flame.IsPlaying && !was) flashes++;
            was = copy.rifle.flame.IsPlaying;
        }
        Assert.InRange(flashes, 13, 16);
        Assert.Equal(1, flamesOn);
        // A round every 4 or 5 frames: 12 to 15 in the second.
        Assert.InRange(Sparks(anna).Count(o => !annaSparks.Contains(o)), 12, 15);
        Assert.InRange(Sparks(bert).Count(o => !bertSparks.Contains(o)), 5, 9);
        // The copy's aim child is where Anna looks, not where Bert does.
        games.Until(() => Vector3.Distance(copyLook.Position, ownLook.Position) < 0.3f, "Bert's copy looks where Anna looks");
        var bertAim = bert.Engine.Find(AimStateManager.AimPosName)!.Transform;
        Assert.True(Vector3.Distance(copyLook.Position, bertAim.Position) > 1f, "the copy does not follow Bert's own aim point");

        // A looping flame stays on until it is told to stop, so that the stop on release shows.
        copy.rifle.flame.Looping = true;
        games.Until(() => copy.rifle.flame.IsPlaying, "the copy's flame is on");
        mouse.Release(MouseButton.Left);
        Keyboard(anna).Release(Key.W);
        games.Until(() => !copy.rifle.flame.IsPlaying && !copy.animator.GetBool("IsFiring") && copy.animator.GetFloat("vInput") < 0.1f, "Bert sees Anna stop");
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    [Fact]
    public void CountsReachTheOthersOnceAPartialScoreWriteKeepsTheOtherScoreAndLeavingByTheMenuGivesThePlaceUp()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Pair", placeKeptMs: 15_000);
        var bert = games.JoinMatch("Bert", 1, "Pair");
        AllSeeAll(games, anna, bert);
        int annaActor = Network(anna).Client.LocalPlayer.ActorNumber;
        var annaStats = anna.Engine.Find(MovementStateManager.MyStatsName)!.GetComponent<MyStats>()!;

        // The same ping written again each second is sent once; the others' scoreboards show it.
        Own(anna).CancelCalls("UpdatePing");
        var pings = new List<int>();
        Network(bert).Client.PlayerPropertiesChanged += (player, changed) =>
        {
            if (player.ActorNumber == annaActor && changed.ContainsKey(PlayerStats.PingKey)) pings.Add(changed.GetInt(PlayerStats.PingKey));
        };
        annaStats.UpdatePing(42);
        // The games step faster than real time: the room's copy of the ping is waited for, as a second of play would.
        games.Until(() => Network(anna).Client.LocalPlayer.Properties.GetInt(PlayerStats.PingKey) == 42, "the room has Anna's ping");
        for (int i = 0; i < 2; i++)
        {
            anna.StepSeconds(1);
            annaStats.UpdatePing(42);
        }
        anna.StepSeconds(1);
        annaStats.UpdatePing(43);
        var board = bert.Engine.Find(Scoreboard.ObjectName)!.GetComponent<Scoreboard>()!;
        Keyboard(bert).Press(Key.Tab);
        games.Until(() => board.teamARows[0][3].Text == "43 ms", "Bert's scoreboard shows Anna's ping");
        Assert.Equal([42, 43], pings.Where(p => p >= 42));
        Keyboard(bert).Release(Key.Tab);

        // A write of one score leaves the other where it was.
        var room = Network(anna).Client.CurrentRoom!;
        var table = room.Properties.Clone();
        table["TeamA_Kills"] = 1;
        table["TeamB_Kills"] = 2;
        Network(anna).Client.SetRoomProperties(table);
        games.Until(() => Spawner(bert)!.textTeamB_Kills.Text == "2", "Bert shows the scores");
        Network(anna).Client.SetRoomProperties(new PropertyTable { { "TeamA_Kills", 2 } });
        games.Until(() => Spawner(bert)!.textTeamA_Kills.Text == "2" && Spawner(anna)!.textTeamA_Kills.Text == "2", "both show team A's new score");
        Assert.All(games.Hosts, h => Assert.Equal("2", Spawner(h)!.textTeamB_Kills.Text));

        // Anna leaves by the menu: Bert's room no longer has her, nor her soldier.
        annaStats.UpdateKills();
        annaStats.UpdateDeaths();
        LeaveByMenu(anna);
        games.Until(() => Network(bert).Client.CurrentRoom!.GetPlayer(annaActor) is null && Soldiers(bert).Count() == 1, "Bert's game lets Anna go", seconds: 3);

        // Back in the same room, her counts start from 0 for everyone.
        games.Until(() => anna.Engine.Scenes.Active.Name == LobbyManager.LobbyScene, "Anna is in the lobby");
        var lobby = Lobby(anna);
        games.Until(() => lobby.teamsPanel.ActiveSelf, "Anna is asked for a team");
        lobby.SetTeam(0);
        var row = games.Until(() => lobby.listRoomObjects.FirstOrDefault(r => r.roomName == "Pair"), "Anna sees the room");
        row.buttonJoin.Click();
        games.Until(() => Spawner(anna) is not null, "Anna is back in the room");
        AllSeeAll(games, anna, bert);
        var back = Network(bert).Client.CurrentRoom!.GetPlayer(Network(anna).Client.LocalPlayer.ActorNumber)!;
        Assert.Equal((0, 0), (PlayerStats.Kills(back), PlayerStats.Deaths(back)));
    }
}
