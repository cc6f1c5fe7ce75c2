/*
 * Plays Ann's and Bob's games against each other in one co-op room. Ann creates the room, so her
 * game runs the horde, and Bob joins it. Each soldier exists on both games: Own is the one a
 * player controls, CopyOf the other game's view of it. A test acts on one game and waits with
 * games.Until for the other to follow, while a plain assertion straight after an act claims that
 * it works at once. Zombies can be picked from Standing only after StartWave.
 */
using System.Numerics;
using MultiplayerPhoton;
using MultiplayerPhoton.Coop;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Game.Scripts.ConnectionTest;
using Overrun.Game.Scripts.HighScores;
using Overrun.Game.Scripts.Survival;
using Overrun.Game.Tests.Multiplayer;
using Overrun.Net;
using static Overrun.Game.Tests.Coop.CoopGames;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Coop;

/// <summary>What zombies do to the players, and what the players do for each other: blows, down, revive, the run's end.</summary>
public class DownAndReviveTests
{
    [Fact]
    public void A_zombies_blow_hurts_the_player_it_reaches_on_his_own_game_and_only_the_hordes_game_can_send_one()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        StartWave(games, ann);
        var zombie = Standing(ann).Values.First();
        var bobOnAnn = games.Until(() => CopyOf(ann, bob), "Ann sees Bob");
        // Struck on Ann's copy of Bob, but the health is lost on Bob's own game, so the next line
        // waits for it there.
        Horde(ann).Blow(zombie, bobOnAnn.movement);
        games.Until(() => Own(bob)!.movement.currentHealth == CoopSoldier.FullHealth - zombie.zombieDamage, "Bob takes the blow");
        // Ann's own soldier takes a blow of hers at once.
        Horde(ann).Blow(zombie, Own(ann)!.movement);
        Assert.Equal(CoopSoldier.FullHealth - zombie.zombieDamage, Own(ann)!.movement.currentHealth);
        // Bob's game does not run the horde: its "blow" on Ann is refused, and so is a team mate's shot.
        var annOnBob = games.Until(() => CopyOf(bob, ann), "Bob sees Ann");
        // Sent from Bob's copy of Ann, so "Others" reaches Ann's game, which has to turn both
        // calls down itself.
        annOnBob.View!.RPC(nameof(CoopSoldier.ZombieBlow), RemoteTarget.Others, 30f);
        annOnBob.View.RPC(nameof(MovementStateManager.InflictDamage), RemoteTarget.Others, 10f, 1, Network(bob).Client.UserId);
        // A refusal changes nothing that could be waited for, so the games run on for half a
        // second and Ann's health must still show just the one blow from before.
        games.For(0.5);
        Assert.Equal(CoopSoldier.FullHealth - zombie.zombieDamage, Own(ann)!.movement.currentHealth);
    }

    [Fact]
    public void A_player_at_no_health_is_down_for_everyone_and_a_team_mate_holding_the_key_beside_him_brings_him_back()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        var bobOnAnn = games.Until(() => CopyOf(ann, bob), "Ann sees Bob");
        var tag = bobOnAnn.GetComponent<PlayerNameTag>()!;
        // Kept to check at the end that standing up restores the very same height.
        float standingTag = tag.height;
        Own(bob)!.movement.InflictDamage(1000, 0, null);
        Assert.True(Own(bob)!.IsDown);
        // Damage beyond what was left is dropped: the health reads 0 and not a negative number.
        Assert.Equal(0, Own(bob)!.movement.currentHealth);
        Assert.False(Own(bob)!.movement.rifle.Enabled);
        games.Until(() => bobOnAnn.IsDown, "Ann sees Bob down");
        Assert.Equal(GameLayers.Downed, bobOnAnn.SceneObject.Layer);
        // His name floats over his body where it lies, not where his head stood.
        Assert.True(tag.height < 1, $"the name floats {tag.height:0.00} m over the downed soldier");
        // He crawls: a step takes him far less far than a walk; he lies on his front, and stays so, on both games.
        Assert.True(Own(bob)!.movement.walkingSpeed < 1 && Own(bob)!.movement.sprintSpeed < 1);
        // The first frames let him fall into the lying pose; the second reading, 60 frames later,
        // is compared with this one.
        games.Frames(5);
        var lying = new[] { Upright(Own(bob)!), Upright(bobOnAnn) };
        games.Frames(60);
        // Zip pairs each soldier with his own earlier reading, Bob's with Bob's and the copy's
        // with the copy's, so a slow drift back upright on either game shows.
        Assert.All(new[] { Upright(Own(bob)!), Upright(bobOnAnn) }.Zip(lying), p => Assert.InRange(p.First, p.Second - 0.05f, p.Second + 0.05f));
        // Within 0.5 either way, the hips' up axis is at most 30° from level.
        Assert.All(lying, up => Assert.InRange(up, -0.5f, 0.5f));

        // Ann comes beside him and holds E: not long enough, nothing; three seconds, he stands.
        var annSoldier = Own(ann)!;
        // Placed by Ann's copy of Bob, one metre to his side, as that is where her game sees him.
        annSoldier.Transform.Position = bobOnAnn.Transform.Position + new Vector3(1f, 0, 0);
        var keys = Keyboard(ann);
        keys.Press(CoopSoldier.ReviveKey);
        // Waiting for more than a second of progress proves that the hold was counting before the
        // key is let go.
        games.Until(() => annSoldier.ReviveProgress > 1, "Ann holds the key a second");
        keys.Release(CoopSoldier.ReviveKey);
        games.Frames(2);
        // Letting go loses the progress, so the second hold starts from nothing and has to last
        // the full time.
        Assert.Equal(0, annSoldier.ReviveProgress);
        Assert.True(Own(bob)!.IsDown);
        keys.Press(CoopSoldier.ReviveKey);
        // Eight seconds cover the three of the hold and the way over the network to Bob's game.
        games.Until(() => !Own(bob)!.IsDown, "Bob is revived", seconds: 8);
        keys.Release(CoopSoldier.ReviveKey);
        Assert.Equal(CoopRoom.ReviveHealth, Own(bob)!.movement.currentHealth);
        Assert.True(Own(bob)!.movement.rifle.Enabled);
        games.Until(() => !bobOnAnn.IsDown, "Ann sees Bob stand");
        Assert.Equal(GameLayers.Player, bobOnAnn.SceneObject.Layer);
        Assert.Equal(standingTag, tag.height);
        games.Frames(30);
        // Above 0.8 the hips lean less than about 37° from upright; the 30 frames before leave
        // time for getting up.
        Assert.All(new[] { Upright(Own(bob)!), Upright(bobOnAnn) }, up => Assert.True(up > 0.8f, $"the hips lean {up:0.00} after he stood up"));
    }

    [Fact]
    public void A_zombie_striking_at_a_soldier_who_goes_down_turns_to_the_team_mate_standing_beside_him()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        var bobOnAnn = games.Until(() => CopyOf(ann, bob), "Ann sees Bob");
        StartWave(games, ann);
        var zombie = Standing(ann).Values.First();
        games.Until(() => zombie.IsStarted, "the zombie stands");
        // The zombie comes to Bob and strikes at him; Ann, out of its sight till then, comes to his side.
        var at = Own(bob)!.Transform.Position;
        // Ann is sent 40 m off and the zombie set 3 m from Bob, so that Bob is the one it picks
        // first.
        Own(ann)!.Transform.Position = at + new Vector3(40f, 0, 0);
        zombie.Transform.Position = at + new Vector3(0, 0, 3f);
        // The horde runs on Ann's game, so the zombie's target is her copy of Bob, while Ann
        // herself is her own soldier.
        games.Until(() => zombie.lookPoint == bobOnAnn.Transform && zombie.animator.GetBool("IsAttacking"), "the zombie strikes at Bob");
        Own(ann)!.Transform.Position = at + new Vector3(1f, 0, 0);
        // Ann stands beside Bob for a few frames while he is still up, so she is already in reach
        // when the zombie loses its target.
        games.Frames(10);
        Own(bob)!.movement.InflictDamage(1000, 0, null);
        games.Until(() => bobOnAnn.IsDown, "Ann sees Bob down");
        games.Until(() => zombie.lookPoint == Own(ann)!.Transform, "the zombie turns to Ann");
    }

    /// <summary>How upright the soldier's hips stand: 1 straight up, 0 lying flat.</summary>
    private static float Upright(CoopSoldier soldier) => Vector3.Transform(Vector3.UnitY, soldier.hips!.Rotation).Y;

    [Fact]
    public void A_revive_asked_from_afar_is_refused()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        var bobOnAnn = games.Until(() => CopyOf(ann, bob), "Ann sees Bob");
        Own(bob)!.movement.InflictDamage(1000, 0, null);
        games.Until(() => bobOnAnn.IsDown, "Ann sees Bob down");
        Own(ann)!.Transform.Position = bobOnAnn.Transform.Position + new Vector3(20, 0, 0);
        // Gives Ann's new place time to reach Bob's game, which is the one that decides on the
        // revive.
        games.Frames(10);
        // Calls the revive directly, with no key held, so that only the check on the receiving
        // game can stop it.
        bobOnAnn.View!.RPC("Revive", RemoteTarget.Others);
        // Waits for the refusal in the log, because Bob would also still be down if the call had
        // simply not arrived yet.
        games.Until(() => bob.MemoryLog.Lines.Any(l => l.Contains("\"Revive\"") && l.Contains("refused")), "Bob's game refuses the revive");
        Assert.True(Own(bob)!.IsDown);
    }

    [Fact]
    public void When_everyone_is_down_the_run_ends_with_one_score_on_every_game_and_it_enters_the_table_of_the_party_size()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        StartWave(games, ann);
        var zombie = Standing(ann).Values.First();
        // The zombie has to be started before it is shot; the loop below then fires rifle hits
        // until it is dying, which gives Ann her one kill.
        games.Until(() => zombie.IsStarted, "the zombie stands");
        while (!zombie.IsDying) zombie.InflictDamage(Horde(ann).rifleDamage, zombie.Transform.Position, Vector3.UnitZ);
        // The run ends when everyone is down, so each game has to know of both soldiers before the
        // first one falls.
        games.Until(() => CopyOf(ann, bob) is not null && CopyOf(bob, ann) is not null, "both see both");
        Own(ann)!.movement.InflictDamage(1000, 0, null);
        // Time enough for the run to end too early, with Bob still standing.
        games.Frames(30);
        Assert.False(Horde(ann).run.IsOver);
        Own(bob)!.movement.InflictDamage(1000, 0, null);
        games.Until(() => Horde(ann).run.IsOver && Horde(bob).run.IsOver, "the run ends on both games");
        var a = Horde(ann).run.Result!.Value;
        var b = Horde(bob).run.Result!.Value;
        Assert.Equal(a.Score, b.Score);
        Assert.Equal(a.Waves, b.Waves);
        Assert.Equal(a.Players, b.Players);
        // Name and kills: the one zombie was shot on Ann's game, so she has 1 and Bob 0.
        Assert.Contains(("Ann", 1), a.Players);
        Assert.Contains(("Bob", 0), a.Players);
        Assert.True(Horde(ann).run.panel.ActiveSelf);
        // Both games keep their tables in one folder here: each entered the party's score once.
        var table = HighScoreFile.For(ann.Engine).Table(HighScoreFile.CoopKey(2, Difficulty.Normal));
        // One entry from each of the two games, under the key for two players on Normal; the table
        // for a party of one stays empty.
        Assert.Equal(2, table.Count);
        Assert.All(table, s => Assert.Equal(a.Score, s.Score));
        Assert.Empty(HighScoreFile.For(ann.Engine).Table(HighScoreFile.CoopKey(1, Difficulty.Normal)));
        // The room says its run is over, so the lobby shows it so.
        games.Until(() => Network(bob).Client.CurrentRoom!.Properties[TeamMatch.MatchOverKey] is true, "the room is over");
    }

    [Fact]
    public void A_pickup_both_players_stand_on_goes_to_one_of_them_only()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        Sturdy(ann, bob);
        // Not a health pickup, because the winner is told by his magazines.
        var (id, pickup) = Horde(ann).Pickups.First(p => !p.Value.isHealth);
        games.Until(() => Horde(bob).Pickups.ContainsKey(id), "Bob has the pickups");
        var annRifle = Own(ann)!.movement.rifle;
        var bobRifle = Own(bob)!.movement.rifle;
        // Both start from none, so any magazine counted at the end came from this pickup.
        annRifle.magazines = bobRifle.magazines = 0;
        // Both ask before another frame runs, so neither request has been settled when the other
        // is made.
        Horde(bob).AskForPickup(id);
        Horde(ann).AskForPickup(id);
        // On Bob's game the pickup counts as gone either when its id has left the table or when
        // the entry is a destroyed object.
        games.Until(() => !Component.IsAlive(pickup) && Horde(bob).Pickups.GetValueOrDefault(id) is not { IsDestroyed: false }, "the pickup goes from both");
        // Leaves time for a second grant to arrive late, which the count below would catch. Either
        // player may win.
        games.For(0.3);
        Assert.Equal(1, new[] { annRifle.magazines, bobRifle.magazines }.Count(m => m > 0));
    }
}
