/*
 * Plays two games in one process and checks that the horde run by the room's creator is mirrored
 * on the other game, takes hits from it and passes to it when the creator leaves. Each test lets
 * Ann create the room before Bob joins, passes both through Sturdy and starts a wave on Ann's
 * game. Zombies are matched across the games by the id that keys the dictionary from Standing.
 * News crosses only while the games are being stepped, so checks on the far side come after
 * games.Until or games.For.
 */
using System.Numerics;
using MultiplayerPhoton;
using MultiplayerPhoton.Coop;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Tests.Multiplayer;
using Overrun.Net;
using static Overrun.Game.Tests.Coop.CoopGames;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Coop;

/// <summary>One horde for the whole room: run by one game, seen by all, shot at from any, and handed on when its game leaves.</summary>
public class HordeTests
{
    [Fact]
    public void Every_game_sees_the_zombies_one_game_runs_and_follows_them()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        Sturdy(ann, bob);
        Assert.True(Horde(ann).IsRunning);
        Assert.False(Horde(bob).IsRunning);
        StartWave(games, ann, atLeast: 3);
        // Both counts are read afresh on each try, so the condition can still be met if Ann's wave
        // goes on raising zombies meanwhile.
        games.Until(() => Standing(bob).Count == Standing(ann).Count, "Bob has every zombie Ann runs");
        Assert.All(Standing(ann).Values, z => Assert.True(z.Shared.Simulated));
        Assert.All(Standing(bob).Values, z => Assert.False(z.Shared.Simulated));
        // The copies follow the zombies a moment behind, never a street away.
        games.For(1.5);
        // An id that Bob lacks is skipped, because a zombie Ann's game has only just raised may
        // not have its copy yet. The 1.5 m limit leaves room for a copy trailing a walking zombie.
        foreach (var (id, zombie) in Standing(ann))
            if (Standing(bob).TryGetValue(id, out var copy))
                Assert.True(Vector3.Distance(zombie.Transform.Position, copy.Transform.Position) < 1.5f, $"zombie {id} is {Vector3.Distance(zombie.Transform.Position, copy.Transform.Position):0.0} m from its copy");
        // The waves' line reads the same on both.
        games.Until(() => Horde(bob).waves.label.Text == Horde(ann).waves.label.Text, "both show the same wave line");
    }

    [Fact]
    public void A_zombie_just_raised_reaches_the_other_games_with_its_health_never_with_none()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        Sturdy(ann, bob);
        // With atLeast 0 no zombies are asked for up front, so the check below starts watching as
        // early as it can.
        StartWave(games, ann, atLeast: 0);
        // A copy with no health would be a zombie no shot can fell once its game takes the horde over.
        var seen = new HashSet<int>();
        // The assertion sits inside the polled condition, so it runs on each try: a copy that
        // shows no health even for a moment fails the test, though the right value may come later.
        // The set holds ids, so a zombie seen on many tries counts once towards the three.
        games.Until(() =>
        {
            foreach (var (id, copy) in Standing(bob))
            {
                Assert.True(copy.currentHealth > 0, $"Bob's copy of zombie {id} has {copy.currentHealth} health");
                seen.Add(id);
            }
            return seen.Count >= 3;
        }, "three zombies rise on Bob's game");
        games.For(0.5);
        Assert.All(Standing(bob), p => Assert.True(p.Value.currentHealth > 0, $"Bob's copy of zombie {p.Key} has {p.Value.currentHealth} health"));
    }

    [Fact]
    public void A_shot_from_another_game_reaches_the_zombie_and_its_kill_counts_once_for_the_shooter()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        Sturdy(ann, bob);
        StartWave(games, ann);
        var (id, zombie) = Standing(ann).First();
        // The lookup gives null until the copy exists; Until goes on stepping the games and hands
        // back the first value that is there.
        var copy = games.Until(() => Standing(bob).GetValueOrDefault(id), "Bob has the zombie");
        // The damage is measured as a difference further down, so both sides must agree on the
        // health before the shot.
        games.Until(() => zombie.IsStarted && copy.currentHealth == zombie.currentHealth, "Bob knows the zombie's health");
        float damage = Horde(bob).rifleDamage;
        float before = zombie.currentHealth;
        // The hit is dealt to Bob's copy while the result is read from Ann's zombie, so it has to
        // cross the network to count. The exact compare below holds for one hit only: if it landed
        // twice, the health would be before minus twice the damage.
        copy.InflictDamage(damage, copy.Transform.Position, Vector3.UnitZ);
        games.Until(() => zombie.currentHealth == before - damage, "Ann's zombie takes Bob's hit");
        Assert.Equal(Network(bob).Client.LocalPlayer.ActorNumber, zombie.LastHitBy);
        // Hits at the rifle's rate until it falls, then a burst more as they come in a fight: the kill counts once, for Bob, on both games.
        int bobActor = Network(bob).Client.LocalPlayer.ActorNumber;
        // The condition does the shooting itself: each try deals one hit and plays 0.08 s, so
        // there are at most about 12 hits a second, and they stop at the first try that finds
        // Ann's zombie dying.
        games.Until(() =>
        {
            copy.InflictDamage(damage, copy.Transform.Position, Vector3.UnitZ);
            games.For(0.08);
            return zombie.IsDying;
        }, "Bob's hits kill the zombie");
        // These four hits go out with no step between them, when Ann's zombie is already dying but
        // Bob's copy may not know it yet. None of them may add a kill.
        for (int i = 0; i < 4; i++) copy.InflictDamage(damage, copy.Transform.Position, Vector3.UnitZ);
        games.Until(() => copy.Shared.IsDead, "the zombie falls on Bob's game");
        games.For(0.3);
        Assert.True(zombie.IsDying);
        Assert.Equal(1, Horde(ann).run.Kills.GetValueOrDefault(bobActor));
        Assert.Equal(1, Horde(bob).run.Kills.GetValueOrDefault(bobActor));
        // A player without an entry reads as 0, so this holds whether Ann is missing from the
        // table or listed with no kills.
        Assert.Equal(0, Horde(ann).run.Kills.GetValueOrDefault(Network(ann).Client.LocalPlayer.ActorNumber));
    }

    [Fact]
    public void A_hit_the_rifle_cannot_deal_and_horde_calls_from_a_game_that_does_not_run_it_change_nothing()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        Sturdy(ann, bob);
        StartWave(games, ann);
        var (id, zombie) = Standing(ann).First();
        var copy = games.Until(() => Standing(bob).GetValueOrDefault(id), "Bob has the zombie");
        games.Until(() => zombie.IsStarted, "the zombie stands");
        float health = zombie.currentHealth;
        // Sending the calls by name goes round InflictDamage and Bob's own horde code, so it is
        // left to Ann's game to turn them down: a hit of 1,000,000, word that the zombie is down,
        // and word that pickup 0 is taken.
        copy.Shared.View!.RPC("HitZombie", RemoteTarget.Others, 1e6f);
        Horde(bob).View!.RPC("ZombieDown", RemoteTarget.Others, id, Network(bob).Client.LocalPlayer.ActorNumber);
        Horde(bob).View!.RPC("PickupTaken", RemoteTarget.Others, 0, Network(bob).Client.LocalPlayer.ActorNumber);
        // The calls need this time to arrive; checked at once, the state would look unchanged
        // simply because nothing had reached Ann yet.
        games.For(0.5);
        Assert.Equal(health, zombie.currentHealth);
        Assert.False(zombie.Shared.IsDead);
        Assert.Empty(Horde(ann).run.Kills);
        // This also relies on pickup 0 being there from the start of the wave.
        Assert.Contains(0, Horde(ann).Pickups.Keys);
    }

    [Fact]
    public void When_the_game_running_the_horde_leaves_the_next_one_goes_on_with_the_same_zombies()
    {
        using var games = new OnlineGames();
        var ann = Create(games, "Ann", "Town");
        var bob = Join(games, "Bob", "Town");
        Sturdy(ann, bob);
        StartWave(games, ann, atLeast: 3);
        games.Until(() => Standing(bob).Count == Standing(ann).Count, "Bob has every zombie");
        games.For(0.5);
        // One of them is hurt: it keeps its wounds on the next game.
        var hurt = Standing(ann).Values.First();
        hurt.InflictDamage(Horde(ann).rifleDamage, hurt.Transform.Position, Vector3.UnitZ);
        games.For(0.3);
        // The snapshot comes after the wound has had 0.3 s to reach Bob and right before Ann
        // leaves, so it is the state he has to carry on from.
        var before = Standing(ann).ToDictionary(p => p.Key, p => p.Value.currentHealth);
        var wave = Horde(ann).waves.Wave;
        // With becomeInactive false Ann gives up her place in the room instead of keeping it for a
        // return.
        Network(ann).Client.LeaveRoom(becomeInactive: false);
        games.Until(() => Horde(bob).IsRunning, "Bob takes the horde over");
        var after = Standing(bob);
        // The ids are sorted because the two dictionaries may list them in different orders.
        // Comparing ids and not counts also catches a zombie that was lost and replaced by a new
        // one.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.Equal(wave, Horde(bob).waves.Wave);
        games.Frames(3);
        // Bob's log says he took the wave over, not that it rose again.
        Assert.Contains(bob.MemoryLog.Lines, l => l.Contains($"now runs the horde: wave {wave},"));
        Assert.DoesNotContain(bob.MemoryLog.Lines, l => l.Contains($"Wave {wave} rises"));
        Assert.All(after.Values, z => Assert.True(z.Shared.Simulated && z.Enabled && z.IsStarted));
        Assert.All(after, p => Assert.Equal(before[p.Key], p.Value.currentHealth));
        // The zombies go on hunting on Bob's game: they move from where they stood.
        var at = after.ToDictionary(p => p.Key, p => p.Value.Transform.Position);
        games.For(1.5);
        // One zombie that moves more than 0.3 m is enough, since another may have reason to stand
        // still.
        Assert.Contains(after, p => Vector3.Distance(at[p.Key], p.Value.Transform.Position) > 0.3f);
    }
}
