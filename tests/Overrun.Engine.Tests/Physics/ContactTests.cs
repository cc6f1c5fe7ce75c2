/*
 * Checks contact callbacks, layer filtering, impulses and the stepping of rigid bodies in small
 * scenes. Each scene is loaded into its own headless host, set in motion by impulses, Move calls
 * or changed transforms, and stepped. ContactLog, a component put on the objects of interest,
 * collects the enter callbacks they receive, so tests can check who was reported, how often and in
 * which order. Ball builds the usual projectile: a sphere without gravity, with a body and a log.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using static Overrun.Engine.Tests.Physics.PhysicsFixture;

namespace Overrun.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>Records the contact callbacks of its object.</summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Triggers = new();
        public readonly List<Collision> Collisions = new();
        /// <summary>
        /// The frame of each entry in Triggers, at the same index. Collisions are not timed.
        /// </summary>
        public readonly List<long> Frames = new();

        protected internal override void OnTriggerEnter(Collider other)
        {
            Triggers.Add(other.SceneObject.Name);
            Frames.Add(Engine.Time.FrameCount);
        }

        protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
    }

    /// <summary>
    /// Gravity is off, so a ball keeps to a straight line until it hits something; a test that
    /// needs a fall turns it on itself.
    /// </summary>
    private static (Rigidbody Body, ContactLog Log) Ball(Scene scene, string name, Vector3 position, float radius, float mass = 1f)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new SphereCollider { Radius = radius });
        var body = obj.AddComponent(new Rigidbody { Mass = mass, UseGravity = false });
        return (body, obj.AddComponent(new ContactLog()));
    }

    [Fact]
    public void RigidBodyLaunchedAtAWallReportsItsFirstContactOnceOnBothSides()
    {
        using var host = Host();
        Rigidbody ball = null!;
        ContactLog ballLog = null!, wallLog = null!;
        host.LoadFixture(scene =>
        {
            var wall = scene.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 0.2f));
            wallLog = wall.SceneObject.AddComponent(new ContactLog());
            (ball, ballLog) = Ball(scene, "ball", Vector3.Zero, 0.25f);
        });
        host.Step();
        // With a mass of 1 this gives 10 m/s. The ball reaches the wall's face at z = 4.9 in about
        // half a second, and the rest of the 120 steps would expose a repeated report.
        ball.AddImpulse(new Vector3(0, 0, 10));
        host.Step(120);

        var hit = Assert.Single(ballLog.Collisions);
        Assert.Equal("wall", hit.OtherObject.Name);
        // The ball flies along +z, so the normal it is given points along −z, from the wall
        // towards the ball.
        Assert.True(hit.Normal.Z < -0.9f, $"normal {hit.Normal} should point back out of the wall");
        Assert.InRange(hit.Point.Z, 4.7f, 5f);
        Assert.Equal("ball", Assert.Single(wallLog.Collisions).OtherObject.Name);
        // The ball's centre must stay a radius in front of the face, with 0.02 allowed for
        // overlap.
        Assert.True(ball.Transform.Position.Z < 4.9f - 0.25f + 0.02f, $"ball at {ball.Transform.Position}, moving {ball.Velocity}");
    }

    [Fact]
    public void LayersSetToPassThroughEachOtherNeitherCollideNorEnterTriggers()
    {
        const int bullets = 8, players = 9;
        using var host = Host();
        Rigidbody slow = null!, fast = null!;
        ContactLog slowLog = null!, fastLog = null!, zoneLog = null!;
        CharacterMover mover = null!;
        host.LoadFixture(scene =>
        {
            // Stands in the way of both balls, on the layer they are to pass through. The wall
            // behind it is on the default layer and must stop them.
            scene.Box("player body", new Vector3(0, 0, 3), new Vector3(20, 4, 0.5f), layer: players);
            scene.Box("wall", new Vector3(0, 0, 8), new Vector3(20, 4, 0.5f));
            (slow, slowLog) = Ball(scene, "slow", new Vector3(-2, 0, 0), 0.1f);
            (fast, fastLog) = Ball(scene, "fast", new Vector3(2, 0, 0), 0.02f);
            slow.SceneObject.Layer = fast.SceneObject.Layer = bullets;
            var zone = scene.Box("zone", new Vector3(6, 0, -5), Vector3.One, layer: bullets, trigger: true);
            zoneLog = zone.SceneObject.AddComponent(new ContactLog());
            var player = scene.CreateObject("player");
            player.Layer = players;
            player.Transform.Position = new Vector3(6, 0, -8);
            mover = player.AddComponent(new CharacterMover());
        });
        // Set, cleared and set again: the last call counts. Reading it back with the layers
        // swapped shows that their order does not matter.
        host.World().IgnoreLayerCollision(bullets, players);
        host.World().IgnoreLayerCollision(bullets, players, ignore: false);
        host.World().IgnoreLayerCollision(bullets, players);
        Assert.True(host.World().GetIgnoreLayerCollision(players, bullets));
        host.Step();
        slow.AddImpulse(new Vector3(0, 0, 10));
        // 500 m/s is over 8 m a step, more than the whole way to the wall, so the ball must skip
        // the player body and still be caught by the wall within the same step.
        fast.AddImpulse(new Vector3(0, 0, 500));
        mover.Move(new Vector3(0, 0, 3)); // into the zone, and it stays there
        host.Step(60);

        // A single entry also proves that the player body was not reported on the way.
        Assert.Equal("wall", Assert.Single(slowLog.Collisions).OtherObject.Name);
        // Looks at the first contact alone, so later ones do not matter here.
        Assert.Equal("wall", fastLog.Collisions[0].OtherObject.Name);
        // The mover ends at z = −5, in the middle of the zone, so an empty log is due to the
        // layers and not to a miss.
        Assert.Empty(zoneLog.Triggers);
        Assert.True(slow.Transform.Position.Z > 7f && fast.Transform.Position.Z > 7f);
    }

    [Fact]
    public void ImpulseChangesVelocityByImpulseOverMass()
    {
        using var host = Host();
        Rigidbody light = null!, heavy = null!;
        host.LoadFixture(scene =>
        {
            light = Ball(scene, "light", new Vector3(-5, 0, 0), 0.1f, mass: 0.5f).Body;
            heavy = Ball(scene, "heavy", new Vector3(5, 0, 0), 0.1f, mass: 4f).Body;
        });
        // No step has run since loading, and the velocities are read straight after the impulses:
        // 2 / 0.5 = 4 and 2 / 4 = 0.5.
        light.AddImpulse(new Vector3(0, 0, 2));
        heavy.AddImpulse(new Vector3(0, 0, 2));
        Near(new Vector3(0, 0, 4), light.Velocity);
        Near(new Vector3(0, 0, 0.5f), heavy.Velocity);
        host.Step(60);
        Assert.InRange(light.Transform.Position.Z, 3.9f, 4.01f); // 59 or 60 steps of 1/60 s
        Assert.InRange(heavy.Transform.Position.Z, 0.49f, 0.501f);
    }

    [Fact]
    public void BulletsAtThreeToSixHundredMetresASecondNeverPassAThinWall()
    {
        using var host = Host();
        var bullets = new List<(Rigidbody Body, ContactLog Log)>();
        host.LoadFixture(scene =>
        {
            scene.Box("wall", new Vector3(0, 0, 30), new Vector3(60, 60, 0.2f));
            for (int i = 0; i < 60; i++) // 2 m apart, so no two meet on the way
                bullets.Add(Ball(scene, "bullet" + i, new Vector3((i % 10) * 2f - 10f, (i / 10) * 2f - 6f, 0), 0.02f, mass: 0.01f));
        });
        host.Step();
        for (int i = 0; i < bullets.Count; i++)
        {
            // Spreads the speeds evenly from 300 for the first bullet to 600 for the last. At 600
            // a bullet covers 10 m a step, fifty times the wall's thickness.
            float speed = 300f + 300f * i / (bullets.Count - 1);
            // Slight tilts, at most 0.02 sideways for each metre forward, vary the angle and place
            // of impact.
            var dir = Vector3.Normalize(new Vector3((i % 5 - 2) * 0.01f, (i % 3 - 1) * 0.01f, 1f));
            // The factor 0.01 is the bullet's mass, which turns the speed into an impulse.
            bullets[i].Body.AddImpulse(dir * speed * 0.01f);
        }
        host.Step(30);
        foreach (var (body, log) in bullets)
        {
            Assert.True(body.Transform.Position.Z < 29.9f, $"{body.SceneObject.Name} passed through to {body.Transform.Position}");
            Assert.Equal("wall", log.Collisions[0].OtherObject.Name); // later they may slide into each other
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyCarriesItsObjectsCollidersWhicheverComponentComesFirst(bool bodyFirst)
    {
        using var host = Host();
        Rigidbody body = null!;
        host.LoadFixture(scene =>
        {
            scene.Floor();
            var crate = scene.CreateObject("crate");
            crate.Transform.Position = new Vector3(0, 5, 0);
            // The body is added either before or after the collider, and both orders must end with
            // the collider attached to it.
            if (bodyFirst) body = crate.AddComponent(new Rigidbody());
            crate.AddComponent(new BoxCollider { Size = Vector3.One });
            if (!bodyFirst) body = crate.AddComponent(new Rigidbody());
        });
        host.Step(180);
        Assert.Equal(0.5f, body.Transform.Position.Y, 1); // resting on the floor
        var collider = Assert.Single(body.Colliders);
        Assert.Same(body, collider.AttachedRigidbody);
        // The ray comes straight down, so it meets the top of the resting unit crate at y = 1.
        Assert.True(host.World().Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("crate", hit.SceneObject.Name);
        Assert.Equal(1f, hit.Point.Y, 1);

        body.Enabled = false; // the collider stays, now static where the body left it
        // The link is gone as soon as the body is disabled, without a step.
        Assert.Null(collider.AttachedRigidbody);
        host.Step(30);
        Assert.True(host.World().Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("crate", hit.SceneObject.Name);
        Assert.Equal(1f, hit.Point.Y, 1);

        // Switched on again first, so that the object is destroyed with a live body. After one
        // step the ray must reach the floor, which shows that the collider went too.
        body.Enabled = true;
        body.SceneObject.Destroy();
        host.Step();
        Assert.True(host.World().Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("floor", hit.SceneObject.Name);
        Assert.Empty(host.World().Rigidbodies);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }

    [Fact]
    public void TheSameSceneStepsToBitIdenticalPoses()
    {
        // Builds a new host and scene on each call, so the two runs share no state.
        static List<Vector3> Run()
        {
            using var host = Host();
            var crates = new List<Rigidbody>();
            host.LoadFixture(scene =>
            {
                scene.Floor();
                for (int i = 0; i < 12; i++)
                {
                    var crate = scene.CreateObject("crate" + i);
                    // The sideways offsets and turns make the crates land unevenly on one another,
                    // which gives the solver more to do than a straight stack.
                    crate.Transform.Position = new Vector3((i % 3) * 0.3f, 0.6f + i * 1.05f, (i % 2) * 0.2f);
                    crate.Transform.EulerAngles = new Vector3(0, i * 17, 0);
                    crate.AddComponent(new BoxCollider());
                    crates.Add(crate.AddComponent(new Rigidbody()));
                }
            });
            host.Step(240);
            // The positions are compared without a tolerance, so even a tiny difference between
            // the runs fails the test.
            return crates.Select(c => c.Transform.Position).ToList();
        }
        // Input replays rely on this: the world steps single-threaded in its deterministic mode.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void FallingBodyMovesEveryFrameWhenFramesAreShorterThanSteps()
    {
        // At 144 frames a second some frames pass without a physics step, so the pose shown has to
        // move between steps as well.
        using var host = new HeadlessHost(deltaTime: 1f / 144f);
        Rigidbody body = null!;
        host.LoadFixture(scene =>
        {
            body = Ball(scene, "crate", new Vector3(0, 50, 0), 0.5f).Body;
            body.UseGravity = true;
        });
        // Lets the fall get under way before frames are compared. The scene has no floor, so
        // nothing stops the body during the loop.
        host.Step(10);
        float last = body.Transform.Position.Y;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            float y = body.Transform.Position.Y;
            Assert.True(y < last, $"frame {i}: stood still at {y}");
            last = y;
        }
    }

    [Fact]
    public void MoverEnteringATriggerIsReportedOnceToBothSidesAndAgainAfterLeaving()
    {
        using var host = Host();
        CharacterMover mover = null!;
        ContactLog pickupLog = null!, playerLog = null!;
        host.LoadFixture(scene =>
        {
            scene.Floor();
            var pickup = scene.Box("pickup", new Vector3(0, 0.5f, 3), Vector3.One, trigger: true); // resting on the floor
            pickupLog = pickup.SceneObject.AddComponent(new ContactLog());
            var player = scene.CreateObject("player");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(0, 1.01f, 0);
            mover = player.AddComponent(new CharacterMover());
            playerLog = player.AddComponent(new ContactLog());
        });
        void Walk(float speed, int frames)
        {
            // Moves first and steps afterwards, so each step sees the mover's new position.
            for (int i = 0; i < frames; i++) { mover.Move(new Vector3(0, 0, speed / 60f)); host.Step(); }
        }

        // Ends at the centre of the pickup, which spans z = 2.5 to 3.5. The mover spends many
        // frames inside, yet only one entry may be logged.
        Walk(3f, 60); // through the pickup and on to z = 3
        Assert.Equal(new[] { "player" }, pickupLog.Triggers);
        Assert.Equal(new[] { "pickup" }, playerLog.Triggers);
        // Both sides must hear of the entry in the same frame.
        Assert.Equal(pickupLog.Frames, playerLog.Frames);

        // On to z = 6, then back to 3, which makes a second entry.
        Walk(3f, 60); // out the far side
        Walk(-3f, 60); // and back in
        Assert.Equal(new[] { "player", "player" }, pickupLog.Triggers);
        // Neither walking on the floor nor touching the trigger may arrive as a collision.
        Assert.Empty(playerLog.Collisions);
    }

    [Fact]
    public void TriggerSeesCollidersMovedIntoItButNotStillGeometryOtherTriggersOrItsOwnObject()
    {
        using var host = Host();
        ContactLog zoneLog = null!;
        SphereCollider rock = null!, ghost = null!;
        host.LoadFixture(scene =>
        {
            var zone = scene.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            zone.SceneObject.AddComponent(new SphereCollider { Radius = 0.2f }); // its own solid part
            zoneLog = zone.SceneObject.AddComponent(new ContactLog());
            rock = scene.Sphere("rock", new Vector3(5, 0, 0), 0.5f);
            ghost = scene.Sphere("ghost", new Vector3(-5, 0, 0), 0.5f, trigger: true);
            scene.Box("ground", new Vector3(0, -1.5f, 0), new Vector3(4, 1, 4)); // touches the zone but never moves
        });
        host.Step();
        Assert.Empty(zoneLog.Triggers);

        // The rock's centre is 0.4·√2 ≈ 0.57 from the zone's edge at (1, 1), more than its radius
        // of 0.5, so a test on bounds alone would report it wrongly.
        rock.Transform.Position = new Vector3(1.4f, 1.4f, 0); // box corners overlap, shapes do not
        ghost.Transform.Position = new Vector3(0.9f, 0, 0); // inside the zone, clear of its solid part
        host.Step();
        Assert.Empty(zoneLog.Triggers);

        // Now the centre is 0.2 from the zone's face, so the shapes overlap. Five steps inside
        // must still give a single entry.
        rock.Transform.Position = new Vector3(1.2f, 0, 0);
        host.Step(5);
        Assert.Equal(new[] { "rock" }, zoneLog.Triggers);

        rock.Enabled = false; // a collider switched off inside a trigger enters again when switched back on
        host.Step();
        rock.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "rock", "rock" }, zoneLog.Triggers);
    }
}
