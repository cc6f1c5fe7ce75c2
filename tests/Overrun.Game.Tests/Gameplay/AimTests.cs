/*
 * Checks the player's aiming: how mouse motion turns body and camera, where the aim point lands,
 * what the aim key toggles and when touch controls show. Most tests create a GameplayFixture,
 * queue mouse motion or tap a key, and step before reading results, since input is taken in only
 * during a step. Tests of the aim point add a wall, because the point moves only when the ray
 * through the screen's centre hits something. The touch test sets up its own host to choose the
 * platform first.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Game.Content;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

public class AimTests
{
    /// <summary>A wall 10 m ahead of the player for the aim ray to land on.</summary>
    private static void Wall(Scene scene)
    {
        var wall = scene.CreateObject("Wall");
        // The wall is 1 m thick around z = 10, so its near face, where the ray lands, is at z =
        // 9.5.
        wall.Transform.Position = new Vector3(0, 2, 10);
        wall.AddComponent(new BoxCollider { Size = new Vector3(40, 8, 1) });
    }

    [Fact]
    public void LookInputTurnsTheBodyAndPitchesTheFollowPointWithinItsLimits()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var aim = f.Player.Aim;
        // Dividing by the look scale cancels the scaling of mouse motion, so the numbers here read
        // as degrees.
        f.Mouse.AddMotion(new Vector2(30, 0) / MobileControls.MouseLookScale);
        f.Step();
        Assert.Equal(30f, aim.xAxis);
        Assert.Equal(30f, aim.Transform.EulerAngles.Y, 2);
        f.Step(); // no motion: nothing changes
        Assert.Equal(30f, aim.xAxis);

        f.Mouse.AddMotion(new Vector2(0, -5000)); // far down
        f.Step();
        // Pitch is held between -20 and 80, and positive means down; motion far beyond either end
        // stops exactly at the limit.
        Assert.Equal(80f, aim.yAxis);
        Assert.Equal(80f, aim.camFollowPos.LocalEulerAngles.X, 2);
        f.Mouse.AddMotion(new Vector2(0, 5000)); // far up
        f.Step();
        Assert.Equal(-20f, aim.yAxis);

        // Four turns of 200 on top of the earlier 30 make 830.
        for (int i = 0; i < 4; i++) { f.Mouse.AddMotion(new Vector2(200, 0) / MobileControls.MouseLookScale); f.Step(); }
        Assert.Equal(830f, aim.xAxis); // yaw keeps accumulating without wrapping
    }

    [Fact]
    public void TheAimPointClosesOnWhatTheScreenCentreSeesAndStaysWhenNothingIsHit()
    {
        var f = GameplayFixture.Create(Wall);
        f.Engine.Platform.ScreenWidth = 1281; // odd sizes: the ray goes through the integer halves
        f.Step(3);
        var aimPos = f.Player.AimPos;
        f.Host.Step(1, 0.05f); // 20 per second × 0.05 s: lands exactly on the hit point
        Assert.Equal(9.5f, aimPos.Position.Z, 2);

        f.Mouse.AddMotion(new Vector2(180, 0) / MobileControls.MouseLookScale); // turn to face open ground far away: the ray meets only sky
        f.Step();
        f.Mouse.AddMotion(new Vector2(0, 30) / MobileControls.MouseLookScale);
        // The upward motion is queued but not yet taken in, so the view still moves during the
        // next five steps while the aim point must stay.
        var before = aimPos.Position;
        f.Step(5);
        Assert.Equal(before, aimPos.Position);
    }

    [Fact]
    public void OnAnOddScreenTheAimRayGoesThroughTheIntegerHalves()
    {
        var f = GameplayFixture.Create(Wall);
        f.Engine.Platform.ScreenWidth = 3; // a tiny screen, where half a pixel is a sixth of the view
        f.Engine.Platform.ScreenHeight = 3;
        // The camera has to settle first, because the rays below are cast from where it is at the
        // end.
        f.Step(30);
        f.Host.Step(1, 0.05f); // 20 per second × 0.05 s: the aim point lands on the hit
        var cam = Camera.Main(f.Engine)!;
        var physics = f.Engine.Module<PhysicsWorld>();
        // Half of 3 in whole numbers is 1, so this is the ray the aim should use; the one through
        // 1.5 is the exact centre.
        Assert.True(physics.Raycast(cam.ScreenPointToRay(new Vector2(1, 1)), out var pixel, float.PositiveInfinity, GameLayers.AimMask));
        Assert.True(physics.Raycast(cam.ScreenPointToRay(new Vector2(1.5f, 1.5f)), out var exact, float.PositiveInfinity, GameLayers.AimMask));
        // Guards the last check: were the two hits close together, landing on one would not rule
        // out the other.
        Assert.True(Vector3.Distance(pixel.Point, exact.Point) > 1f); // the two rays land far apart
        Assert.True(Vector3.Distance(pixel.Point, f.Player.AimPos.Position) < 0.01f, $"{f.Player.AimPos.Position} vs {pixel.Point}");
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    [InlineData(2f, true)]
    public void SensitivityScalesTheTurnAndInvertedLookFlipsThePitch(float sensitivity, bool invert)
    {
        (float yaw, float pitch) Turn(float s, bool inverted)
        {
            // Each call gets a new player, so the baseline turn leaves nothing behind for the
            // second one.
            var f = GameplayFixture.Create();
            f.Step(2);
            var aim = f.Player.Aim;
            aim.sensitivity = s;
            aim.invertLook = inverted;
            float yaw0 = aim.Transform.EulerAngles.Y, pitch0 = aim.camFollowPos.LocalEulerAngles.X;
            f.Mouse.AddMotion(new Vector2(12, 4)); // right and down, small enough to stay inside the pitch limits
            f.Step();
            // Euler angles may read 358 where the pitch went to -2; wrapping brings the difference
            // back to -2 so that its sign can be compared.
            return (aim.Transform.EulerAngles.Y - yaw0, Rotations.WrapDegrees180(aim.camFollowPos.LocalEulerAngles.X - pitch0));
        }
        var plain = Turn(1f, false);
        // A baseline of zero would satisfy the scaled comparisons below whatever the settings did.
        Assert.True(plain.yaw > 0 && plain.pitch != 0, $"{plain}");
        var set = Turn(sensitivity, invert);
        Assert.Equal(plain.yaw * sensitivity, set.yaw, 0.01f);
        // With a sensitivity of 2 and inverted look the pitch must be -2 times the plain one,
        // while the yaw is doubled and keeps its sign.
        Assert.Equal(plain.pitch * sensitivity * (invert ? -1 : 1), set.pitch, 0.01f);
    }

    [Fact]
    public void AimPressesToggleHipFireAndAimingWithTheirCamerasAndCrosshairs()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var p = f.Player;
        Assert.True(p.Hud.FullCrosshair.ActiveSelf);
        Assert.False(p.Cameras.Aim.SceneObject.ActiveSelf);
        // The same key switches both ways, and state, animator flag, camera and crosshair must all
        // change with it.
        f.Tap(Key.Q);
        Assert.Equal(p.Aim.Aim, p.Aim.currentState);
        Assert.True(p.Body.Animator.GetBool("Aiming"));
        Assert.True(p.Cameras.Aim.SceneObject.ActiveSelf);
        Assert.False(p.Cameras.Full.SceneObject.ActiveSelf);
        Assert.True(p.Hud.AimCrosshair.ActiveSelf);
        Assert.False(p.Hud.FullCrosshair.ActiveSelf);
        f.Tap(Key.Q);
        Assert.Equal(p.Aim.Hip, p.Aim.currentState);
        Assert.False(p.Body.Animator.GetBool("Aiming"));
        Assert.True(p.Hud.FullCrosshair.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, 1f, false)]
    [InlineData(false, true, 1f, true)]
    [InlineData(true, false, 6f, true)]
    public void TouchControlsShowOnMobileOrWhenAskedFor(bool mobile, bool touch, float sensitivity, bool shown)
    {
        var host = new HeadlessHost();
        // The flags are set before the player is built and first stepped, so they are in place
        // whenever he reads them.
        host.Engine.Platform.IsMobile = mobile;
        host.Engine.Platform.TouchControls = touch;
        Content.Player.PlayerParts p = null!;
        host.LoadFixture(scene => { GameplayFixture.AddGround(scene); p = Content.Player.PlayerBuilder.Build(scene, Vector3.Zero, 0); });
        host.Step();
        // Only the mobile row raises the sensitivity to 6; asking for touch controls elsewhere
        // shows them and leaves it at 1.
        Assert.Equal(sensitivity, p.Aim.sensitivity);
        Assert.Equal(shown, p.Hud.MobileUI.ActiveSelf);
    }
}
