/*
 * Loads the whole town in a headless host with a fixed seed and checks that it starts in order,
 * that its props match the layout and leave the ways open, and that zombies strike, die and are
 * counted. Each test registers the level, loads it at once and steps time before it looks, because
 * scripts, navigation and labels do their work during steps. Expected numbers come from TownLayout
 * and TownCounts, so a change to the layout carries over to the checks.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Tests.Gameplay;

public class LevelSceneTests
{
    [Fact]
    public void TheTownStartsWithItsZombiesAPlayerOnTheGroundAndNoErrors()
    {
        using var host = new HeadlessHost(seed: 3);
        host.Engine.Scenes.Register(LevelScene.Definition);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step(180);

        var zombies = host.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<Zombie>()).OfType<Zombie>().ToList();
        Assert.Equal(TownCounts.Zombies, zombies.Count);
        Assert.NotNull(host.Engine.Module<NavigationSystem>().Area);
        var player = host.Engine.Find("Player")!.GetComponent<MovementStateManager>()!;
        Assert.True(player.IsGrounded());
        Assert.Empty(host.MemoryLog.ErrorLines);
        // Patrolling zombies spread out from their spawn points.
        Assert.True(zombies.Count(z => (z.Transform.Position - z.randomPoints[0]).Length() < 20) >= zombies.Count * 3 / 4);
        // Catches zombies that rose on the same spot and never parted, which a count alone would
        // miss.
        Assert.Equal(TownCounts.Zombies, zombies.Select(z => z.Transform.Position).Distinct().Count());
    }

    [Fact]
    public void TheHousesCarsAndGreeneryHavePlainerFarVersionsOfTheSameOutline()
    {
        using var host = new HeadlessHost(seed: 3);
        host.Engine.Scenes.Register(LevelScene.Definition);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step();
        // Count -1: any number. Faceted greenery with fewer sides falls a little short of the detailed outline and saves less.
        foreach (var (name, count, outline, share) in new[] { ("House", TownLayout.Houses.Length, 0.01f, 0.67f), ("Car", TownLayout.Cars.Length, 0.01f, 0.67f),
                     ("Bush", TownLayout.Bushes.Length, 0.2f, 0.75f), ("Crown", -1, 0.3f, 0.75f), ("Fir", -1, 0.3f, 0.75f) })
        {
            var renderers = host.Engine.Scenes.Active.AllObjects().Where(o => o.Name == name).Select(o => o.GetComponent<MeshRenderer>()!).ToList();
            if (count >= 0) Assert.Equal(count, renderers.Count);
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
            {
                // Fails on null too, so each of these renderers must have a far mesh.
                var far = Assert.IsType<Mesh>(r.FarMesh);
                // The outline (and so the shadow, drawn from the far version) stays; only the detail goes.
                Assert.True(Vector3.Distance(r.Mesh!.Bounds.Min, far.Bounds.Min) < outline && Vector3.Distance(r.Mesh.Bounds.Max, far.Bounds.Max) < outline, name);
                // The share is the most that may be left of the vertices: of 900, a share of 0.67
                // allows 603. The lower bound of 1 rules out an empty mesh, which would save the
                // most and show nothing.
                Assert.InRange(far.VertexCount, 1, r.Mesh.VertexCount * share);
                // Nearer than 30 m the detailed mesh has to stay, or the player could see the swap
                // up close.
                Assert.True(r.FarDistance >= 30f, name);
            }
        }
    }

    [Fact]
    public void TheTownsStreetFurnitureBlocksTheWayAndTheWalkableAreaStillJoinsItsEnds()
    {
        using var host = new HeadlessHost(seed: 3);
        host.Engine.Scenes.Register(LevelScene.Definition);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step();
        var objects = host.Engine.Scenes.Active.AllObjects().ToList();
        foreach (var (name, count) in new[] { ("StreetLamp", TownLayout.StreetLamps.Length), ("Car", TownLayout.Cars.Length), ("Bench", TownLayout.Benches.Length),
                     ("Bin", TownLayout.Bins.Length), ("Bush", TownLayout.Bushes.Length), ("Barrier", TownLayout.Barriers.Length) })
        {
            var props = objects.Where(o => o.Name == name).ToList();
            Assert.Equal(count, props.Count);
            // A prop without a collider could be walked and shot through, though it would still be
            // found by name and counted.
            Assert.All(props, p => Assert.NotNull(p.GetComponent<Engine.Physics.Collider>()));
        }
        var nav = host.Engine.Module<NavigationSystem>();
        // FindPath needs a list for the corners; it is reused for each target, and only the status
        // is checked. Complete means that the way reaches its target, so a prop that closed off a
        // street would fail here.
        var corners = new List<System.Numerics.Vector3>();
        // Every spawn point and every place the supply comes back to can be walked to from the start.
        foreach (var to in TownLayout.ZombieSpawns.Concat(TownLayout.AmmoPickups).Concat(TownLayout.HealthPickups).Append(new System.Numerics.Vector3(-4, 0, 50)))
            Assert.Equal(NavPathStatus.Complete, nav.FindPath(TownLayout.PlayerStart, to, corners));
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void ZombiesThatReachThePlayerStrikeThroughTheirAttackAnimation()
    {
        using var host = new HeadlessHost(seed: 3);
        host.Engine.Scenes.Register(LevelScene.Definition);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step(2);
        var player = host.Engine.Find("Player")!.GetComponent<MovementStateManager>()!;
        // Puts the player 4 m from the first spawn point, so the zombies there can reach him well
        // within the ten seconds.
        player.Transform.Position = TownLayout.ZombieSpawns[0] + new System.Numerics.Vector3(0, 0, 4);
        host.StepSeconds(10);
        // Looks for a log entry that is exactly this word, not one that merely contains it. The
        // health check after it shows that the strike also did harm.
        Assert.Contains("attack", host.MemoryLog.Lines);
        Assert.True(player.currentHealth < 100, "the blows reached the player");
    }

    [Fact]
    public void AKilledZombiePlaysItsDeathLiesAWhileAndIsGone()
    {
        using var host = new HeadlessHost(seed: 3);
        host.Engine.Scenes.Register(LevelScene.Definition);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step(2);
        var zombie = host.Engine.Scenes.Active.AllObjects().Select(o => o.GetComponent<Zombie>()).OfType<Zombie>().First();
        // One point more than full health takes it below zero, which matters because a zombie at
        // exactly 0 still counts as standing. The animator flag is read with no step between, so
        // it must be set by the hit itself.
        zombie.InflictDamage(zombie.maxHealth + 1, zombie.Transform.Position + System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitZ);
        Assert.True(zombie.animator.GetBool("IsDying"));
        host.StepSeconds(4); // the dying clip's end event calls Die: the body lies, then sinks away
        // While the corpse lies there the object still exists but its Zombie component is off.
        // Both have to hold, or the body would vanish too early or go on hunting.
        Assert.False(zombie.SceneObject.IsDestroyed);
        Assert.False(zombie.Enabled);
        // Lying and sinking are counted from the end of the dying clip, which fell within the four
        // seconds above, so this wait runs past the end of both.
        host.StepSeconds(Content.Zombies.ZombieTemplates.CorpseSeconds + Content.Zombies.ZombieTemplates.SinkSeconds);
        Assert.True(zombie.SceneObject.IsDestroyed);
    }

    [Fact]
    public void TheHudCountsTheZombiesStillStandingUntilTheTownIsClear()
    {
        using var host = new HeadlessHost(seed: 3);
        host.Engine.Scenes.Register(LevelScene.Definition);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.StepSeconds(1);
        var label = host.Engine.Find("ZombiesLeft")!.GetComponent<Overrun.Engine.UI.Label>()!;
        Assert.Equal("ZOMBIES LEFT  " + TownCounts.Text(TownCounts.Zombies), label.Text);
        // ToList takes a snapshot first, so the loop does not walk the scene's live list while its
        // zombies are being killed.
        foreach (var z in host.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<Zombie>()).OfType<Zombie>().ToList())
            z.InflictDamage(z.maxHealth + 1, z.Transform.Position, System.Numerics.Vector3.UnitY);
        host.StepSeconds(1);
        // With none left standing the label changes its wording and shows no count.
        Assert.Equal("THE TOWN IS CLEAR", label.Text);
    }
}
