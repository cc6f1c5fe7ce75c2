/*
 * Two games share one room, Anna on team A and Bert on team B, and a single chain of events takes
 * Bert from protected newcomer through death to his next soldier. Each game holds its own soldier
 * and a copy of the other's, so a change made in one game is awaited on the copy in the other to
 * show that it crossed the network. The steps build on each other: Anna's shot must fail while
 * Bert is protected and kill him once he has fired.
 */
using MultiplayerPhoton;
using Overrun.Engine.Core;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

public class RespawnTests
{
    [Fact]
    public void ANewSoldierIsProtectedUntilItFiresAndADeadOneWatchesItsKillerUntilTheNextComes()
    {
        using var games = new OnlineGames { Unhurried = false };
        var anna = Host(games, "Anna", 0, "Spawns", maxKills: 10);
        var bert = games.JoinMatch("Bert", 1, "Spawns");
        games.Until(() => CopyOf(anna, bert) is { IsProtected: true } && CopyOf(bert, anna) is not null, "Anna sees Bert come in protected");
        // Only Anna's protection is ended by hand; Bert's must stay, which the next checks
        // confirm.
        Own(anna).EndProtection();
        games.Until(() => CopyOf(bert, anna) is { IsProtected: false }, "Bert sees Anna's protection end");
        Assert.True(Own(bert).IsProtected);
        games.Until(() => bert.Engine.Scenes.Active.AllObjects().First(o => o.Name == "SpawnProtection").ActiveSelf, "Bert's HUD shows his protection");

        // Shots at a protected soldier do nothing, and no hit is claimed.
        AimAt(anna, bert);
        FireOnce(games, anna);
        // The damage is also given directly in Bert's own game, so the refusal is tested there
        // whatever became of Anna's shot.
        Own(bert).InflictDamage(10, 1, Network(anna).Client.UserId);
        // Ten frames give a wrongly claimed hit time to arrive before the checks.
        games.Frames(10);
        Assert.Equal(100, Own(bert).currentHealth);
        Assert.False(anna.Engine.Find("HitMarker")!.GetComponent<HitMarker>()!.IsShown);

        // Bert fires: his protection ends at once, everywhere.
        FireOnce(games, bert);
        games.Until(() => CopyOf(anna, bert) is { IsProtected: false }, "Anna sees Bert's protection end");
        // Low enough for the next round to kill. Anna's rifle is not aimed again: its camera still
        // hangs over the spot where Bert stood, so he must not have moved.
        Own(bert).currentHealth = 5;
        FireOnce(games, anna);
        games.Until(() => Scores(bert) == (1, 0), "Anna kills Bert");

        // Dead, Bert watches his killer, and his next soldier comes after the countdown.
        var spawner = Spawner(bert)!;
        var death = bert.Engine.Find(DeathScreen.ObjectName)!.GetComponent<DeathScreen>()!;
        // Read once the score has reached Bert, slightly after the death itself, hence the small
        // allowance below the respawn time.
        double died = bert.Engine.Time.GameTime;
        games.Until(() => spawner.spectator!.Target is not null, "Bert's view follows someone");
        Assert.Equal(Network(anna).Client.LocalPlayer.ActorNumber, spawner.spectator!.Target!.View!.OwnerActor);
        Assert.True(death.panel.ActiveSelf);
        games.Until(() => death.textRespawn!.Text.StartsWith("Back in ", StringComparison.Ordinal), "the countdown shows");
        Assert.DoesNotContain(Soldiers(bert), s => s.IsMine);
        // The wait is stretched past the respawn time. It uses Any because Own throws while Bert
        // has no soldier.
        games.Until(() => Soldiers(bert).Any(s => s.IsMine), "Bert's next soldier comes", seconds: spawner.respawnSeconds + 5);
        Assert.InRange(bert.Engine.Time.GameTime - died, spawner.respawnSeconds - 0.1, spawner.respawnSeconds + 0.5);
        games.Until(() => Own(bert).IsProtected, "the next soldier is protected too");
        Assert.False(death.panel.ActiveSelf);
        Assert.False(spawner.spectator.IsActive);
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }
}
