/*
 * Plays online matches between headless games joined to one room and checks what each game knows,
 * logs and shows about the soldiers in it. Own(x) is the soldier that x's game controls, while
 * CopyOf(x, y) is x's copy of y's soldier, and most checks compare the two. AllSeeAll comes before
 * the first use of a copy, because a copy has to arrive over the network. Input is local, so its
 * direct effects can be asserted after a step, but effects on another game are awaited with Until.
 * Extra Frames before an assertion give an unwanted second effect time to appear.
 */
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;
using Overrun.Engine.Rendering.Cameras;
using Overrun.Engine.UI;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Content.Player;
using Overrun.Game.Scripts.Menu;
using Overrun.Net;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

public class SoldierTests
{
    /// <summary>
    /// The uniform's renderer sits on the separate playerBody object, and a missing one fails the
    /// test with a null reference.
    /// </summary>
    private static MeshRenderer Body(MovementStateManager soldier) => soldier.playerBody.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// Looks the stats object up by name, so the match scene must be loaded in that game before the
    /// call.
    /// </summary>
    private static Label PingLabel(HeadlessHost host) => host.Engine.Find("MyStats")!.GetComponent<MyStats>()!.textPing;

    /// <summary>
    /// Drives one soldier with keys and mouse while the other player stays idle, then checks that
    /// the copy is led by its owner's messages: its state machines hold no state, yet its position,
    /// crouch and reload follow.
    /// </summary>
    [Fact]
    public void KeysMoveOnlyTheOwnSoldierAndTheOtherCopiesRunNoStepButFollowTheirOwner()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Room 1");
        var bert = games.JoinMatch("Bert", 1, "Room 1");
        AllSeeAll(games, anna, bert);
        var annaOnBert = CopyOf(bert, anna)!;
        var bertOwn = Own(bert);
        // Vector3 is a value type, so these keep the starting places while the soldiers move on.
        Vector3 annaStart = Own(anna).Transform.Position, bertStart = bertOwn.Transform.Position;

        // A look event on Anna's game: one set of the three look lines, from her own soldier only.
        int looks = CountStarting(anna, "TestInput ");
        // One motion event is followed by 40 frames with W held, so a look line written per frame
        // would raise the count far beyond looks + 1.
        anna.Engine.Module<InputDevices>().Mouse.AddMotion(new Vector2(30, 0));
        Keyboard(anna).Press(Key.W);
        games.Frames(40);
        Keyboard(anna).Release(Key.W);
        Assert.Equal(looks + 1, CountStarting(anna, "TestInput "));
        // Using the "TestInput " baseline here also requires both kinds of line to have been
        // logged equally often before the event.
        Assert.Equal(looks + 1, CountStarting(anna, "value x normalized: "));
        Assert.Equal(0, CountStarting(bert, "TestInput "));

        Assert.True(Vector3.Distance(annaStart, Own(anna).Transform.Position) > 1f, "Anna's soldier walks");
        Assert.True(Vector3.Distance(bertStart, bertOwn.Transform.Position) < 0.05f, "Bert's soldier stays where it is");
        // Bert's copy of Anna's soldier is in no state of its own; it goes where Anna's game says.
        Assert.Null(annaOnBert.currentState);
        Assert.Null(annaOnBert.GetComponent<MultiplayerPhoton.AimStateManager>()!.currentState);
        Assert.Null(annaOnBert.GetComponent<MultiplayerPhoton.ActionStateManager>()!.currentState);
        // No vertical speed builds up on the copy, since a fall worked out here would compete with
        // the position its owner sends.
        Assert.Equal(0f, annaOnBert.verticalVelocity.Y);
        // Bert's fire button fires Bert's rifle only.
        FireOnce(games, bert);
        // A full magazine on the copy shows that Bert's fire button did not reach the rifle of a
        // soldier he only sees.
        Assert.Equal(annaOnBert.rifle.maxBullets, annaOnBert.rifle.currentBullets);
        // Both positions are read anew on each check, so this waits for the copy to catch up with
        // the owner's present place.
        games.Until(() => Vector3.Distance(annaOnBert.Transform.Position, Own(anna).Transform.Position) < 0.1f, "Bert sees Anna where she went");

