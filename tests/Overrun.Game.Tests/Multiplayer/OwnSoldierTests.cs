/*
 * Each test opens its own OnlineGames and lets Host put one player, Anna, in a fresh room with her
 * soldier standing. It then works that game through its keyboard, mouse and direct damage calls,
 * and reads the result from the soldier's fields, the HUD labels and the game's log. Step and
 * StepSeconds advance a known stretch of game time, for checks on rates and durations, while
 * games.Until waits for events whose moment is not fixed. Input is set between frames and seen in
 * the next one, so a press needs a step after it. A test that fires on purpose first gives the
 * rifle a camera to cast its ray from.
 */
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Content.Multiplayer;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

/// <summary>What a player feels of the own soldier in the match: its moves, aim, rifle, health and the HUD around them, in a room of one.</summary>
public class OwnSoldierTests
{
    private static Label Hud(HeadlessHost host, string name) => host.Engine.Find(name)!.GetComponent<Label>()!;

    /// <summary>
    /// The key is down for exactly one frame. The release comes after that step, so the game sees
    /// it only when the caller steps again.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        Keyboard(host).Press(key);
        host.Step();
        Keyboard(host).Release(key);
    }

    /// <summary>
    /// Destroyed effects are left out, so the count falls back to 0 when an effect's time is over.
    /// </summary>
    private static int Effects(HeadlessHost host) =>
        host.Engine.Scenes.Active.RootObjects.Count(o => o.Name == NetworkSoldier.Sparks.Name && !o.IsDestroyed);

    [Fact]
    public void TheMoveFloatsSettleWithinAFewFramesAJumpStartsOnlyOnTheGroundAndThePitchStopsAt80AndMinus20()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Alone");
        var soldier = Own(anna);
        // A jump is taken only from the ground, so the first jump below would fail if the soldier
        // were still dropping from its spawn point.
        games.Until(() => soldier.controller.IsGrounded, "the soldier stands on the ground");

        Keyboard(anna).Press(Key.W);
        anna.Step(5);
        Assert.True(soldier.animator.GetFloat("vInput") > 0.95f, $"vInput is {soldier.animator.GetFloat("vInput")} after 5 frames");
        Keyboard(anna).Release(Key.W);
        anna.Step(5);

        int jumps = Count(anna, "Jumping ");
        Tap(anna, Key.Space);
        Assert.True(soldier.animator.GetBool("IsJumping"));
        Assert.Equal(jumps + 1, Count(anna, "Jumping "));
        // The flag is cleared by hand, or it would still be true from the first jump and hide
        // whether the second press set it.
        soldier.animator.SetBool("IsJumping", false);
        soldier.Transform.Position += new Vector3(0, 3, 0);
        // One frame passes with the soldier three units up before the key is pressed, so the jump
        // is judged in the air.
        anna.Step();
        Tap(anna, Key.Space);
        Assert.False(soldier.animator.GetBool("IsJumping"), "a press in the air starts no jump");
        Assert.Equal(jumps + 1, Count(anna, "Jumping "));

        var aim = soldier.GetComponent<AimStateManager>()!;
        var mouse = anna.Engine.Module<InputDevices>().Mouse;
        // The motions are far larger than the pitch range, so each one ends at a limit: upward
        // motion (-5000) at 80, downward motion at -20.
        foreach (var (motion, pitch) in new[] { (-5000f, 80f), (5000f, -20f) })
        {
            mouse.AddMotion(new Vector2(0, motion));
            anna.Step();
            Assert.Equal(pitch, aim.yAxis);
            // Euler angles are compared in the range 0 to 360, so a pitch of -20 becomes (-20 +
            // 360) % 360 = 340, while 80 stays 80.
            Assert.Equal((pitch + 360) % 360, aim.camFollowPos.LocalEulerAngles.X, 0.01f);
        }
    }

    [Fact]
    public void TheRifleFiresAtItsRateWithItsFlameCountsDownOnTheLabelHoldsFireWhileReloadingAndTheReloadEndsFull()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Alone");
        var rifle = Own(anna).rifle;
        AimAtGround(anna);
        var mouse = anna.Engine.Module<InputDevices>().Mouse;

        // One second of fire at 15 rounds a second and 60 frames a second: a round every 4 or 5 frames.
        mouse.Press(MouseButton.Left);
        anna.Step();
        Assert.True(rifle.flame.IsPlaying, "the own copy shows its flame");
        anna.Step(59);
        // With the frame stepped above this is 60 frames: 60 / 5 = 12 rounds at the slowest and 60
        // / 4 = 15 at the fastest.
        int fired = rifle.maxBullets - rifle.currentBullets;
        Assert.InRange(fired, 12, 15);
        Assert.Equal(rifle.currentBullets.ToString(), Hud(anna, Rifle.CurrentBulletsName).Text);
        mouse.Release(MouseButton.Left);
        anna.Step();
        Assert.False(rifle.flame.IsPlaying);

        Keyboard(anna).Press(Key.R);
        anna.Step();
        Keyboard(anna).Release(Key.R);
        Assert.True(rifle.IsReloading);
        double started = anna.Engine.Time.GameTime;
        mouse.Press(MouseButton.Left);
        // The button is held for a whole second of the reload, and the count must stay where the
        // burst left it. The reload has to last longer than this, or the rifle would be full again
        // at the check.
        anna.Step(60);
        Assert.Equal(rifle.maxBullets - fired, rifle.currentBullets);
        // Let go before the reload ends, or the rifle would fire from the full magazine and spoil
        // the counts below.
        mouse.Release(MouseButton.Left);
        games.Until(() => !rifle.IsReloading, "the reload ends");
        Assert.InRange(anna.Engine.Time.GameTime - started, rifle.reloadingTime - 0.05, rifle.reloadingTime + 0.05);
        // The reserve is counted in single rounds, not in whole magazines: it starts at 60 and
        // gives up just what was fired. After 13 rounds it holds 47.
        Assert.Equal((rifle.maxBullets, 60 - fired), (rifle.currentBullets, rifle.magazines));
        Assert.Equal((rifle.maxBullets.ToString(), (60 - fired).ToString()), (Hud(anna, Rifle.CurrentBulletsName).Text, Hud(anna, Rifle.MagazinesName).Text));
    }

    [Fact]
    public void AnImpactEffectStaysTwoSecondsAndThenGoes()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Alone");
        AimAtGround(anna);
        FireOnce(games, anna);
        games.Until(() => Effects(anna) == 1, "the shot leaves its effect");
        // The time is read when the effect is first seen, which can be a little after it was made,
        // so the span may come out slightly shorter than the lifetime.
        double made = anna.Engine.Time.GameTime;
        games.Until(() => Effects(anna) == 0, "the effect goes");
        Assert.InRange(anna.Engine.Time.GameTime - made, DestroyEffects.Lifetime - 0.1, DestroyEffects.Lifetime + 0.5);
    }

    [Fact]
    public void AShotWhoseRayCrossesTheShootersOwnBodyGoesOnPastIt()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Alone");
        var soldier = Own(anna);
        // Her body where rays meet it, and the camera pulled in behind her, looking down through her at the street.
        soldier.SceneObject.Layer = Overrun.Game.Content.GameLayers.Player;
        // The camera sits 0.8 behind the soldier and 1.4 up, and its ray falls 1.4 over 2 units
        // forward. At her body it has dropped 0.56, to a height of 0.84, so it passes through her
        // and reaches the level of her feet 1.2 in front of her.
        var sight = anna.Engine.Scenes.Active.CreateObject("CloseSight");
        var camera = sight.AddComponent(new Camera { Enabled = false });
        sight.Transform.Position = soldier.Transform.Position - soldier.Transform.Forward * 0.8f + new Vector3(0, 1.4f, 0);
        sight.Transform.Rotation = Rotations.LookRotation(soldier.Transform.Forward * 2 - new Vector3(0, 1.4f, 0), Vector3.UnitY);
        soldier.rifle.cam = camera;
        FireOnce(games, anna);
        games.Until(() => Effects(anna) == 1, "the shot strikes the street");
        // An effect on the street alone would not prove that she was spared, so the log and her
        // health are checked too.
        Assert.Equal(0, CountStarting(anna, "His current health"));
        Assert.Equal(100, soldier.currentHealth);
    }

    [Fact]
    public void TheBloodOverlayLastsTwoSecondsAfterTheLastHitAndGoesAtDeathAndTheBiteIsInTheKillFeedForSixSeconds()
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Alone");
        var first = Own(anna);
        var overlay = anna.Engine.Find(MovementStateManager.BloodEffectName)!.GetComponent<Image>()!;

        first.InflictDamage(10, 0, null);
        Assert.True(overlay.Enabled);
        // The second hit comes 1.5 s after the first. The next check is 3 s after the first but
        // 1.5 s after the second, so the overlay shows only if the time was started again; 0.6 s
        // later, 2.1 s have passed and it is gone.
        anna.StepSeconds(1.5f);
        first.InflictDamage(10, 0, null);
        anna.StepSeconds(1.5f);
        Assert.True(overlay.Enabled, "the second hit starts the two seconds again");
        anna.StepSeconds(0.6f);
        Assert.False(overlay.Enabled);
        Assert.Equal("80", Hud(anna, MovementStateManager.HealthName).Text);

        // A bite while the overlay shows kills: the overlay goes with the soldier, the next one shows full health.
        first.InflictDamage(10, 0, null);
        // Health is 70 here and the damage 500, yet the label must read 0 and not a negative
        // number.
        first.InflictDamage(500, 0, null);
        double bitten = anna.Engine.Time.GameTime;
        Assert.False(overlay.Enabled);
        Assert.Equal("0", Hud(anna, MovementStateManager.HealthName).Text);
        // The dead soldier may still be in the scene, so it is ruled out by reference, and
        // IsStarted holds the HUD checks back until the new one has run its start.
        var next = games.Until(() => Soldiers(anna).FirstOrDefault(s => s.IsMine && s != first && s.IsStarted), "the next soldier stands");
        Assert.Equal("100", Hud(anna, MovementStateManager.HealthName).Text);
        Assert.Equal(100, next.currentHealth);

        // The feed names the zombie on its first line, and drops the line after six seconds.
        var feed = anna.Engine.Find(KillFeed.ObjectName)!.GetComponent<KillFeed>()!;
        // The wait for the next soldier counts towards the line's six seconds, so the respawn has
        // to come sooner than that for the line still to be showing.
        var line = feed.lines[0];
        Assert.True(line.SceneObject.ActiveSelf, "the kill feed shows the bite");
        Assert.Equal($"{MatchNames.Zombie} \u00D7 Anna", line.Text);
        games.Until(() => !line.SceneObject.ActiveSelf, "the line goes");
        Assert.InRange(anna.Engine.Time.GameTime - bitten, KillFeed.LineSeconds - 0.05, KillFeed.LineSeconds + 0.05);
    }
}
