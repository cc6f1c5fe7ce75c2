/*
 * Checks close combat between the soldier and one walker in a small world made by GameplayFixture.
 * ZombieAt adds a navigation surface, steps once and then spawns the zombie, so it can find a path
 * to the soldier. Most tests wait about four seconds for it to arrive, turn the soldier until the
 * crosshair's ray meets it, and fire single shots of a set damage, so health can be compared
 * exactly. Others measure distances, or read the HUD's markers frame by frame. Input goes through
 * the fixture's keys and mouse, while aim is set directly through the Aim axes.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Navigation;
using Overrun.Engine.Physics;
using Overrun.Game.Content;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Player;
using Overrun.Game.Content.Zombies;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

/// <summary>A zombie that reaches the soldier: it stops at arm's length, and he can turn to it and shoot it dead.</summary>
public class PointBlankTests
{
    /// <summary>
    /// The distance between centres at which the two round bodies would just touch; anything
    /// smaller means they overlap.
    /// </summary>
    private static readonly float BodiesTouch = PlayerBuilder.CapsuleRadius + ZombieTemplates.Walker.Radius;

    private static (GameplayFixture f, Zombie zombie) ZombieInFront(Action<Scene>? addToScene = null) => ZombieAt(new Vector3(0, 0, 6), addToScene);

    private static (GameplayFixture f, Zombie zombie) ZombieAt(Vector3 start, Action<Scene>? addToScene = null)
    {
        var f = GameplayFixture.Create(scene =>
        {
            // Covers 30 units each way from the origin, so the starting points used here, at most
            // 6 away on an axis, lie well inside it.
            scene.CreateObject("NavSurface").AddComponent(new NavSurface { BoundsMin = new Vector2(-30, -30), BoundsMax = new Vector2(30, 30) });
            // Extra objects join the scene while it is being built, so a wall is in place before
            // the first step and before the zombie exists.
            addToScene?.Invoke(scene);
        });
        f.Step();
        var zombie = f.Engine.Instantiate(ZombieTemplates.Make(ZombieKind.Walker, null, null), start, Quaternion.Identity).GetComponent<Zombie>()!;
        return (f, zombie);
    }

    private static float Apart(GameplayFixture f, Zombie z)
    {
        // Height is left out, since the radii it is compared with are horizontal.
        var d = z.Transform.Position - f.Player.Root.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void AZombieStopsAtArmsLengthAndNeverPushesIntoTheSoldier()
    {
        var (f, z) = ZombieInFront();
        var start = f.Player.Root.Transform.Position;
        float closest = float.MaxValue;
        // The minimum is taken on each frame, because a brief push into the soldier would be
        // missed by looking at the end position only.
        for (int i = 0; i < 240; i++) { f.Step(); closest = MathF.Min(closest, Apart(f, z)); }
        Assert.True(z.playerInAttackingRadius);
        // A tenth of the stand-off is allowed for braking and step size; the bodies themselves
        // must stay apart by the rest.
        Assert.True(closest >= BodiesTouch + z.standOff * 0.9f, $"closest {closest}");
        var shoved = f.Player.Root.Transform.Position - start;
        Assert.True(new Vector2(shoved.X, shoved.Z).Length() < 0.01f, $"the soldier was shoved by {shoved}");

        // Walking sideways past it: it follows, and still never steps into him.
        f.Press(Key.D);
        // The minimum is carried on from the first part. While the soldier moves, the stand-off
        // may shrink, so the limit below is bare contact between the bodies.
        for (int i = 0; i < 60; i++) { f.Step(); closest = MathF.Min(closest, Apart(f, z)); }
        f.Release(Key.D);
        for (int i = 0; i < 60; i++) { f.Step(); closest = MathF.Min(closest, Apart(f, z)); }
        Assert.True(closest > BodiesTouch, $"closest {closest}");
    }

    [Theory]
    [InlineData(0f, 6f)]
    [InlineData(-4f, 4f)]
    [InlineData(4f, 5f)]
    public void AZombieStrikingFromTheFrontStandsUnderTheCrosshairBesideTheSoldier(float x, float z)
    {
        var (f, zombie) = ZombieAt(new Vector3(x, 0, z));
        // The screen size is fixed so that the pixel (640, 360) used below is its exact centre.
        f.Host.Engine.Platform.ScreenWidth = 1280;
        f.Host.Engine.Platform.ScreenHeight = 720;
        f.Player.Rifle.damage = 20;
        // Only the pitch is set; the heading stays as it was, since the point is that no turn is
        // needed.
        f.Player.Aim.yAxis = 10;
        f.Host.StepSeconds(4);
        Assert.True(zombie.playerInAttackingRadius);

        // Without a turn: the crosshair's ray meets it, and on screen it stands clear of the soldier's chest.
        var cam = f.Player.Cameras.Main;
        var physics = f.Engine.Module<PhysicsWorld>();
        // The ray uses the aim mask, so only layers that count for aiming can be met, and the next
        // line requires that the first hit is the zombie itself.
        Assert.True(physics.Raycast(cam.ScreenPointToRay(new Vector2(640, 360)), out var hit, 100, GameLayers.AimMask), "the crosshair meets nothing");
        Assert.Same(zombie.SceneObject, hit.SceneObject);
        // Both points are taken 1.3 above the feet, so the difference in X compares the two bodies
        // at the same height. The zombie must stand more than 150 pixels to the right of the
        // soldier.
        float chest = cam.WorldToScreenPoint(f.Player.Root.Transform.Position + new Vector3(0, 1.3f, 0)).X;
        float zombieCentre = cam.WorldToScreenPoint(zombie.Transform.Position + new Vector3(0, 1.3f, 0)).X;
        Assert.True(zombieCentre - chest > 150, $"the zombie at x = {zombieCentre:0} hides behind the soldier at {chest:0}");

        f.Mouse.Press(MouseButton.Left);
        // The button stays down, so the rifle fires on as its interval allows; the loop ends when
        // the zombie starts to die, or after 120 frames if it does not.
        for (int i = 0; i < 120 && !zombie.animator.GetBool("IsDying"); i++) f.Step();
        Assert.True(zombie.animator.GetBool("IsDying"), $"health left {zombie.currentHealth}");
    }

    [Fact]
    public void AZombieComingFromBehindStrikesFromBehindRatherThanCirclingRoundHim()
    {
        var (f, zombie) = ZombieAt(new Vector3(0.5f, 0, -6));
        f.Host.StepSeconds(4);
        Assert.True(zombie.playerInAttackingRadius);
        // It started at z = -6 with the soldier near the origin, so a z above -0.5 would mean that
        // it had walked round to his side or front.
        Assert.True(zombie.Transform.Position.Z < -0.5f, $"it went round him, to {zombie.Transform.Position}");
    }

    [Fact]
    public void ACameraPulledInByAWallShootsPastTheSoldiersOwnBody()
    {
        var (f, z) = ZombieInFront(scene =>
        {
            var wall = scene.CreateObject("Wall");
            // The wall is 0.2 thick, so it fills z from -1.0 to -0.8 just behind the soldier, and
            // y from 0 to 3.
            wall.Transform.Position = new Vector3(0, 1.5f, -0.9f);
            wall.AddComponent(new BoxCollider { Size = new Vector3(10, 3, 0.2f) });
        });
        f.Player.Rifle.damage = 20;
        f.Host.StepSeconds(4);
        TurnUntilTheCrosshairIsOn(f, z);
        var cam = f.Player.Cameras.Main.Transform.Position;
        // Shows that the setup works: the camera stands in front of the wall's middle, close to
        // the soldier's back, where his own body could block the ray.
        Assert.True(cam.Z > -0.9f, $"the wall pulls the camera in, to {cam}");

        // One press and release within a frame's step must give exactly one hit of 20; a shot
        // stopped by the soldier's body would leave the health unchanged.
        float before = z.currentHealth;
        f.Mouse.Press(MouseButton.Left);
        f.Step();
        f.Mouse.Release(MouseButton.Left);
        Assert.Equal(before - 20, z.currentHealth);
    }

    [Fact]
    public void APickupLyingInTheLineOfFireDoesNotShieldTheZombie()
    {
        var (f, z) = ZombieInFront();
        f.Player.Rifle.damage = 20;
        f.Host.StepSeconds(4);
        TurnUntilTheCrosshairIsOn(f, z);
        var cam = f.Player.Cameras.Main.Transform;
        // Placed 1.2 along the camera's view and lowered by 0.5, and done after turning, so it
        // lies between the camera and the target for this very aim.
        var pickup = f.Engine.Instantiate(PickupTemplates.Ammo, cam.Position + cam.Forward * 1.2f - new Vector3(0, 0.5f, 0), Quaternion.Identity);
        f.Step();

        float before = z.currentHealth;
        f.Mouse.Press(MouseButton.Left);
        f.Step();
        f.Mouse.Release(MouseButton.Left);
        // The pickup must still exist, or the hit would prove nothing about shooting past it.
        Assert.False(pickup.IsDestroyed);
        Assert.Equal(before - 20, z.currentHealth);
    }

    [Fact]
    public void ABlowMarksTheSideItCameFromAndAHurtingShotFlashesTheHitMarker()
    {
        var (f, z) = ZombieInFront();
        f.Player.Rifle.damage = 20;
        var hud = f.Player.Hud;
        // Waits up to 600 frames for the first blow, seen as health below full. If none lands, the
        // marker check that follows fails and prints the health.
        for (int i = 0; i < 600 && f.Player.Movement.currentHealth >= Overrun.Game.Scripts.MovementStates.MovementStateManager.FullHealthValue; i++) f.Step();
        f.Step(); // the HUD sees the blow in the frame after it
        Assert.True(hud.DamageMarker.SceneObject.ActiveSelf, $"health {f.Player.Movement.currentHealth}");
        var mark = hud.DamageMarker.AnchoredPosition;
        // The offset is measured from the centre, with Y upwards. A mark at (150, 200) passes,
        // while (300, 120) fails because 300 is not below 240: it would point too far to the side.
        Assert.True(mark.Y > 100 && mark.X > 100 && mark.X < mark.Y * 2, $"the zombie is ahead and to the right: the mark stands up and right of the centre, at {mark}");

        f.Player.Aim.yAxis = -60; // at the sky: a shot that hurts nothing marks nothing
        f.Step();
        f.Mouse.Press(MouseButton.Left);
        f.Step();
        f.Mouse.Release(MouseButton.Left);
        f.Step();
        Assert.False(hud.HitMarker.ActiveSelf);

        // This sets the pitch back to 10, undoing the look at the sky, before it searches for the
        // zombie.
        TurnUntilTheCrosshairIsOn(f, z);
        f.Host.StepSeconds(0.2f); // past the rifle's fire interval
        f.Mouse.Press(MouseButton.Left);
        f.Step();
        f.Mouse.Release(MouseButton.Left);
        Assert.True(hud.HitMarker.ActiveSelf);
        // The ring shows for a short while only: it is on just after the hit and must be gone 0.3
        // seconds later.
        f.Host.StepSeconds(0.3f);
        Assert.False(hud.HitMarker.ActiveSelf);
    }

    [Fact]
    public void AKillingShotShowsTheKillMarkAndSoundInsteadOfTheHitRing()
    {
        var (f, z) = ZombieInFront();
        f.Player.Rifle.damage = 20;
        var hud = f.Player.Hud;
        var audio = f.Engine.Module<Overrun.Engine.Audio.AudioSystem>();
        f.Host.StepSeconds(4);
        TurnUntilTheCrosshairIsOn(f, z);
        // At 20 a shot, 30 falls to 10 and then to nothing, so the first shot must show the hit
        // ring and the second the kill mark.
        z.currentHealth = 30; // two hits: the first hurts, the second kills

        f.Mouse.Press(MouseButton.Left);
        f.Step();
        f.Mouse.Release(MouseButton.Left);
        Assert.Equal((true, false), (hud.HitMarker.ActiveSelf, hud.KillMarker.ActiveSelf));
        f.Host.StepSeconds(0.2f);
        f.Mouse.Press(MouseButton.Left);
        f.Step();
        // The requests are read straight after the frame of the shot, before another step can
        // change the list; the assertion itself waits until the death is confirmed.
        bool killSound = audio.Requests.Any(r => r.Clip == SoundBank.KillConfirm);
        f.Mouse.Release(MouseButton.Left);
        f.Step();
        Assert.True(z.IsDying, $"health left {z.currentHealth}");
        Assert.Equal((false, true), (hud.HitMarker.ActiveSelf, hud.KillMarker.ActiveSelf));
        Assert.True(killSound, "no kill sound");
        f.Host.StepSeconds(0.6f);
        Assert.False(hud.KillMarker.ActiveSelf);
    }

    /// <summary>Turns the soldier the least it takes, a degree at a time either way, until the screen-centre ray meets the zombie.</summary>
    private static void TurnUntilTheCrosshairIsOn(GameplayFixture f, Zombie z)
    {
        var physics = f.Engine.Module<PhysicsWorld>();
        var aim = f.Player.Aim;
        // Sets a slight pitch, replacing whatever the test had set; the heading is then searched
        // from 0 and not from the present one.
        aim.yAxis = 10;
        for (int step = 0; step <= 120; step++)
        {
            // Integer division gives the turns 0, -1, 1, -2, 2 and so on: step 3 gives -(4 / 2) =
            // -2. The last step, 120, gives 60, so up to 60 degrees are tried on each side.
            aim.xAxis = (step % 2 == 0 ? 1 : -1) * ((step + 1) / 2);
            // The camera takes up the new heading only when a frame runs, so the ray is cast after
            // the step.
            f.Step();
            var cam = f.Player.Cameras.Main;
            var ray = cam.ScreenPointToRay(new Vector2(640, 360));
            if (physics.Raycast(ray, out var hit, 100, GameLayers.AimMask) && hit.SceneObject == z.SceneObject) return;
        }
        Assert.Fail("no turn puts the crosshair on the zombie");
    }
}