        // What Anna's soldier does shows on Bert's copy: crouching, and a reload after a shot.
        Keyboard(anna).Press(Key.C);
        // The key stays down across one step so that Anna's game can see it pressed before it is
        // released.
        anna.Step();
        Keyboard(anna).Release(Key.C);
        games.Until(() => annaOnBert.animator.GetBool("Crouching"), "Bert sees Anna crouch");
        // The shot comes first so that the magazine is no longer full when R is pressed.
        FireOnce(games, anna);
        Keyboard(anna).Press(Key.R);
        games.Until(() => Own(anna).rifle.IsReloading, "Anna reloads");
        Keyboard(anna).Release(Key.R);
        // The owner's reload is read from her rifle, but the copy's from its animator, because
        // what counts on Bert's game is that the reload can be seen.
        games.Until(() => annaOnBert.animator.IsInState("Reload", 1), "Bert sees Anna reload");
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    /// <summary>
    /// Cara joins after Bert, so her game has to learn his team from what the room keeps for late
    /// joiners. The loop then checks both soldiers on all three games.
    /// </summary>
    [Fact]
    public void TheAwayUniformIsOnEveryCopyOfATeamBSoldierAlsoForAGameThatJoinsLater()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Room 1");
        var bert = games.JoinMatch("Bert", 1, "Room 1");
        var cara = games.JoinMatch("Cara", 0, "Room 1");
        AllSeeAll(games, anna, bert, cara);
        foreach (var host in games.Hosts)
        {
            var b = CopyOf(host, bert)!;
            Assert.Equal(TeamUniforms.TeamB, Body(b).Materials.Single().Color);
            // The head has two materials in a fixed order: the first takes the team colour and the
            // second stays white.
            Assert.Equal([TeamUniforms.TeamB, Color.White], b.playerHead.GetComponent<MeshRenderer>()!.Materials.Select(m => m.Color));
            Assert.Equal(TeamUniforms.TeamA, Body(CopyOf(host, anna)!).Materials.Single().Color);
        }
        Assert.Contains("My team is B [2]", bert.MemoryLog.Lines);

