/*
 * Runs the small weapon, crate and world scripts inside a HeadlessHost, without a window, and
 * checks what they leave behind. A test builds its scene in the LoadFixture callback, steps the
 * host by frames or seconds, then reads component fields, transforms, destroyed flags or the error
 * log. Components come out of the callback through captured locals, which hold a value once
 * LoadFixture has returned. Most expectations need a first step, since that is when the components
 * start.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.World;

namespace Overrun.Game.Tests.Scripts;

public class WeaponRecoilTests
{
    /// <summary>
    /// Returns the recoil component by value, so this relies on LoadFixture having run the callback
    /// before it returns.
    /// </summary>
    private static (HeadlessHost host, WeaponRecoil recoil) Fixture()
    {
        var host = new HeadlessHost();
        WeaponRecoil recoil = null!;
        host.LoadFixture(scene =>
        {
            var weapon = scene.CreateObject("weapon");
            var follow = weapon.CreateChild("follow").Transform;
            // The x and y offsets are deliberately not zero, so the tests can see that the
            // component overwrites the whole local position and not just z.
            follow.LocalPosition = new Vector3(0.3f, 0.2f, 0);
            recoil = weapon.AddComponent(new WeaponRecoil { recoilFollowPos = follow, crosshair = scene.CreateObject("crosshair").Transform });
        });
        return (host, recoil);
    }

    [Fact]
    public void OneKickAtSixtyFramesPerSecondSpringsBack()
    {
        var (host, recoil) = Fixture();
        host.Step(); // start
        recoil.TriggerRecoil();
        host.Step();
        // The three results hang together: the final position is one sixth of the current one (2/3
        // ÷ 6 = 1/9), the follow point takes it as its z, and the crosshair grows by the same
        // amount, 1 + 1/9 = 10/9.
        Assert.Equal(-2f / 3f, recoil.currentRecoilPosition, 5);
        Assert.Equal(-1f / 9f, recoil.finalRecoilPosition, 5);
        Assert.Equal(-1f / 9f, recoil.recoilFollowPos!.LocalPosition.Z, 5);
        Assert.Equal(0f, recoil.recoilFollowPos.LocalPosition.X);
        Assert.Equal(10f / 9f, recoil.crosshair!.LocalScale.X, 5);
        // Two more seconds of frames let the recoil die away. The comparison is to three decimals
        // because the values approach rest gradually.
        host.Step(120);
        Assert.Equal(0f, recoil.finalRecoilPosition, 3);
        Assert.Equal(1f, recoil.crosshair.LocalScale.Y, 3);
    }

    [Fact]
    public void WithoutShotsTheFollowPointSitsAtTheOriginAndLongFramesSnapTheTarget()
    {
        var (host, recoil) = Fixture();
        host.Step();
        Assert.Equal(Vector3.Zero, recoil.recoilFollowPos!.LocalPosition); // x and y offsets overwritten
        Assert.Equal(Vector3.One, recoil.crosshair!.LocalScale);
        recoil.TriggerRecoil();
        recoil.TriggerRecoil();
        // One frame of 0.05 s is three times the usual length. Even after two kicks the current
        // position must be exactly 0, so a long frame may not carry it past its target.
        host.Step(1, 0.05f);
        Assert.Equal(0f, recoil.currentRecoilPosition);
    }

    [Fact]
    public void MobilePlatformsUseTheMobileKick()
    {
        var host = new HeadlessHost();
        // The flag has to be set before the first step, because the component picks its kick when
        // it starts. The test sets only the mobile amount and reads it back from the general
        // field. No follow point or crosshair is given here.
        host.Engine.Platform.IsMobile = true;
        WeaponRecoil recoil = null!;
        host.LoadFixture(scene => recoil = scene.CreateObject("w").AddComponent(new WeaponRecoil { mobileKickBackAmount = -0.25f }));
        host.Step();
        Assert.Equal(-0.25f, recoil.kickBackAmount);
    }
}

public class ObjectDamageTests
{
    /// <summary>
    /// Health left decides the result: 30 − 1 = 29 stays, while 1 − 1 = 0 goes.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.5f, false)] // exactly 1 left: survives
    [InlineData(1f, 0.5f, true)]    // 0.5 left is below 1: removed
    [InlineData(30f, 1f, false)]
    [InlineData(1f, 1f, true)]
    public void RemovedBelowOneHealth(float health, float damage, bool removed)
    {
        var host = new HeadlessHost();
        ObjectDamage crate = null!;
        var effect = new Template("impact", _ => { });
        host.LoadFixture(scene => crate = scene.CreateObject("crate").AddComponent(new ObjectDamage { objectHealth = health, damageEffect = effect }));
        host.Step();
        crate.TakeDamage(damage, new Vector3(1, 2, 3), Vector3.UnitX);
        // Removal is read after a further frame, not straight after the hit.
        host.Step();
        Assert.Equal(removed, crate.SceneObject.IsDestroyed);
        // The impact effect of the hit lives on for its 2 seconds, faces along the normal, then goes.
        var impact = host.Engine.Find("impact")!;
        // Compared by distance, since turning a direction into a rotation and back leaves small
        // rounding errors.
        Assert.True(Vector3.Distance(Vector3.UnitX, impact.Transform.Forward) < 1e-5f);
        // One frame plus 1.9 s stays just under the effect's 2 s; the further 0.2 s takes it past.
        host.StepSeconds(1.9f);
        Assert.False(impact.IsDestroyed);
        host.StepSeconds(0.2f);
        Assert.True(impact.IsDestroyed);
    }
}

public class WorldEffectTests
{
    /// <summary>
    /// The barrel starting at 10 is raised to 15.5 within one step, while the one at 20 is already
    /// high enough and stays. X and z must keep their 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(10f, 15.5f)]
    [InlineData(20f, 20f)]
    public void WaterFloatLiftsOnlyWhatSinks(float startHeight, float expected)
    {
        var host = new HeadlessHost();
        SceneObject barrel = null!;
        host.LoadFixture(scene =>
        {
            barrel = scene.CreateObject("barrel");
            barrel.Transform.Position = new Vector3(3, startHeight, 4);
            barrel.AddComponent<WaterFloat>();
        });
        host.Step();
        Assert.Equal(new Vector3(3, expected, 4), barrel.Transform.Position);
    }

    [Fact]
    public void DisableRendererHidesOnlyItsOwnRenderer()
    {
        var host = new HeadlessHost();
        MeshRenderer own = null!, child = null!;
        host.LoadFixture(scene =>
        {
            var wall = scene.CreateObject("wall");
            own = wall.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(Vector3.One, Color.White) });
            // A renderer on a child shows whether the script reaches below its own object; it must
            // stay enabled.
            child = wall.CreateChild("sign").AddComponent(new MeshRenderer());
            wall.AddComponent<DisableRenderer>();
            scene.CreateObject("bare").AddComponent<DisableRenderer>(); // no renderer: nothing happens
        });
        host.Step();
        Assert.False(own.Enabled);
        Assert.True(child.Enabled);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void BulletWithNoLifetimeIsRemovedRightAfterItsStart()
    {
        var host = new HeadlessHost();
        Bullet bullet = null!;
        // The bullet keeps its default fields, and a single step has to cover both its start and
        // its removal.
        host.LoadFixture(scene => bullet = scene.CreateObject("bullet").AddComponent<Bullet>());
        host.Step();
        Assert.True(bullet.SceneObject.IsDestroyed);
    }
}
