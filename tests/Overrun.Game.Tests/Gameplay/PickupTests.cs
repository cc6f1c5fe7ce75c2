/*
 * Checks what ammunition and health pickups do when touched, when touched by the wrong object and
 * when left alone, and what the HUD says about it. A test places a pickup out of reach, lets the
 * scene start, then moves the soldier or another body onto it and steps a few frames so that
 * physics reports the trigger. Outcomes are read from the rifle, the health, the pickup's
 * IsDestroyed and the exact log lines.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

public class PickupTests
{
    /// <summary>
    /// Builds the least a pickup needs: a trigger sphere of radius 0.5 and the script T. As a
    /// trigger it reports a touch without blocking the body that enters.
    /// </summary>
    private static SceneObject Pickup<T>(Scene scene, Vector3 at) where T : Component, new()
    {
        var obj = scene.CreateObject(typeof(T).Name);
        obj.Transform.Position = at;
        obj.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        obj.AddComponent(new T());
        return obj;
    }

    [Fact]
    public void TheAmmunitionPickupRefillsTheRifleAndEndsAReload()
    {
        // Assigned inside the scene callback, which Create runs before it returns; null! only
        // satisfies the compiler until then.
        SceneObject pickup = null!;
        var f = GameplayFixture.Create(scene => pickup = Pickup<AmmoPickup>(scene, new Vector3(0, 0.9f, 3)));
        f.Step(2);
        var rifle = f.Player.Rifle;
        // With magazine and reserve both empty, the 30 rounds at the end can only have come from
        // the pickup.
        rifle.currentBullets = 0;
        rifle.magazines = 0;
        f.Step(2);
        Assert.True(rifle.IsReloading);
        // He is moved straight onto the pickup; the following steps let physics notice the
        // overlap.
        f.Player.Root.Transform.Position = new Vector3(0, 0.01f, 3);
        f.Step(2);
        Assert.True(pickup.IsDestroyed);
        Assert.False(rifle.IsReloading);
        Assert.Equal(30, rifle.currentBullets);
        Assert.Contains("Trigger entered by: Player", f.Host.MemoryLog.Lines);
    }

    [Fact]
    public void TheHudSaysWhatAPickupGaveAndWhenTheMagazineIsEmpty()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var (rifle, hud) = (f.Player.Rifle, f.Player.Hud);
        // The label sits in a panel that is switched on and off as a whole, so visibility is read
        // from its parent.
        Assert.False(hud.EmptyHint.Transform.Parent!.SceneObject.ActiveSelf);
        rifle.currentBullets = 0;
        f.Step();
        Assert.True(hud.EmptyHint.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.Equal("Magazine empty: reloading", hud.EmptyHint.Text); // it reloads by itself from the reserve
        // The reserve is taken away during the reload, so three seconds later there is still
        // nothing to fire and the hint changes its wording.
        rifle.magazines = 0;
        f.Host.StepSeconds(3);
        Assert.Equal("Out of ammunition: find a pickup", hud.EmptyHint.Text);

        rifle.PickupAmmo();
        f.Step();
        Assert.Equal("+30 rounds", hud.Notice.Text);
        Assert.True(hud.Notice.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(hud.EmptyHint.Transform.Parent!.SceneObject.ActiveSelf);
        f.Host.StepSeconds(2.2f);
        Assert.False(hud.Notice.Transform.Parent!.SceneObject.ActiveSelf);

        // Health is lowered directly and a frame is stepped, so the HUD has seen 40 before
        // FullHealth raises it. Without that frame there would be no gain for it to notice.
        f.Player.Movement.currentHealth = 40;
        f.Step();
        Assert.False(hud.Notice.Transform.Parent!.SceneObject.ActiveSelf); // health lost is the damage marker's business
        f.Player.Movement.FullHealth();
        f.Step();
        Assert.Equal("Health restored", hud.Notice.Text);
        Assert.True(hud.Notice.Transform.Parent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ANonPlayerLeavesTheAmmunitionInPlaceWithTwoLines()
    {
        SceneObject pickup = null!, crate = null!;
        var f = GameplayFixture.Create(scene =>
        {
            pickup = Pickup<AmmoPickup>(scene, new Vector3(5, 0.5f, 0));
            crate = scene.CreateObject("Crate");
            // Three units from the pickup, while sphere and box together reach only 0.5 + 0.5 = 1,
            // so nothing touches until the crate is moved.
            crate.Transform.Position = new Vector3(8, 0.5f, 0);
            crate.AddComponent(new BoxCollider { Size = Vector3.One });
            // Without gravity the crate stays at the pickup's height instead of falling away, as
            // this scene puts no floor of its own under it.
            crate.AddComponent(new Rigidbody { UseGravity = false });
        });
        f.Step(2);
        crate.Transform.Position = new Vector3(5, 0.5f, 0);
        // The crate stays inside for several frames, so a count of exactly 1 shows that the entry
        // is reported once and not on every frame.
        f.Step(3);
        Assert.False(pickup.IsDestroyed);
        Assert.Equal(1, f.Host.MemoryLog.Count("Trigger entered by: Crate"));
        Assert.Equal(1, f.Host.MemoryLog.Count("Collided with non-player object: Crate"));
    }

    [Fact]
    public void TheHealthPickupRestoresFullHealth()
    {
        SceneObject pickup = null!;
        var f = GameplayFixture.Create(scene => pickup = Pickup<HealthPickup>(scene, new Vector3(0, 0.9f, 3)));
        f.Step(2);
        // Leaves 60 of 100, so full health at the end is the pickup's doing.
        f.Player.Movement.InflictDamage(40);
        f.Player.Root.Transform.Position = new Vector3(0, 0.01f, 3);
        f.Step(2);
        Assert.True(pickup.IsDestroyed);
        Assert.Equal(100, f.Player.Movement.currentHealth);
        Assert.Equal("100", f.Player.Hud.Health.Text);
    }

    [Theory]
    [InlineData(typeof(AmmoPickup), "Error: Rifle component not found on: Player", false)]
    [InlineData(typeof(HealthPickup), "MovementStateManager not found on the player GameObject.", true)]
    public void APlayerTaggedObjectWithoutTheSoldiersPartsLeavesThePickupInPlace(Type kind, string line, bool isError)
    {
        SceneObject pickup = null!, stranger = null!;
        var host = new HeadlessHost();
        host.LoadFixture(scene =>
        {
            pickup = scene.CreateObject("pickup");
            pickup.Transform.Position = new Vector3(5, 0.5f, 0);
            pickup.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
            // The script type is only known at run time here, so the generic helper can't be used.
            pickup.AddComponent((Component)Activator.CreateInstance(kind)!);
            stranger = scene.CreateObject("Player");
            // The tag is what marks an object as the player. This one has it but lacks the
            // soldier's components, which takes the pickup down its failure path.
            stranger.Tag = Rifle.PlayerTag;
            stranger.Transform.Position = new Vector3(8, 0.5f, 0);
            stranger.AddComponent(new BoxCollider { Size = Vector3.One });
            stranger.AddComponent(new Rigidbody { UseGravity = false });
        });
        host.Step(2);
        stranger.Transform.Position = new Vector3(5, 0.5f, 0);
        host.Step(3);
        Assert.False(pickup.IsDestroyed);
        Assert.Equal(1, host.MemoryLog.Count(line));
        // The whole error list is compared: a missing health component is logged as one error,
        // while the missing rifle is an ordinary line and leaves the list empty.
        Assert.Equal(isError ? [line] : [], host.MemoryLog.ErrorLines);
    }

    [Theory]
    [InlineData(typeof(AmmoPickup))]
    [InlineData(typeof(HealthPickup))]
    public void AnUntouchedPickupExpiresAfterSixtySeconds(Type kind)
    {
        var host = new HeadlessHost();
        SceneObject pickup = null!;
        host.LoadFixture(scene =>
        {
            pickup = scene.CreateObject("pickup");
            // No collider is needed, since only the lifetime is tested.
            pickup.AddComponent((Component)Activator.CreateInstance(kind)!);
        });
        // The two steps bracket the limit: still there at 59.5 seconds, gone at 60.5.
        host.StepSeconds(59.5f);
        Assert.False(pickup.IsDestroyed);
        host.StepSeconds(1f);
        Assert.True(pickup.IsDestroyed);
    }
}
