/*
 * Plays the player's rifle in a headless game and checks rounds, HUD text, animator flags, spawned
 * objects and log lines after chosen numbers of frames. A test builds its own GameplayFixture,
 * steps two frames, overwrites the rifle's public counters and then acts through the mouse, the R
 * key or direct calls such as StartReloading and PickupAmmo. The reload tests lean on a two-second
 * reload whose end also comes due after a pickup has cut it short. The camera-ray test adds its
 * own targets to the scene and fires through FireOnce.
 */
using System.Numerics;
using Overrun.Engine.Audio;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Physics;
using Overrun.Game.Content;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

public class RifleTests
{
    /// <summary>
    /// Looks at the scene's root objects only, so a bullet parented to something else would not be
    /// counted.
    /// </summary>
    private static int Bullets(GameplayFixture f) => f.Engine.Scenes.Active.RootObjects.Count(o => o.Name == "Bullet" && !o.IsDestroyed);

    [Theory]
    // 1/15 s is exactly four frames at 60 fps and two at 30; the float game time of the next shot
    // lands a hair before or after that frame's time, so the gaps are a mix of four and five
    // frames (two and three at 30 fps), always the same mix for the same start.
    [InlineData(60, 14)]
    [InlineData(30, 13)]
    public void HoldingFireForOneSecondShootsOncePerWholeFramesOfTheFirePeriod(int fps, int expected)
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var rifle = f.Player.Rifle;
        // With 100 rounds the magazine cannot run dry within the second, and with an empty reserve
        // nothing can be added to it, so the drop in currentBullets is the number of shots.
        rifle.magazines = 0;
        rifle.maxBullets = 100;
        rifle.currentBullets = 100;
        f.Mouse.Press(MouseButton.Left);
        f.Host.Step(fps, 1f / fps);
        int shots = 100 - rifle.currentBullets;
        // The first shot falls in the first frame. With four-frame gaps throughout, 60 frames
        // would hold 15 shots (frames 1, 5, ... 57); 14 shows that some gaps took five. At 30 fps,
        // gaps of two would also give 15, and the longer ones bring it to 13.
        Assert.Equal(expected, shots);
        if (fps == 60) Assert.True(rifle.flame.IsPlaying); // the flash is shorter than three frames at 30
        // Read while the button is still down; one frame after the release both the flag and the
        // flash must be gone.
        Assert.True(f.Player.Body.Animator.GetBool("IsFiring"));
        f.Mouse.Release(MouseButton.Left);
        f.Step();
        Assert.False(rifle.flame.IsPlaying);
        Assert.False(f.Player.Body.Animator.GetBool("IsFiring"));
    }

    [Fact]
    public void EachShotKicksTheRecoilAndLaunchesAVisibleBullet()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        f.Mouse.Press(MouseButton.Left);
        f.Step();
        // A new rifle holds 30 rounds, so 29 means the shot left in the very frame the button went
        // down, and the HUD text has to follow in that same frame.
        Assert.Equal(29, f.Player.Rifle.currentBullets);
        Assert.Equal("29", f.Player.Hud.CurrentBullets.Text);
        Assert.Equal(1, Bullets(f));
        Assert.True(f.Player.Recoil.currentRecoilPosition < 0);
    }

    /// <summary>
    /// The magazine holds 30 and takes only what it lacks. From 10 and 100 it takes 20, leaving 80;
    /// from 25 and 3 it wants 5, gets 3 and ends at 28. The sum of both numbers is the same before
    /// and after.
    /// </summary>
    [Theory]
    [InlineData(25, 3, 28, 0)]
    [InlineData(0, 60, 30, 30)]
    [InlineData(10, 100, 30, 80)]
    public void AReloadRefillsFromTheReserveWithoutLosingRounds(int inMagazine, int reserve, int magazineAfter, int reserveAfter)
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var rifle = f.Player.Rifle;
        rifle.currentBullets = inMagazine;
        rifle.magazines = reserve;
        rifle.StartReloading();
        Assert.True(rifle.IsReloading);
        // Just past the two seconds a reload takes; a wait of less than two would find it still
        // running.
        f.Host.StepSeconds(2.05f);
        Assert.False(rifle.IsReloading);
        Assert.Equal((magazineAfter, reserveAfter), (rifle.currentBullets, rifle.magazines));
        Assert.Equal(magazineAfter.ToString(), f.Player.Hud.CurrentBullets.Text);
        Assert.Equal(reserveAfter.ToString(), f.Player.Hud.Magazines.Text);
    }

    /// <summary>
    /// A pickup adds 30 rounds to the reserve and then cuts it to 610: 580 reaches the cap exactly,
    /// 600 would make 630, and 700 comes down although it was above the cap already. In the stalled
    /// case the 30 rounds go straight on into the empty magazine, which leaves the reserve at 0.
    /// </summary>
    public static TheoryData<int, int, bool, int, int, bool> PickupCases => new()
    {
        // magazine, reserve, reloading → magazine, reserve, still reloading
        { 12, 0, false, 12, 30, false },
        { 0, 0, true, 30, 0, false },      // a stalled reload ends at once
        { 5, 600, false, 5, 610, false },  // a large reserve is capped at 610
        { 5, 700, false, 5, 610, false },
        { 5, 580, false, 5, 610, false },
    };

    [Theory]
    [MemberData(nameof(PickupCases))]
    public void PickingUpAmmunition(int magazine, int reserve, bool reloading, int magazineAfter, int reserveAfter, bool reloadingAfter)
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var rifle = f.Player.Rifle;
        rifle.currentBullets = magazine;
        rifle.magazines = reserve;
        if (reloading) rifle.StartReloading();
        // No frame is stepped after this call, so the counters, the reload flag and the HUD texts
        // must all be up to date when it returns.
        rifle.PickupAmmo();
        Assert.Equal((magazineAfter, reserveAfter, reloadingAfter), (rifle.currentBullets, rifle.magazines, rifle.IsReloading));
        Assert.Equal((magazineAfter.ToString(), reserveAfter.ToString()), (f.Player.Hud.CurrentBullets.Text, f.Player.Hud.Magazines.Text));
    }

    [Fact]
    public void APickupDuringATimedReloadEndsItAtOnceAndThePendingEndRefillsAgainLater()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var rifle = f.Player.Rifle;
        rifle.currentBullets = 10;
        rifle.magazines = 60;
        rifle.StartReloading();
        f.Host.StepSeconds(0.5f);
        rifle.PickupAmmo(); // 30 more rounds in the reserve, then the reload's end at once
        Assert.False(rifle.IsReloading);
        // 60 + 30 makes 90 in reserve, and the magazine takes the 20 it lacks.
        Assert.Equal((30, 70), (rifle.currentBullets, rifle.magazines));

        f.Mouse.Press(MouseButton.Left);
        f.Step(20); // a few shots before the timed end comes due
        f.Mouse.Release(MouseButton.Left);
        f.Step();
        int fired = 30 - rifle.currentBullets;
        // At least one shot is needed for the later refill to show, and at least one round must
        // stay, since an empty magazine would start a reload of its own.
        Assert.InRange(fired, 1, 29);
        // The waits of 0.5 s and 1.6 s alone exceed the two seconds, whatever the frames between
        // them add.
        f.Host.StepSeconds(1.6f); // two seconds after the reload started
        // The late end moves exactly the fired rounds: after 4 shots, 26 and 70 become 30 and 66.
        Assert.Equal((30, 70 - fired), (rifle.currentBullets, rifle.magazines));
        Assert.Equal("30", f.Player.Hud.CurrentBullets.Text);
    }

    [Fact]
    public void TheReloadAnimationPlaysItsSoundsAtItsMagazineAndSlideEvents()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var audio = f.Engine.Module<AudioSystem>();
        // Keyed by clip, so requests for other sounds in the same frames are passed over.
        var sounds = new Dictionary<AudioClip, string> { [SoundBank.MagazineOut] = "out", [SoundBank.MagazineIn] = "in", [SoundBank.SlideRelease] = "slide" };
        f.Player.Rifle.currentBullets = 20;
        f.Press(Key.R);
        f.Step();
        f.Release(Key.R);
        // Taken after the frame that saw the key go down, so the times below count from the start
        // of the reload and not from the start of the game.
        double start = f.Engine.Time.GameTime;
        var heard = new List<(string, double)>();
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            foreach (var r in audio.Requests)
                if (sounds.TryGetValue(r.Clip, out var name)) heard.Add((name, f.Engine.Time.GameTime - start));
        }
        // The exact list also needs Requests to hold only the sounds of the latest frame; if old
        // ones stayed in it, names would repeat.
        Assert.Equal(["out", "in", "slide"], heard.Select(h => h.Item1));
        Assert.InRange(heard[0].Item2, 0.4, 0.75);
        Assert.InRange(heard[1].Item2, 1.1, 1.45);
        Assert.InRange(heard[2].Item2, 1.6, 1.95);
    }

    [Fact]
    public void ARoundStallsWhenTheReserveIsEmptyAndNoShotIsTakenWhileReloading()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        var rifle = f.Player.Rifle;
        rifle.currentBullets = 0;
        rifle.magazines = 0;
        f.Step(); // the action states start the reload for the empty magazine
        Assert.True(rifle.IsReloading);
        f.Mouse.Press(MouseButton.Left);
        // Far longer than a timed reload, which shows that with nothing in reserve time alone does
        // not end it.
        f.Host.StepSeconds(5);
        Assert.True(rifle.IsReloading);
        Assert.Equal(0, Bullets(f));
    }

    private sealed class Counter : Component
    {
        public int Hits;
        public void TakeHit() => Hits++;
    }

    [Fact]
    public void TheCameraRayDamagesSceneryBeforeZombiesAndLeavesNoMarkOnThePlayer()
    {
        // Filled in by the scene callback, which has run by the time Create returns.
        ObjectDamage crate = null!;
        Zombie zombie = null!;
        SceneObject playerTagged = null!;
        var f = GameplayFixture.Create(scene =>
        {
            var target = scene.CreateObject("Target");
            target.Transform.Position = new Vector3(0, 1.6f, 6);
            target.AddComponent(new BoxCollider { Size = new Vector3(4, 4, 1) });
            crate = target.AddComponent(new ObjectDamage { objectHealth = 100 });
            // The same object carries both ObjectDamage and Zombie, so one hit shows which of the
            // two the ray's handling looks for first.
            zombie = target.AddComponent(new Zombie());
            playerTagged = scene.CreateObject("Decoy");
            playerTagged.Tag = Rifle.PlayerTag;
            playerTagged.Transform.Position = new Vector3(0, 1.6f, 4);
            playerTagged.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 0.2f) });
            // The decoy stands at 4 m, in front of the target at 6 m, and would stop the first
            // shot if it were active.
            playerTagged.SetActive(false);
        });
        f.Step(2);
        var cam = f.Player.Cameras.Main.Transform;
        cam.Position = new Vector3(0, 1.6f, 0);
        cam.Rotation = Quaternion.Identity;
        f.Player.Rifle.cam = f.Player.Cameras.Main;
        FireOnce(f);
        // One shot takes one point from the crate, and the zombie on the same object keeps its
        // full 300.
        Assert.Equal(99, crate.objectHealth);
        Assert.Equal(300, zombie.currentHealth);
        Assert.Contains("Target", f.Host.MemoryLog.Lines);

        // With the target gone the tagged decoy is what the ray meets, so an unchanged number of
        // HitSparks means that its tag kept the effect away.
        crate.SceneObject.SetActive(false);
        playerTagged.SetActive(true);
        int effectsBefore = f.Engine.Scenes.Active.RootObjects.Count(o => o.Name == "HitSparks");
        FireOnce(f);
        Assert.Equal(effectsBefore, f.Engine.Scenes.Active.RootObjects.Count(o => o.Name == "HitSparks"));
    }

    private static void FireOnce(GameplayFixture f)
    {
        // The brain moves the camera in its late step; hold it still by firing in one frame only.
        f.Mouse.Press(MouseButton.Left);
        f.Step();
        f.Mouse.Release(MouseButton.Left);
        // Ten frames with the button up outlast the gap between shots, four or five frames at 60
        // fps, so the next call can fire again.
        f.Step(10);
    }
}
