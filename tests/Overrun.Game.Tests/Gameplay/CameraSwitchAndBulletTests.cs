/*
 * Checks the script that flips cameras and canvases on a key press, and the flight of a rifle
 * bullet into a wall. The camera tests build six objects through Switch, press Q with Tap and
 * compare the active flags by position, so the creation order, the indexes used and the expected
 * arrays must stay in step. The bullet test uses the shared GameplayFixture with a wall added to
 * it.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Physics;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

public class CameraSwitchAndBulletTests
{
    private static (HeadlessHost host, CameraSwitch sw, SceneObject[] objects) Switch(bool mobile, bool aimPcStartsActive = false)
    {
        var host = new HeadlessHost();
        host.Engine.Platform.IsMobile = mobile;
        CameraSwitch sw = null!;
        SceneObject[] objects = null!;
        host.LoadFixture(scene =>
        {
            // The order here fixes what each index means below and in the expected arrays. The
            // last three objects are left as created, so a default start reads off, off, off, on,
            // on, on.
            objects = new[] { "AimPc", "AimMobile", "AimCanvas", "FullPc", "FullCanvas", "FullMobile" }.Select(scene.CreateObject).ToArray();
            objects[0].SetActive(aimPcStartsActive);
            objects[1].SetActive(false);
            objects[2].SetActive(false);
            sw = scene.CreateObject("Switch").AddComponent(new CameraSwitch
            {
                AimPcCamera = objects[0],
                AimMobileCamera = objects[1],
                AimCanvas = objects[2],
                FullPcCamera = objects[3],
                FullCanvas = objects[4],
                FullMobileCamera = objects[5],
            });
        });
        // The switch gets one frame before the first key press arrives.
        host.Step();
        return (host, sw, objects);
    }

    /// <summary>
    /// The frame with the key up matters: without it a second Tap would look like one long hold and
    /// not a new press.
    /// </summary>
    private static void Tap(HeadlessHost host)
    {
        var k = host.Engine.Module<InputDevices>().Keyboard;
        k.Press(Key.Q);
        host.Step();
        k.Release(Key.Q);
        host.Step();
    }

    /// <summary>
    /// Copies the flags into a new array, so a state taken before a press does not change along
    /// with the objects.
    /// </summary>
    private static bool[] Active(SceneObject[] objects) => objects.Select(o => o.ActiveSelf).ToArray();

    [Theory]
    [InlineData(false, new[] { true, false, true, false, false, true })]  // desktop: the PC pair and both canvases flip
    [InlineData(true, new[] { false, true, true, true, false, false })]   // mobile: the mobile pair and both canvases flip
    public void EachPressFlipsThePlatformsCamerasAndTheCanvases(bool mobile, bool[] afterOnePress)
    {
        var (host, _, objects) = Switch(mobile);
        var before = Active(objects);
        Tap(host);
        Assert.Equal(afterOnePress, Active(objects));
        Tap(host);
        Assert.Equal(before, Active(objects));
    }

    /// <summary>
    /// Each camera is inverted by itself and not set to the opposite of its partner, so a pair that
    /// starts on and on ends off and off.
    /// </summary>
    [Fact]
    public void BothCamerasOfAPairStartedActiveTurnOffTogether()
    {
        var (host, _, objects) = Switch(mobile: false, aimPcStartsActive: true);
        Tap(host);
        Assert.False(objects[0].ActiveSelf);
        Assert.False(objects[3].ActiveSelf);
    }

    [Fact]
    public void ABulletFromTheRifleStopsAtTheFirstWallItMeets()
    {
        var f = GameplayFixture.Create(scene =>
        {
            var wall = scene.CreateObject("Wall");
            // The wall is 0.3 deep around z = 8, so its faces lie at 7.85 and 8.15.
            wall.Transform.Position = new Vector3(0, 1.5f, 8);
            wall.AddComponent(new BoxCollider { Size = new Vector3(20, 6, 0.3f) });
        });
        f.Step(3);
        f.Mouse.Press(MouseButton.Left);
        f.Step();
        f.Mouse.Release(MouseButton.Left);
        // Single also proves that one click fires one bullet. The reference is kept because a
        // destroyed bullet can no longer be looked up in the scene.
        var bullet = f.Engine.Scenes.Active.RootObjects.Single(o => o.Name == "Bullet");
        f.Step(2);
        Assert.False(bullet.IsDestroyed); // it leaves the barrel without striking the shooter
        f.Step(30);
        Assert.True(bullet.IsDestroyed);
        // The limit lies 0.35 beyond the far face, which leaves room for a small overshoot but not
        // for flying on.
        Assert.True(bullet.Transform.Position.Z < 8.5f, $"the bullet passed the wall: {bullet.Transform.Position}");
    }
}
