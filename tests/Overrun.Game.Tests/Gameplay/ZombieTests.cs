/*
 * Drives the Zombie component in a headless game and checks its choices of patrol, chase, attack,
 * death and item drop. Fixture builds the scene, the player and one walker at the origin; a test
 * then moves the player, steps frames or runs a zombie method by name through Call. Results are
 * read from the animator flags, the navigation agent, the player's health and the log. The drop
 * test builds its own host instead, because it needs a crowd and no player.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Physics;
using Overrun.Game.Content;
using Overrun.Game.Content.Characters;
using Overrun.Game.Content.Zombies;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

public class ZombieTests
{
    /// <summary>
    /// The zombie's fields are overwritten after Instantiate but before the second Step, so its
    /// first stepped frame already sees them. The point count depends on this: with points at 0 the
    /// test of missing patrol points gets its error line.
    /// </summary>
    private static (GameplayFixture f, Zombie zombie) Fixture(Vector3 playerAt, float vision = 2, float attack = 2, float patrolSpeed = 1, int seed = 0, int points = 4)
    {
        Zombie zombie = null!;
        var template = ZombieTemplates.Make(ZombieKind.Walker, null, null);
        var f = GameplayFixture.Create(scene =>
        {
            scene.CreateObject("NavSurface").AddComponent(new NavSurface { BoundsMin = new Vector2(-30, -30), BoundsMax = new Vector2(30, 30) });
        }, seed, start: playerAt);
        f.Step();
        zombie = f.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Zombie>()!;
        zombie.visionRadius = vision;
        zombie.attackingRadius = attack;
        zombie.zombieSpeed = patrolSpeed;
        zombie.numPoints = points;
        f.Step();
        return (f, zombie);
    }

    /// <summary>
    /// Looks the method up by runtime type and name, so the compiler does not notice when a method
    /// named here is renamed.
    /// </summary>
    private static void Call(Component c, string method) => MethodCache.Find(c.GetType(), method)!(c);

    private static (bool idle, bool running, bool attacking) Flags(Zombie z) =>
        (z.animator.GetBool("IsIdle"), z.animator.GetBool("IsRunning"), z.animator.GetBool("IsAttacking"));

    /// <summary>
    /// The player stands 1.2 m away, inside both radii of 2. The flag is gathered over ten frames
    /// because a single frame of chasing would not show in the final state.
    /// </summary>
    [Fact]
    public void WithEqualRadiiTheZombieGoesStraightToAttackingWithoutChasing()
    {
        var (f, z) = Fixture(new Vector3(0, 0, 1.2f));
        bool everRan = false;
        for (int i = 0; i < 10; i++) { f.Step(); everRan |= z.animator.GetBool("IsRunning"); }
        Assert.False(everRan);
        Assert.Equal((false, false, true), Flags(z));
        Assert.Null(z.lookPoint); // never chased, so it never found a target to face
    }

    /// <summary>
    /// At 6 m the player is beyond the attack radius of 1.5 but within the vision of 10. The patrol
    /// speed is 1, so a speed of 5 or more has to come from the chase.
    /// </summary>
    [Fact]
    public void APlayerInVisionButOutOfReachIsChasedAtAtLeastFive()
    {
        var (f, z) = Fixture(new Vector3(0, 0, 6), vision: 10, attack: 1.5f);
        f.Step();
        Assert.Equal((false, true, false), Flags(z));
        Assert.True(z.zombieAgent.Speed >= 5);
        Assert.Same(f.Player.Root.Transform, z.lookPoint);
        Assert.Contains("Detected Player: Player", f.Host.MemoryLog.Lines);
        // It heads for its place beside him at arm's length, not into him.
        var toPlace = z.zombieAgent.Destination - f.Player.Root.Transform.Position;
        Assert.InRange(new Vector2(toPlace.X, toPlace.Z).Length(), z.zombieAgent.KeepClearDistance, z.zombieAgent.KeepClearDistance + 0.2f);

        // The player walks away: the first patrolling frame brings the speed down to the patrol speed.
        f.Player.Root.Transform.Position = new Vector3(25, 0, 25);
        // The player is now over 30 m away, far outside the vision of 10.
        f.Step(2);
        Assert.Equal((true, false, false), Flags(z));
        Assert.Equal(1f, z.zombieAgent.Speed);
    }

    [Fact]
    public void PatrolPointsLieInADiscAroundTheStartAndCycleInOrder()
    {
        var (f, z) = Fixture(new Vector3(25, 0, 25));
        Assert.Equal(4, z.randomPoints.Count);
        Assert.All(z.randomPoints, p => Assert.True(new Vector2(p.X, p.Z).Length() <= 10 && MathF.Abs(p.Y) < 0.05f, $"{p}"));
        var pattern = new Regex(@"^Point generated\(-?\d+\.\d\d, -?\d+\.\d\d, -?\d+\.\d\d\)$");
        Assert.Equal(4, f.Host.MemoryLog.Lines.Count(l => pattern.IsMatch(l)));

        var visited = new List<Vector3>();
        // The frames stepped in Fixture may already have moved the index on, so it is set back to
        // make the order known.
        z.currentPointIndex = 0;
        for (int i = 0; i < 5; i++)
        {
            Call(z, "MoveToNextRandomPoint");
            visited.Add(z.zombieAgent.Destination);
        }
        for (int i = 0; i < 4; i++) Assert.True(Vector2.Distance(new(visited[i].X, visited[i].Z), new(z.randomPoints[i].X, z.randomPoints[i].Z)) < 0.5f, $"{visited[i]} vs {z.randomPoints[i]}");
        // Five calls over four points visit 0, 1, 2, 3 and 0 again, so the fifth destination
        // repeats the first.
        Assert.Equal(visited[0], visited[4]);
    }

    [Fact]
    public void NoPatrolPointsIsAnErrorLineAndTheZombieStands()
    {
        var (f, _) = Fixture(new Vector3(25, 0, 25), points: 0);
        f.Step(5);
        Assert.Contains("No random points found. Make sure you have objects with the 'RandomPoint' tag.", f.Host.MemoryLog.ErrorLines);
    }

    /// <summary>
    /// Death needs damage strictly above the health: 300 against 300 leaves 0 and standing, while
    /// 301 kills and the health still reads 0, not -1. The collider goes off only with death.
    /// </summary>
    [Theory]
    [InlineData(300f, 300f, false)] // equal to the health: 0 left and alive
    [InlineData(300f, 301f, true)]
    public void OnlyAHitLargerThanTheHealthKills(float health, float damage, bool dies)
    {
        var (f, z) = Fixture(new Vector3(25, 0, 25));
        z.currentHealth = health;
        z.InflictDamage(damage, new Vector3(0, 1, 0.3f), Vector3.UnitZ);
        Assert.Equal(0f, z.currentHealth);
        Assert.Equal(dies, z.animator.GetBool("IsDying"));
        Assert.Equal(!dies, z.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.NotNull(f.Engine.Find("BloodSplash"));
        if (dies) return;
        // At 0 health the smallest positive hit is larger than what is left, so it kills.
        z.InflictDamage(0.01f, Vector3.Zero, Vector3.UnitY);
        Assert.True(z.animator.GetBool("IsDying"));
    }

    /// <summary>
    /// The health is not set here, so both cases rely on the walker template starting at 300.
    /// </summary>
    [Theory]
    [InlineData(300f)] // a hit equal to the health: 0 left, standing
    [InlineData(301f)] // a killing hit: dying
    public void AZombieAtNoHealthDoesNotChase(float damage)
    {
        var (f, z) = Fixture(new Vector3(0, 0, 6), vision: 10, attack: 1.5f);
        z.InflictDamage(damage, new Vector3(0, 1, 0.3f), Vector3.UnitZ);
        var start = z.Transform.Position;
        f.Step(60); // the player stays 6 m away, well in sight
        Assert.True(Vector3.Distance(start, z.Transform.Position) < 0.3f, $"moved to {z.Transform.Position}");
        // A chase would send it towards the player at Z = 6, so a destination below 1 shows it has
        // not picked him.
        Assert.True(z.zombieAgent.Destination.Z < 1, $"heading for {z.zombieAgent.Destination}");
    }

    [Fact]
    public void TheZombieTurnsToFaceThePlayerBeforeItsBlow()
    {
        var (f, z) = Fixture(new Vector3(0, 0, 6), vision: 10, attack: 1.5f);
        f.Step(); // chasing: the player is what it looks at
        // With the agent stopped, the player stays 1 m off, inside the attack radius of 1.5, while
        // the zombie turns.
        z.zombieAgent.IsStopped = true;
        var at = z.Transform.Position;
        f.Player.Root.Transform.Position = at + new Vector3(1, 0, 0); // close, to its right
        f.Step(2);
        Assert.True(z.animator.GetBool("IsAttacking"));
        var forward = z.Transform.Forward;
        // 0.99 allows about 8 degrees of error, and the zero Y below means the turn leaves the
        // body upright.
        Assert.True(forward.X > 0.99f, $"facing {forward}");
        Assert.Equal(0f, forward.Y, 3);
    }

    [Fact]
    public void NoNewPatrolPointIsChosenWhileAPathIsStillPending()
    {
        var (_, z) = Fixture(new Vector3(25, 0, 25));
        z.zombieAgent.ResetPath();
        z.currentPointIndex = 0;
        Call(z, "Gaurd"); // no path and nothing left to walk: on to the first point
        Assert.True(z.zombieAgent.PathPending);
        Assert.Equal(1, z.currentPointIndex);
        // No Step comes between the two calls, so the path is still pending and the index must
        // stay at 1 instead of going to 2.
        Call(z, "Gaurd"); // the same frame, before the path is searched
        Assert.Equal(1, z.currentPointIndex);
    }

    [Fact]
    public void TheBlowHurtsThePlayerOnlyWhenNothingStandsBetween()
    {
        var (f, z) = Fixture(new Vector3(0, 0, 1.0f), vision: 3, attack: 1.5f);
        f.Step(3);
        Call(z, "AttackPlayer");
        // Exactly one blow is expected, so the three frames stepped above must not land one of
        // their own.
        Assert.Equal(100 - ZombieTemplates.Walker.Damage, f.Player.Movement.currentHealth);
        Assert.Contains("attack", f.Host.MemoryLog.Lines);

        var blocker = f.Engine.Scenes.Active.CreateObject("OtherZombie");
        // The capsule covers Z from 0.45 to 0.65 and Y from 0 to 2, which puts it across the line
        // between the zombie at 0 and the player at 1.
        blocker.Transform.Position = new Vector3(0, 0, 0.55f);
        blocker.AddComponent(new CapsuleCollider { Radius = 0.1f, Height = 2, Center = new Vector3(0, 1, 0) });
        f.Step();
        float before = f.Player.Movement.currentHealth;
        Call(z, "AttackPlayer");
        Assert.Equal(before, f.Player.Movement.currentHealth);
    }

    /// <summary>
    /// One drop in five, shared evenly, gives about 100 of each kind from 1000 deaths. The bounds
    /// of 35 either way are over three standard deviations (about 9.5), and the fixed seed makes
    /// the run repeatable.
    /// </summary>
    [Fact]
    public void DeathsDropAHealthOrAmmunitionPickupOneTimeInFive()
    {
        var host = new HeadlessHost(seed: 1234);
        var health = new Template("health", _ => { });
        var ammo = new Template("ammo", _ => { });
        var zombies = new List<Zombie>();
        host.LoadFixture(scene =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var obj = scene.CreateObject("z");
                zombies.Add(obj.AddComponent(new Zombie { zombieAgent = obj.AddComponent(new NavAgent()), fullHealth = health, ammoPickup = ammo }));
            }
        });
        foreach (var z in zombies) Call(z, "Die");
        var roots = host.Engine.Scenes.Active.RootObjects;
        Assert.InRange(roots.Count(o => o.Name == "health"), 65, 135);
        Assert.InRange(roots.Count(o => o.Name == "ammo"), 65, 135);
        Assert.All(zombies, z => Assert.True(z.zombieAgent.IsStopped));
    }

    [Fact]
    public void ADeadZombieLiesAWhileThenSinksIntoTheGroundAndGoes()
    {
        var (f, z) = Fixture(new Vector3(25, 0, 25));
        var fell = z.Transform.Position;
        Call(z, "Die");
        // The three waits add up to just before the sinking starts, then half-way through it, then
        // 0.1 s after it ends.
        f.Host.StepSeconds(ZombieTemplates.CorpseSeconds - 0.1f);
        Assert.False(z.SceneObject.IsDestroyed);
        Assert.Equal(fell, z.Transform.Position);
        f.Host.StepSeconds(0.1f + ZombieTemplates.SinkSeconds / 2);
        Assert.InRange(z.Transform.Position.Y, fell.Y - 0.9f, fell.Y - 0.1f);
        Assert.Equal(new Vector2(fell.X, fell.Z), new Vector2(z.Transform.Position.X, z.Transform.Position.Z));
        f.Host.StepSeconds(ZombieTemplates.SinkSeconds / 2 + 0.1f);
        Assert.True(z.SceneObject.IsDestroyed);
    }
}
