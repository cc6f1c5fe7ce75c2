/*
 * Checks how a capsule mover meets floors, walls, ledges, steps, ramps, triggers and other movers,
 * and how world queries see it. A test builds its scene in LoadFixture, then alternates host.Step
 * with Move calls, usually a downward push followed by a sideways move, as a game's frame would.
 * Positions are judged by the feet, one unit below the object's centre. Expected values come from
 * the sizes used here, a radius of 0.5 and a height of 2, with a small allowance for the gap the
 * mover keeps from surfaces.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using static Overrun.Engine.Tests.Physics.PhysicsFixture;

namespace Overrun.Engine.Tests.Physics;

public class CharacterMoverTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A mover of radius 0.5 and height 2 centred on its object, standing with its feet at <paramref name="feet"/>.</summary>
    private static CharacterMover Mover(Scene scene, Vector3 feet)
    {
        var obj = scene.CreateObject("player");
        // Half the height of 2 lifts the centre above the feet; Feet takes the same 1 off again,
        // so a change of height must be made in both.
        obj.Transform.Position = feet + new Vector3(0, 1, 0);
        return obj.AddComponent(new CharacterMover { Radius = 0.5f, Height = 2f });
    }

    private static float Feet(CharacterMover m) => m.Transform.Position.Y - 1f;

    /// <summary>The grounded push of the movement manager: (−2 + gravity·dt)·dt every frame.</summary>
    private static readonly Vector3 GroundPush = new(0, (-2f - 9.8f * Dt) * Dt, 0);

    [Fact]
    public void StandsOnTheGroundWithoutSinkingOrJitterUnderAConstantPush()
    {
        using var host = Host();
        CharacterMover mover = null!;
        host.LoadFixture(scene => { scene.Floor(); mover = Mover(scene, new Vector3(0, 0.3f, 0)); });
        // The push is about -0.036 a frame, so four times that closes the gap of 0.3 in about
        // three frames; the rest of the second lets the mover settle before it is measured.
        for (int i = 0; i < 60; i++) { host.Step(); mover.Move(GroundPush * 4); }
        Assert.True(mover.IsGrounded);

        float settled = Feet(mover);
        Assert.InRange(settled, 0f, 0.03f);
        float low = settled, high = settled;
        // Ten seconds of the ordinary push. The lowest and highest feet are kept over the whole
        // run, so slow sinking shows as well as jitter from frame to frame.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            mover.Move(GroundPush);
            Assert.True(mover.IsGrounded, $"lost the ground in frame {i}");
            low = MathF.Min(low, Feet(mover));
            high = MathF.Max(high, Feet(mover));
        }
        Assert.True(high - low < 1e-4f, $"the feet wandered between {low} and {high}");
        // The push asks for about 2.2 units a second downwards, so a velocity near zero shows that
        // it reports the movement achieved and not the one asked for.
        Assert.True(mover.Velocity.Length() < 1e-2f);
    }

    [Fact]
    public void SlidesAlongAWallMetAtAnAngleWithoutEnteringIt()
    {
        using var host = Host();
        CharacterMover mover = null!;
        BoxCollider wall = null!;
        host.LoadFixture(scene =>
        {
            scene.Floor();
            wall = scene.Box("wall", new Vector3(0, 1.5f, 4), new Vector3(10, 3, 0.3f));
            wall.Transform.EulerAngles = new Vector3(0, 45, 0);
            mover = Mover(scene, new Vector3(0, 0.01f, 0));
        });
        var start = mover.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            mover.Move(GroundPush);
            // 120 frames ask for 10 units along +Z. The wall is met after about 3, and plain
            // projection onto a face at 45° turns half of the remaining 7 into movement along -X,
            // about 3.5, well over the 1 unit demanded below.
            mover.Move(new Vector3(0, 0, 5f * Dt));
        }
        var p = mover.Transform.Position;
        // The wall's face normal is (-1, 0, -1)/√2 turned from -z by 45°; the capsule axis stays radius + skin away.
        var normal = Vector3.Normalize(new Vector3(-1, 0, -1));
        // Distance from the wall's centre plane along its normal, less half the thickness of 0.3,
        // which leaves the distance from the face to the capsule's axis. It should be the radius
        // of 0.5 plus a little.
        float gap = Vector3.Dot(p - wall.Transform.Position, normal) - 0.15f;
        Assert.InRange(gap, 0.49f, 0.6f);
        Assert.True(p.X < start.X - 1f, $"did not slide along the wall: {p}");
        Assert.Equal(start.Y, p.Y, 2);
    }

    /// <summary>
    /// The first case crosses the wall in a single move of 30. The second asks for 10 units in each
    /// of 120 frames, so it also pushes on from contact again and again. Both steps dwarf the
    /// wall's thickness of 0.05, so a test of the end position alone would find free space behind
    /// it.
    /// </summary>
    [Theory]
    [InlineData(30f, 1)]
    [InlineData(600f * Dt, 120)]
    public void NeverTunnelsThroughAThinWallHoweverFastItMoves(float step, int frames)
    {
        using var host = Host();
        CharacterMover mover = null!;
        host.LoadFixture(scene =>
        {
            scene.Floor();
            scene.Box("thin wall", new Vector3(0, 1.5f, 5), new Vector3(6, 3, 0.05f));
            mover = Mover(scene, new Vector3(0, 0.01f, 0));
        });
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            mover.Move(new Vector3(0, 0, step));
            // The near face is at 5 - 0.025 = 4.975, and the radius keeps the centre at or before
            // 4.475; the last term is tolerance.
            Assert.True(mover.Transform.Position.Z < 5f - 0.025f - 0.5f + 1e-3f, $"passed into the wall: {mover.Transform.Position}");
        }
        Assert.True(mover.Transform.Position.Z > 4.4f, "stopped short of the wall");
    }

    [Fact]
    public void WalksOffALedgeAndFalls()
    {
        using var host = Host();
        CharacterMover mover = null!;
        host.LoadFixture(scene =>
        {
            scene.Box("platform", new Vector3(0, 1.5f, 0), new Vector3(4, 1, 4)); // top at y = 2
            mover = Mover(scene, new Vector3(0, 2.01f, 0));
        });
        float vy = 0;
        bool left = false;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // On the ground the speed is held at -2, which keeps the mover pressed down without
            // storing up a fall. In the air gravity adds to it frame by frame, so the drop begins
            // gently once the edge is passed.
            vy = mover.IsGrounded ? -2f : vy - 9.8f * Dt;
            mover.Move(new Vector3(0, vy * Dt, 0));
            mover.Move(new Vector3(3f * Dt, 0, 0));
            // The platform ends at x = 2, so past 2.5 no part of the capsule is over it. At 0.05 a
            // frame this takes a little over 50 of the 120 frames, and the others are left for the
            // fall.
            if (mover.Transform.Position.X > 2.6f) left = true;
            if (left && Feet(mover) < 1.5f) break;
        }
        Assert.True(left);
        Assert.True(Feet(mover) < 1.5f, $"still at {Feet(mover)}");
        Assert.False(mover.IsGrounded);
    }

    /// <summary>
    /// The first word of the name picks the obstacle, and with it the meaning of the number: a
    /// height for a step, degrees for a ramp. A new case must keep one of these beginnings, since
    /// whatever does not start with "step" is built as a ramp.
    /// </summary>
    public static TheoryData<string, float, bool> ClimbCases => new()
    {
        { "step of 0.2", 0.2f, true },
        { "step of 0.6", 0.6f, false },
        { "ramp of 17°", 17f, true },
        { "ramp of 60°", 60f, false },
    };

    [Theory]
    [MemberData(nameof(ClimbCases))]
    public void ClimbsSmallStepsAndGentleSlopesOnly(string what, float size, bool climbs)
    {
        using var host = Host();
        CharacterMover mover = null!;
        host.LoadFixture(scene =>
        {
            scene.Floor();
            if (what.StartsWith("step"))
                scene.Box("step", new Vector3(0, size / 2f, 12), new Vector3(6, size, 20)); // front face at z = 2
            else
            {
                // A long slab turned up about x; it rises from the floor starting near z = 2.
                var ramp = scene.Box("ramp", Vector3.Zero, new Vector3(6, 0.2f, 20));
                float a = size * MathF.PI / 180f;
                ramp.Transform.EulerAngles = new Vector3(-size, 0, 0);
                // Places the slab's near upper edge on the floor. That edge lies 10 back and 0.1
                // up from the centre, so after the turn it is 10·sin a - 0.1·cos a below it, which
                // is the height given here. For 17° the centre is at about y = 2.83, z = 11.56.
                ramp.Transform.Position = new Vector3(0, 10f * MathF.Sin(a) - 0.1f * MathF.Cos(a), 2f + 10f * MathF.Cos(a));
            }
            mover = Mover(scene, new Vector3(0, 0.01f, 0));
        });
        float vy = 0;
        // 150 frames ask for 7.5 units forward, enough to pass z = 4 when nothing holds the mover,
        // while the obstacle begins at about z = 2.
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            vy = mover.IsGrounded ? -2f : vy - 9.8f * Dt;
            mover.Move(new Vector3(0, vy * Dt, 0));
            mover.Move(new Vector3(0, 0, 3f * Dt));
        }
        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"{what}: stuck at {p}");
            Assert.True(Feet(mover) > 0.15f, $"{what}: did not rise: {p}");
        }
        else
        {
            // A capsule stopped by the step's front face stands near z = 1.5; the limit of 2.1
            // leaves room for the ramp, whose low edge it can overlap.
            Assert.True(p.Z < 2.1f, $"{what}: went on to {p}");
            Assert.True(Feet(mover) < 0.1f, $"{what}: climbed to {p}");
        }
    }

    [Fact]
    public void PushesItselfOutWhenItStartsInsideACollider()
    {
        using var host = Host();
        CharacterMover mover = null!;
        host.LoadFixture(scene => { scene.Floor(); mover = Mover(scene, new Vector3(0, -0.3f, 0)); });
        host.Step();
        // A move of zero has no path to sweep, so only the removal of the overlap can bring the
        // feet up from -0.3.
        mover.Move(Vector3.Zero);
        Assert.InRange(Feet(mover), -0.001f, 0.05f);
    }

    [Fact]
    public void IgnoresItsOwnObjectsCollidersTriggersAndItsOwnCapsuleButQueriesSeeIt()
    {
        using var host = Host();
        CharacterMover mover = null!;
        host.LoadFixture(scene =>
        {
            scene.Floor();
            mover = Mover(scene, new Vector3(0, 0.01f, 0));
            // The sphere reaches 0.1 beyond the capsule, the weapon sticks out in front and the
            // pickup lies across the path. If any of them blocked the mover, it would fall short
            // of the 3 units.
            mover.SceneObject.AddComponent(new SphereCollider { Radius = 0.6f });
            var weapon = mover.SceneObject.CreateChild("weapon");
            weapon.Transform.LocalPosition = new Vector3(0, 0, 0.8f);
            weapon.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 0.1f, 0.8f) });
            scene.Box("pickup", new Vector3(0, 1, 2), Vector3.One, trigger: true);
        });
        host.Step();
        mover.Move(new Vector3(0, 0, 3));
        Assert.Equal(3f, mover.Transform.Position.Z, 3);

        var world = host.World();
        // The mover now stands at z = 3 and the weapon reaches to about 4.2, so a ray coming from
        // z = 10 meets it before the sphere at 3.6 or the capsule at 3.5.
        Assert.True(world.Raycast(new Vector3(0, 1, 10), -Vector3.UnitZ, out var hit, triggers: TriggerQuery.Ignore));
        Assert.Equal("weapon", hit.SceneObject.Name);
        // At 0.9 above the centre the added sphere of radius 0.6 is out of reach, so the capsule
        // itself must answer.
        Assert.True(world.CheckSphere(mover.Transform.Position + new Vector3(0, 0.9f, 0), 0.05f));
        Assert.True(mover.Bounds.Min.Y > -0.01f && mover.Bounds.Max.Y < 2.05f);
        mover.IncludeInQueries = false;
        Assert.False(world.CheckSphere(mover.Transform.Position + new Vector3(0.49f, 0.9f, 0), 0.01f));
    }

    [Fact]
    public void AMoverPutElsewhereAfterItsOwnMoveIsQueriedWhereItNowIs()
    {
        using var host = Host();
        CharacterMover mover = null!, rider = null!;
        host.LoadFixture(scene =>
        {
            scene.Floor();
            mover = Mover(scene, new Vector3(0, 0.01f, 0));
            var platform = scene.CreateObject("platform");
            platform.Transform.Position = new Vector3(-10, 0, 0);
            rider = platform.CreateChild("rider").AddComponent(new CharacterMover { Radius = 0.5f, Height = 2f });
            rider.Transform.LocalPosition = new Vector3(0, 1.01f, 0);
        });
        host.Step();
        var world = host.World();
        mover.Move(new Vector3(0, 0, 1));
        rider.Move(new Vector3(0, 0, 1));
        Assert.True(world.CheckSphere(new Vector3(0, 1.9f, 1), 0.05f));

        // Teleported by hand (a respawn), or carried by its parent.
        mover.Transform.Position = new Vector3(20, 1, 0);
        // The rider's own transform is not written here; its world position changes through its
        // parent, and keeps the z = 1 it walked to.
        rider.Transform.Parent!.Position = new Vector3(-20, 0, 0);

        // No step or move comes between the change and these queries, so they must take the
        // present positions. The old places are asked as well, to show that no capsule stays
        // behind.
        Assert.True(world.CheckSphere(new Vector3(20, 1.9f, 0), 0.05f));
        Assert.False(world.CheckSphere(new Vector3(0, 1.9f, 1), 0.05f));
        Assert.True(world.CheckSphere(new Vector3(-20, 1.9f, 1), 0.05f));
        Assert.False(world.CheckSphere(new Vector3(-10, 1.9f, 1), 0.05f));
    }

    [Theory]
    [InlineData(0f)]      // placed in exact contact with the floor
    [InlineData(0.05f)]   // a step down that ends exactly on the floor
    public void AMoverThatEndsInExactContactCanStillMoveAway(float startFeet)
    {
        using var host = Host();
        CharacterMover mover = null!;
        host.LoadFixture(scene => { scene.Floor(); mover = Mover(scene, new Vector3(0, startFeet, 0)); });
        host.Step();
        // Ends with the feet at exactly 0 in both cases: a move of zero from contact, or a descent
        // of 0.05 onto the floor.
        mover.Move(new Vector3(0, -startFeet, 0));
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            mover.Move(GroundPush);
            mover.Move(new Vector3(0, 0, 0.05f));
        }
        // Ten moves of 0.05 make 0.5. A mover that took the touching floor for an obstacle in
        // every direction would stay at 0.
        Assert.Equal(0.5f, mover.Transform.Position.Z, 2);
        Assert.True(mover.IsGrounded);
        Assert.InRange(Feet(mover), 0f, 0.03f);
    }

    /// <summary>
    /// With coincident centres the offset between the two gives no direction to part along, and
    /// with one above the other it points straight down, towards the ground. The movers must still
    /// separate sideways.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]       // both made at one spawn point
    [InlineData(0f, 0.5f)]     // the second made half a metre above the first
    [InlineData(0.001f, 0f)]   // all but coincident
    public void TwoMoversMadeAtOneSpotPartOnTheGroundAndNeitherSinksThroughIt(float across, float above)
    {
        using var host = Host();
        CharacterMover first = null!, second = null!;
        host.LoadFixture(scene =>
        {
            scene.Box("ground", new Vector3(0, -0.1f, 0), new Vector3(40, 0.2f, 40));
            first = Mover(scene, Vector3.Zero);
            second = Mover(scene, new Vector3(across, above, 0));
        });
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            foreach (var m in new[] { first, second }) m.Move(GroundPush);
        }
        foreach (var m in new[] { first, second }) Assert.InRange(Feet(m), -0.01f, 0.05f);
        var apart = first.Transform.Position - second.Transform.Position;
        // Height is left out, so one mover standing on the other does not pass. Two radii make 1,
        // less 0.01 of tolerance.
        Assert.True(new Vector2(apart.X, apart.Z).Length() >= 0.99f, $"still inside each other: {apart}");
    }
}
