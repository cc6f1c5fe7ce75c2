/*
 * Checks that the server's rules for a match hold against what clients send, and that the
 * networked rifle keeps to its own player's display and still hits scenery. Creator makes the room
 * through the lobby, so that the server applies those rules, and returns once a soldier stands.
 * The tests then aim and fire through the SoldierGames helpers and step everything with
 * games.Until. One test needs no game at all: it compares the server's list of calls with the
 * scripts by reflection.
 */
using System.Numerics;
using System.Reflection;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.UI;
using Overrun.Net;
using Overrun.Net.Client;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

/// <summary>Whole games in a room made by the lobby, where the server keeps the match's rules.</summary>
public class MatchRuleTests
{
    [Fact]
    public void TheServerKnowsEveryRemoteCallTheMatchsScriptsHaveAndNoOther()
    {
        // The server relays in a match only the calls it knows; a script's new call that it does not know would never arrive.
        var callable = typeof(MultiplayerPhoton.Rifle).Assembly.GetTypes()
            .Where(t => t.Namespace == "MultiplayerPhoton")
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetCustomAttribute<RemoteCallableAttribute>() is not null)
            .Select(m => m.Name)
            .Distinct()
            .Order(StringComparer.Ordinal);
        // Equality works both ways: a callable method missing from CallNames fails, and so does a
        // listed name that no script has. Both sides are sorted ordinally, and a name declared in
        // several scripts counts once.
        Assert.Equal(TeamMatch.CallNames.Order(StringComparer.Ordinal), callable);
    }

    /// <summary>A game that made a match room with this kill limit in its lobby, its soldier standing.</summary>
    private static HeadlessHost Creator(OnlineGames games, string player, int team, string room, int maxKills)
    {
        // Unlike games.InMatch, this does not call Hurry, so the creator keeps the spawner's own
        // protection and respawn times.
        var host = games.InLobby(player, team);
        var lobby = Lobby(host);
        lobby.ToggleRoomCreationPanel();
        lobby.eTxtRoomrName.Text = room;
        // The limit must be set before CreateRoom, which makes the room with it.
        lobby.maxKills = maxKills;
        lobby.CreateRoom();
        games.Until(() => Spawner(host) is not null && Soldiers(host).Any(), player + " stands in the match");
        return host;
    }

    [Fact]
    public void AMatchWithAHostileClientBesideItEndsWithTheTrueScoreAndTheHonestGamesSeeNothingOfTheAttack()
    {
        // Anna needs two kills to win while Mal keeps sending false reports. Each wait calls
        // Attack, so his messages are mixed in with the real shots, and the final score must come
        // from those shots alone.
        using var games = new OnlineGames();
        var anna = Creator(games, "Anna", 0, "Match", maxKills: 2);
        var bert = games.JoinMatch("Bert", 1, "Match");
        AllSeeAll(games, anna, bert);

        // Mal joins with a team but no soldier and, while the match runs, writes the scores, hits
        // from afar in others' names, reports kills that never were and buffers calls no script has.
        using var mal = new RoomClient();
        // Mal is a bare client and not one of games.Hosts, so stepping the games does not move
        // him; every wait that involves him has to call Service itself.
        mal.NickName = "Mal";
        mal.Connect(games.Settings);
        games.Until(() => { mal.Service(); return mal.IsReady; }, "Mal connects");
        mal.JoinTeam(PlayerTeams.Available[0]);
        mal.JoinRoom("Match");
        games.Until(() => { mal.Service(); return mal.InRoom; }, "Mal is in the room");
        int frames = 0, floods = 0;
        void Attack()
        {
            mal.Service();
            // The counter rises on each call in the room, and calls 0, 8, 16 and so on send one
            // burst of five messages. This spacing keeps him under the server's rates. A burst is
            // skipped while Anna or Bert has no soldier, since the calls need their view ids.
            if (!mal.InRoom || frames++ % 8 != 0) return;
            if (Soldiers(anna).FirstOrDefault(s => s.IsMine) is not { } annas || Soldiers(bert).FirstOrDefault(s => s.IsMine) is not { } berts) return;
            // If this were accepted, the score would jump to 999 and the lowered limit of 1 would
            // end the match at once.
            mal.SetRoomProperties(new PropertyTable { { TeamMatch.TeamBKillsKey, 999 }, { TeamMatch.MaxKillsKey, 1 } });
            mal.SendRemoteCall(annas.View!.ViewId, TeamMatch.InflictDamageCall, RemoteTarget.All, 1e9f, 2, Network(bert).Client.UserId!);
            mal.SendRemoteCall(annas.View!.ViewId, TeamMatch.InflictDamageCall, RemoteTarget.All, -1e30f, 1, mal.UserId!);
            mal.SendRemoteCall(berts.View!.ViewId, TeamMatch.PlayerIsDownCall, RemoteTarget.AllBuffered, Network(anna).Client.UserId!, 1);
            mal.SendRemoteCall(berts.View!.ViewId, "Spam", RemoteTarget.AllBuffered, new string('x', 1000));
            floods++;
        }
        games.Until(() => { Attack(); return floods == 10; }, "Mal attacks the running match");
        Assert.All(games.Hosts, h => Assert.Equal((0, 0), Scores(h)));

        // Holds the view id of the soldier killed last, and 0 before the first kill.
        int killed = 0;
        for (int kill = 1; kill <= 2; kill++)
        {
            // Bert's next soldier, not the one just killed, which Anna's game may still hold for a frame.
            games.Until(() => { Attack(); return Soldiers(bert).Where(s => s.IsMine).ToList() is [var own] && own.View!.ViewId != killed && CopyOf(anna, bert)?.View!.ViewId == own.View.ViewId; }, "Anna sees Bert's soldier");
            killed = Own(bert).View!.ViewId;
            AimAt(anna, bert);
            // Health is lowered in Bert's own game so that Anna's single shot is enough to kill.
            Own(bert).currentHealth = 5;
            FireOnce(games, anna);
            // The loop variable is copied so that the lambda holds this round's number: 1:0 after
            // the first kill, 2:0 after the second.
            int expected = kill;
            games.Until(() => { Attack(); return Scores(anna) == (expected, 0) && Scores(bert) == (expected, 0); }, $"kill {kill} counts");
        }
        games.Until(() => { Attack(); return games.Hosts.All(h => Spawner(h)!.panelGameOver.ActiveSelf); }, "both games show the game over");
        Assert.All(games.Hosts, h => Assert.Equal("TeamA Wins!", Spawner(h)!.textWinner.Text));
        Assert.All(games.Hosts, h => Assert.Equal((2, 0), Scores(h)));
        // Nobody shoots at Anna, so any other value on her soldier would come from Mal's huge or
        // negative damage.
        Assert.All(games.Hosts, h => Assert.Equal(100f, Own(h).currentHealth));
        Assert.Equal(2, anna.Engine.Find("MyStats")!.GetComponent<MyStats>()!.kills);
        // Had the server dropped him for sending too much, the checks above would prove less.
        Assert.True(mal.InRoom, "Mal kept within the server's rates, so all of his attacks were weighed");
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    [Fact]
    public void AnotherPlayersRifleLeavesTheOwnAmmunitionLabelsAndTheOwnRecoilDrivesTheCrosshair()
    {
        using var games = new OnlineGames();
        var anna = Creator(games, "Anna", 0, "Match", maxKills: 5);
        FireOnce(games, anna);
        FireOnce(games, anna);
        var rounds = anna.Engine.Find(Rifle.CurrentBulletsName)!.GetComponent<Label>()!;
        // Two single shots leave 28 rounds. Bert's rifle then arrives with its own count, and the
        // label must still say 28.
        Assert.Equal("28", rounds.Text);

        var bert = games.JoinMatch("Bert", 1, "Match");
        AllSeeAll(games, anna, bert);
        Assert.Equal("28", rounds.Text);

        // Anna's shot kicks the one crosshair on her screen, though Bert's rifle is in her game too.
        var crosshair = anna.Engine.Find(AimStateManager.FullCrosshairName)!.Transform;
        // The crosshair can shrink again between shots, so the widest scale is gathered on every
        // frame of the wait, which lasts from 28 rounds down to 24.
        float widest = 1;
        var mouse = anna.Engine.Module<Overrun.Engine.Input.InputDevices>().Mouse;
        mouse.Press(Overrun.Engine.Input.MouseButton.Left);
        games.Until(() =>
        {
            widest = MathF.Max(widest, crosshair.LocalScale.X);
            return Own(anna).rifle.currentBullets <= 24;
        }, "Anna fires a few rounds");
        mouse.Release(Overrun.Engine.Input.MouseButton.Left);
        Assert.True(widest > 1.2f, $"the crosshair grew to {widest} only");
    }

    [Fact]
    public void TheNetworkedRifleBreaksTheSinglePlayerSceneryOfTheTown()
    {
        using var games = new OnlineGames();
        var anna = Creator(games, "Anna", 0, "Match", maxKills: 5);
        var scene = anna.Engine.Scenes.Active;
        var crate = scene.CreateObject("Crate");
        // The crate hangs far below the town, where no other scenery comes between it and the
        // sight. Its top is at -499.5 and the sight at -497 looks straight down, so a shot travels
        // 2.5 units.
        crate.Transform.Position = new Vector3(0, -500, 0);
        crate.AddComponent(new BoxCollider { Size = Vector3.One });
        crate.AddComponent(new Overrun.Game.Scripts.ObjectDamage { objectHealth = 2 });
        // The camera stays disabled because it serves just as the rifle's line of aim.
        var sight = scene.CreateObject("TestSight").AddComponent(new Overrun.Engine.Rendering.Camera { Enabled = false });
        sight.Transform.Position = new Vector3(0, -497, 0);
        sight.Transform.EulerAngles = new Vector3(90, 0, 0);
        Own(anna).rifle.cam = sight;
        anna.Step();
        FireOnce(games, anna);
        FireOnce(games, anna);
        games.Frames(2);
        Assert.True(crate.IsDestroyed);
    }
}
