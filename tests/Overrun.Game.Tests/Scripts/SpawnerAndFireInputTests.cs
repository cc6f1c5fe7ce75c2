/*
 * Checks how many zombies a spawner creates and where, and when a weapon fires for a given mouse
 * input. Both fixtures build a scene in a HeadlessHost, and the tests then step it frame by frame.
 * Zombies are counted among the root objects of the active scene, shots by the "Fire" entries in
 * the memory log.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Scripts;

public class ZombieSpawnerTests
{
    /// <summary>
    /// The fixed seed makes the random draws repeat from run to run. Spawn point i stands at x =
    /// 10·i with a yaw of 45·i degrees, so a zombie's position alone tells which yaw it should
    /// have: x = 30 means point 3 and 135 degrees.
    /// </summary>
    private static (HeadlessHost host, Template[] templates) Spawn(int templateCount, int spawnPointCount)
    {
        var host = new HeadlessHost(seed: 11);
        var templates = Enumerable.Range(0, templateCount).Select(i => new Template("zombie" + i, _ => { })).ToArray();
        host.LoadFixture(scene =>
        {
            var points = Enumerable.Range(0, spawnPointCount).Select(i =>
            {
                var p = scene.CreateObject("spawn" + i);
                p.Transform.Position = new Vector3(i * 10, 0, 0);
                p.Transform.EulerAngles = new Vector3(0, 45 * i, 0);
                return p;
            }).ToArray();
            scene.CreateObject("spawner").AddComponent(new ZombieSpawner { spawnPoints = points, zombies = templates });
        });
        return (host, templates);
    }

    /// <summary>
    /// Reads the scene anew on each call, so destroyed zombies drop out. The prefix matches the
    /// template names and leaves out the spawner and its points.
    /// </summary>
    private static List<SceneObject> Zombies(HeadlessHost host) =>
        host.Engine.Scenes.Active.RootObjects.Where(o => o.Name.StartsWith("zombie")).ToList();

    [Fact]
    public void FourSpawnPointsGiveTwentyZombiesAtStartAndNoneLater()
    {
        var (host, _) = Spawn(templateCount: 5, spawnPointCount: 4);
        host.Step();
        var zombies = Zombies(host);
        Assert.Equal(20, zombies.Count);
        // Were all five drawn evenly, twenty draws would miss both of these with a chance of
        // 0.6^20, about 0.00004.
        Assert.DoesNotContain(zombies, z => z.Name is "zombie3" or "zombie4"); // only the first three are drawn
        // Twenty zombies in groups of five also proves that all four points were used.
        foreach (var group in zombies.GroupBy(z => z.Transform.Position))
        {
            Assert.Equal(5, group.Count());
            float yaw = group.Key.X / 10 * 45;
            Assert.All(group, z => Assert.Equal(yaw, z.Transform.EulerAngles.Y, 2));
        }
        // The field is emptied first, so that the hundred frames would reveal a spawner that
        // refills it.
        foreach (var z in zombies) z.DestroyNow();
        host.Step(100);
        Assert.Empty(Zombies(host));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void FewerThanThreeTemplatesDrawAmongThosePresent(int templateCount)
    {
        var (host, _) = Spawn(templateCount, spawnPointCount: 2);
        host.Step();
        // Two points with five zombies each give ten, whatever the number of templates.
        Assert.Equal(10, Zombies(host).Count);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void NoTemplatesIsReportedAndNoSpawnPointsIsQuiet()
    {
        var (host, _) = Spawn(templateCount: 0, spawnPointCount: 2);
        host.Step();
        // One error line for two spawn points: the missing templates are reported once, not per
        // point.
        Assert.Single(host.MemoryLog.ErrorLines);
        var (quiet, _) = Spawn(templateCount: 3, spawnPointCount: 0);
        quiet.Step();
        Assert.Empty(Zombies(quiet));
        Assert.Empty(quiet.MemoryLog.ErrorLines);
    }
}

public class WeaponManagerTests
{
    private static (HeadlessHost host, Mouse mouse) Fixture(float fireRate, bool semiAuto)
    {
        var host = new HeadlessHost();
        host.LoadFixture(scene => scene.CreateObject("gun").AddComponent(new WeaponManager { fireRate = fireRate, semiAuto = semiAuto }));
        return (host, host.Engine.Module<InputDevices>().Mouse);
    }

    [Fact]
    public void SemiAutomaticFiresOncePerPress()
    {
        // With a fire rate of 0 the period holds nothing back, so the semi-automatic rule alone
        // must keep ten held frames down to one shot.
        var (host, mouse) = Fixture(0f, semiAuto: true);
        for (int press = 0; press < 3; press++)
        {
            mouse.Press(MouseButton.Left);
            host.Step(10);
            // The released frames let the weapon see the button up, which makes the next press a
            // new one.
            mouse.Release(MouseButton.Left);
            host.Step(5);
        }
        Assert.Equal(3, host.MemoryLog.Count("Fire"));
    }

    [Fact]
    public void HoldingFiresEveryPeriodOrTheFrameAfter()
    {
        var (host, mouse) = Fixture(0.5f, semiAuto: false);
        mouse.Press(MouseButton.Left);
        // A period is thirty frames, so the shots fall on frames 1, 31 and 61; sixty frames would
        // stop just before the third.
        host.Step(61); // about one second held: the first shot at once, the next after 0.5 s
        Assert.Equal(3, host.MemoryLog.Count("Fire"));
    }
}
