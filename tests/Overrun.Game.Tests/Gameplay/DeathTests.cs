/*
 * Deals the soldier far more damage than he can take and checks that he falls, stays where he lies
 * and fires no more while the trigger is held. The first test follows the whole fall; the second
 * switches off the component that lays him down, so that the rifle's own refusal is tested alone.
 */
using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Input;
using Overrun.Game.Content;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>The soldier at 0 health: he falls, lies, and his rifle is silent.</summary>
public class DeathTests
{
    [Fact]
    public void AtNoHealthTheSoldierFallsLiesStillAndFiresNoMore()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var (root, rifle, movement) = (f.Player.Root.Transform, f.Player.Rifle, f.Player.Movement);
        var audio = f.Engine.Module<AudioSystem>();
        f.Press(Key.F);
        f.Step(3);
        Assert.True(rifle.ShotsFired > 0);

        movement.InflictDamage(1000);
        // Read after the blow with no step between, so even one later shot or spent round shows up
        // in the compare.
        int shots = rifle.ShotsFired, rounds = rifle.currentBullets;
        bool gunshot = false;
        f.Press(Key.W);
        // F is still held from before and W is now held too. Sound requests are looked at after
        // each step, so a gunshot anywhere in the 90 is caught.
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            gunshot |= audio.Requests.Any(r => r.Clip == SoundBank.Gunshot);
        }
        Assert.Equal((shots, rounds), (rifle.ShotsFired, rifle.currentBullets));
        Assert.False(gunshot);
        // Up.Y is 1 for a man upright and 0 for one lying flat; below 0.1 he is tilted by more
        // than about 84 degrees.
        Assert.True(root.Up.Y < 0.1f, $"he still stands: up is {root.Up}");
        var lying = root.Position;
        f.Host.StepSeconds(3);
        Assert.True(Vector3.Distance(lying, root.Position) < 0.01f, "he walked on after he fell");
        Assert.True(root.Up.Y < 0.1f);
    }

    [Fact]
    public void TheRifleItselfRefusesToFireForASoldierAtNoHealth()
    {
        // A blow lands between two frames: in the next one the rifle may run before anything lays him down.
        var f = GameplayFixture.Create();
        f.Step(2);
        f.Player.Root.GetComponent<Overrun.Game.Scripts.MovementStates.SoldierFall>()!.Enabled = false;
        f.Player.Movement.InflictDamage(1000);
        f.Press(Key.F);
        f.Step(10);
        Assert.Equal(0, f.Player.Rifle.ShotsFired);
    }
}