        // Only a soldier's owner may dress it: Bert's call on Anna's soldier is refused everywhere.
        CopyOf(bert, anna)!.View!.RPC("AssignTeam", RemoteTarget.AllBuffered);
        // The call goes to all games including the sender's, so Bert's own log must hold the
        // refusal too.
        games.Until(() => games.Hosts.All(h => h.MemoryLog.ErrorLines.Any(l => l.Contains("\"AssignTeam\"") && l.Contains("refused"))), "every game refuses Bert's call");
        // Checked only after the refusals are logged; earlier, the colours could be right merely
        // because the call had not arrived.
        Assert.All(games.Hosts, h => Assert.Equal(TeamUniforms.TeamA, Body(CopyOf(h, anna)!).Materials.Single().Color));
        Assert.Equal(2, Own(bert).myTeam);
        Assert.Equal(1, Own(anna).myTeam);
    }

    /// <summary>
    /// The soldier is created without error in a scene of another name and is gone after the first
    /// step, so the check belongs to its own start or update and not to Instantiate.
    /// </summary>
    [Fact]
    public void ASoldierMadeOutsideTheMatchSceneRemovesItself()
    {
        using var host = new HeadlessHost();
        host.LoadFixture(_ => { }, "Elsewhere");
        var soldier = host.Engine.Instantiate(NetworkSoldier.Template, Vector3.Zero, Quaternion.Identity);
        host.Step();
        Assert.True(soldier.IsDestroyed);
    }

    /// <summary>
    /// Follows the options from the preferences into the spawned soldier and the two scene cameras.
    /// </summary>
    [Fact]
    public void TheLookOptionsSetInTheMenuTurnTheMatchSoldierAndSetItsViews()
    {
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        // The settings object is not handed to the match; the values travel through Anna's
        // preferences and are stored before the room, and with it her soldier, is created.
        var settings = new GameSettings(anna.Engine.Preferences) { LookSensitivity = 2.5f, InvertLook = true, FieldOfView = 75 };
        Network(anna).Client.CreateRoom("Room 1", new RoomOptions());
        games.Until(() => Soldiers(anna).Any(), "Anna's soldier stands");
        var aim = Own(anna).GetComponent<AimStateManager>()!;
        Assert.Equal((2.5f, true), (aim.sensitivity, aim.invertLook));
        var full = anna.Engine.Scenes.Active.Find(AimStateManager.FullCameraName)!.GetComponent<VirtualCamera>()!;
        var zoomed = anna.Engine.Scenes.Active.Find(AimStateManager.AimCameraName)!.GetComponent<VirtualCamera>()!;
        // The aiming view is the chosen angle times AimZoom, so a change of the option shifts both
        // views in proportion.
        Assert.Equal((75f, 75f * PlayerCameras.AimZoom), (full.FieldOfView, zoomed.FieldOfView));
    }

    /// <summary>
    /// Times the first change of the label in game time, from the moment the match scene's spawner
    /// is found.
    /// </summary>
    [Fact]
    public void ThePingLabelFirstChangesOneSecondAfterTheSoldierStarts()
    {
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        Network(anna).Client.CreateRoom("Room 1", new RoomOptions());
        games.Until(() => Spawner(anna) is not null, "Anna enters the match");
        var label = PingLabel(anna);
        // Read before any further frame runs, so it is the text from before the first ping update.
        string before = label.Text;
        double started = anna.Engine.Time.GameTime;
        games.Until(() => label.Text != before, "the ping is shown");
        // The window is wider than one exact second because both ends are only noticed at frame
        // boundaries.
        Assert.InRange(anna.Engine.Time.GameTime - started, 0.95, 1.1);
        Assert.Matches(@"^Ping: \d+ ms$", label.Text);
    }

    /// <summary>
    /// One long duel whose stages build on each other: the score goes from 0:0 to 1:0 by a shot, to
    /// 1:1 by a zombie and to 2:1 by the shot that ends the match. Health and score carry over, so
    /// a stage can't be moved or dropped without changing the numbers after it.
    /// </summary>
    [Fact]
    public void HitsCountOnlyOnTheVictimsOwnGameAndKillsScoreUntilTheLimitEndsTheMatchForBoth()
    {
        using var games = new OnlineGames();
        // With a limit of 2, the first kill must leave the match running and the second must end
        // it.
        var anna = Host(games, "Anna", 0, "Duel", maxKills: 2);
        var bert = games.JoinMatch("Bert", 1, "Duel");
        AllSeeAll(games, anna, bert);

        // One hit: one call of 10 damage, which only Bert's own copy takes.
        AimAt(anna, bert);
        FireOnce(games, anna);
        Assert.True(anna.Engine.Find("HitMarker")!.GetComponent<HitMarker>()!.IsShown, "Anna sees her hit");
        // 100 - 10 = 90, on the game that owns the soldier.
        games.Until(() => Own(bert).currentHealth == 90, "Bert's game takes the hit");
        // Ten more frames would let a doubled hit show up as 80.
        games.Frames(10);
        Assert.Equal(90, Own(bert).currentHealth);
        Assert.Equal(1, CountStarting(bert, "his team code is "));
        Assert.Contains("his team code is 1 and mine is 2", bert.MemoryLog.Lines);
        Assert.Equal(1, Count(anna, "His current health: 100"));
        // The shooter's copy keeps its 100: the damage is worked out by the victim's game, and
        // Anna's log has no line from that step either.
        Assert.Equal(100, CopyOf(anna, bert)!.currentHealth);
        Assert.Equal(0, CountStarting(anna, "his team code is "));
        Assert.True(Own(bert).bloodEffect!.Enabled);
        Assert.Equal("90", bert.Engine.Find("Health")!.GetComponent<Label>()!.Text);

        // A call in another player's name is refused and changes nothing.
        CopyOf(anna, bert)!.View!.RPC("InflictDamage", RemoteTarget.All, 10f, 1, "someone else");
        // The refusal is awaited first, so the unchanged health below is the result of a handled
        // call and not of one still on its way.
        games.Until(() => bert.MemoryLog.ErrorLines.Any(l => l.Contains("InflictDamage") && l.Contains("refused")), "Bert's game refuses the forged hit");
        Assert.Equal(90, Own(bert).currentHealth);
        // So is a kill report that Anna makes up for Bert's soldier: no game scores it.
        CopyOf(anna, bert)!.View!.RPC("PlayerIsDown", RemoteTarget.AllBuffered, Network(anna).Client.UserId, 1);
        games.Until(() => bert.MemoryLog.ErrorLines.Any(l => l.Contains("\"PlayerIsDown\"") && l.Contains("refused")), "Bert's game refuses the made-up report");
        // Gives a wrongly accepted report time to reach the scores of both games.
        games.Frames(10);
        Assert.All(games.Hosts, h => Assert.Equal((0, 0), Scores(h)));

        // A hit equal to what is left leaves 0; the next kills, and team A scores once.
        var first = Own(bert);
        // Set on Bert's own soldier, whose health is the one that counts. With 10 left, the first
        // hit gives 10 - 10 = 0 and he lives; the second takes him below 0 and he dies.
        first.currentHealth = 10;
        FireOnce(games, anna);
        games.Until(() => first.currentHealth == 0, "the hit leaves Bert at 0");
        Assert.False(first.IsDestroyed);
        FireOnce(games, anna);
        games.Until(() => Scores(anna) == (1, 0) && Scores(bert) == (1, 0), "team A's kill is counted");
        // Two soldiers per game is also the count before the death, so the old soldier's
        // destruction is asked for as well.
        games.Until(() => Soldiers(anna).Count() == 2 && Soldiers(bert).Count() == 2 && first.IsDestroyed, "Bert's next soldier takes over");
        Assert.Equal(100, Own(bert).currentHealth);
        var death = bert.Engine.Find("DeathScreen")!.GetComponent<DeathScreen>()!;
        Assert.Equal("Killed by Anna", death.textKiller.Text);
        Assert.Equal("Kills: 1", anna.Engine.Find("MyStats")!.GetComponent<MyStats>()!.textKills.Text);
        Assert.Equal("Deaths: 1", bert.Engine.Find("MyStats")!.GetComponent<MyStats>()!.textDeaths.Text);
        // The whole list is compared, so a kill reported twice would fail here.
        Assert.All(games.Hosts, h => Assert.Equal(["Anna \u00D7 Bert"], h.Engine.Find("KillFeed")!.GetComponent<KillFeed>()!.Shown));
        Assert.All(games.Hosts, h => Assert.False(Spawner(h)!.panelGameOver.ActiveSelf));

        // A zombie's lethal bite scores for team B, whoever the victim is; nobody is credited. (The
        // own soldier is on the ignore-raycast layer, which no blow reaches; here it stands in the open.)
        var victim = games.Until(() => Own(bert) is { IsStarted: true } s ? s : null, "Bert's next soldier has started");
        victim.SceneObject.Layer = Overrun.Game.Content.GameLayers.Player;
        // A damage of 500 kills from full health in one blow.
        var zombie = bert.Engine.Scenes.Active.CreateObject("Biter").AddComponent(new MultiplayerPhoton.Zombie
        {
            Enabled = false, // only its blow is wanted, not its patrol
            zombieDamage = 500,
            attackingRadius = 3,
            attackingRaycastArea = bert.Engine.Scenes.Active.CreateObject("Mouth").AddComponent(new Camera { Enabled = false }),
        });
        // The mouth is 1 m up and 1.5 m from the victim along Z; unrotated, it points at him, well
        // within the attacking radius of 3.
        zombie.attackingRaycastArea.Transform.Position = victim.Transform.Position + new Vector3(0, 1, -1.5f);
        zombie.attackingRaycastArea.Transform.EulerAngles = Vector3.Zero;
        zombie.CallLater("AttackPlayer", 0);
        games.Until(() => Scores(anna) == (1, 1) && Scores(bert) == (1, 1), "the zombie's kill is counted for team B");
        // Still 1 from her earlier shot: the zombie's kill moves the team score but no player's
        // count.
        Assert.Equal(1, anna.Engine.Find("MyStats")!.GetComponent<MyStats>()!.kills);

        // The second kill by team A reaches the limit: both games end the match with the same winner.
        AllSeeAll(games, anna, bert);
        // Bert's soldier after the bite is new: a shot at it while its spawn protection lasts sends no hit.
        // and Anna's copy of it has come to where it stands, so that the sight above the copy is above Bert.
        games.Until(() => CopyOf(anna, bert) is { IsProtected: false } copy && Vector3.Distance(copy.Transform.Position, Own(bert).Transform.Position) < 0.05f,
            "Bert's new soldier is out of its protection and in place on Anna's game");
        AimAt(anna, bert);
        // 5 is less than one hit of 10, so a single shot kills.
        Own(bert).currentHealth = 5;
        FireOnce(games, anna);
        games.Until(() => games.Hosts.All(h => Spawner(h)!.panelGameOver.ActiveSelf), "both games show the game over");
        Assert.All(games.Hosts, h => Assert.Equal("TeamA Wins!", Spawner(h)!.textWinner.Text));
        Assert.All(games.Hosts, h => Assert.Equal((2, 1), Scores(h)));
        // The forged calls above leave errors in the logs on purpose, so only refusals are
        // accepted there.
        Assert.All(games.Hosts, h => Assert.All(h.MemoryLog.ErrorLines, l => Assert.Contains("refused", l)));
    }

    /// <summary>
    /// Each of the four games writes the score table after a kill, so adding instead of agreeing
    /// would give 4 rather than 1. The second half has a teammate killed, which must leave that
    /// score alone.
    /// </summary>
    [Fact]
    public void WithFourGamesEachWritingTheTableAKillScoresExactlyOnceAndATeammatesKillNotAtAll()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Four");
        var bert = games.JoinMatch("Bert", 1, "Four");
        var cara = games.JoinMatch("Cara", 0, "Four");
        var dave = games.JoinMatch("Dave", 1, "Four");
        HeadlessHost[] all = [anna, bert, cara, dave];
        AllSeeAll(games, all);

        AimAt(anna, bert);
        Own(bert).currentHealth = 5;
        FireOnce(games, anna);
        games.Until(() => all.All(h => Scores(h) == (1, 0)), "every game has team A's kill");
        // Waits until the last game has written, since a second count could come from any of the
        // four.
        games.Until(() => all.All(h => CountStarting(h, "custom data = ") == 1), "every game writes the table once");
        games.Frames(30);
        Assert.All(all, h => Assert.Equal((1, 0), Scores(h)));

        // Dave's scoreboard, held open with Tab, lists both teams with the counts each player shares.
        var board = dave.Engine.Find("Scoreboard")!.GetComponent<Scoreboard>()!;
        Keyboard(dave).Press(Key.Tab);
        // Columns are name, kills, deaths and ping. The wait covers Anna's kill and Bert's death,
        // as the two counts may arrive in different frames.
        games.Until(() => board.panel.ActiveSelf && board.teamARows[0][1].Text == "1" && board.teamBRows[1][2].Text == "1", "Dave's scoreboard shows the kill");
        Assert.Equal(["Anna", "1", "0"], board.teamARows[0].Take(3).Select(l => l.Text));
        Assert.Equal(["Cara", "0", "0"], board.teamARows[1].Take(3).Select(l => l.Text));
        // Bert joined before Dave but stands below him, having died once.
        Assert.Equal(["Dave  (you)", "Bert"], board.teamBRows.Take(2).Select(r => r[0].Text));
        Assert.Matches(@"^\d+ ms$", board.teamBRows[0][3].Text);
        Keyboard(dave).Release(Key.Tab);
        dave.Step();
        Assert.False(board.panel.ActiveSelf);
        // A gamepad's Select button holds it open the same way.
        var pad = dave.Engine.Module<InputDevices>().Gamepad;
        pad.Press(GamepadButton.Select);
        dave.Step();
        Assert.True(board.panel.ActiveSelf);
        pad.Release(GamepadButton.Select);
        dave.Step();
        Assert.False(board.panel.ActiveSelf);

        // Cara shoots her teammate Anna dead: Anna dies and comes back, and nobody scores.
        AllSeeAll(games, all);
        // Kept because Own(anna) gives another soldier after the respawn.
        var annaFirst = Own(anna);
        AimAt(cara, anna);
        annaFirst.currentHealth = 5;
        FireOnce(games, cara);
        games.Until(() => annaFirst.IsDestroyed && Soldiers(anna).Any(s => s.IsMine), "Anna's next soldier takes over");
        games.Frames(30);
        Assert.All(all, h => Assert.Equal((1, 0), Scores(h)));
        Assert.Equal(0, cara.Engine.Find("MyStats")!.GetComponent<MyStats>()!.kills);
        // The death still counts for Anna personally, although neither team nor shooter gains from
        // it.
        Assert.Equal(1, anna.Engine.Find("MyStats")!.GetComponent<MyStats>()!.deaths);
        // The one line comes from Bert's death; a kill by a teammate makes no such report.
        Assert.All(all, h => Assert.Equal(1, CountStarting(h, "Player is down called")));
    }
}
