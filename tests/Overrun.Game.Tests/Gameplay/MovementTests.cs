/*
 * Drives the soldier with scripted key presses and fixed frames, then checks his state, speed,
 * height, aim weights and health. Each test builds its own fixture with GameplayFixture.Create, so
 * no test depends on another. Input only counts once a frame is stepped, and a state change sets a
 * speed that moves the capsule a frame later, so the exact number of steps is part of what is
 * being tested. The two data tables feed theories that replay key frames and compare the final
 * state, animator flags or measured velocity.
 */
using System.Numerics;
using Overrun.Engine.Input;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Tests.Gameplay;

public class MovementTests
{
    /// <summary>
    /// Expected speeds and distances are multiplied by this, so it has to equal the time one
    /// fixture step advances. At 3 units per second, one frame is 0.05 units.
    /// </summary>
    private const float Dt = 1f / 60f;

    [Fact]
    public void StandingStillHoldsTheCapsuleOnTheGroundWithASmallPush()
    {
        var f = GameplayFixture.Create();
        // Two seconds let the capsule settle, so the checks below see the resting state and not
        // the end of a fall.
        f.Step(120);
        var movement = f.Player.Movement;
        Assert.True(movement.IsGrounded());
        // On the ground the velocity is held at -2 and one frame of gravity is added: with gravity
        // at -9.8 that is about -2.163. The small downward speed keeps the capsule pressed to the
        // floor.
        Assert.Equal(-2f + movement.gravity * Dt, movement.verticalVelocity.Y, 4);
        Assert.InRange(movement.Transform.Position.Y, -0.02f, 0.05f);
        Assert.Contains("magnitude: 0", f.Host.MemoryLog.Lines);
    }

    [Fact]
    public void AnAirborneFrameGainsGravityTwice()
    {
        // Ten units up, the first frame is certain to be airborne. Two gravity steps in it give 2
        // * -9.8 / 60, about -0.327.
        var f = GameplayFixture.Create(start: new Vector3(0, 10, 0));
        f.Step();
        Assert.Equal(2 * -9.8f * Dt, f.Player.Movement.verticalVelocity.Y, 4);
    }

    [Fact]
    public void TheJumpAnimationsEventsLiftTheCharacterAboutHalfAUnitAndLandIt()
    {
        var f = GameplayFixture.Create();
        // He has to be standing before the tap, because a jump press in the air is ignored.
        f.Step(30);
        f.Tap(Key.Space);
        Assert.Contains("Jumping ", f.Host.MemoryLog.Lines);
        var movement = f.Player.Movement;
        Assert.True(movement.animator.GetBool("IsJumping"));
        float highest = 0;
        // 120 frames cover the rise, the fall and the landing. The height is sampled every frame
        // because the peak falls somewhere in between and would be missed by a check at the end.
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            highest = MathF.Max(highest, movement.Transform.Position.Y);
        }
        Assert.InRange(highest, 0.4f, 0.6f); // gravity counts twice in the air
        Assert.True(movement.IsGrounded());
        Assert.False(movement.animator.GetBool("IsJumping"));
    }

    /// <summary>
    /// Each inner array is the full set of keys down during one frame, and an empty one means
    /// everything is released. In "crouch toggles" the empty middle frame is what makes the second
    /// C a new press: C down crouches, C up changes nothing, C down again stands him up in
    /// IdleState.
    /// </summary>
    public static TheoryData<string, Key[][], string, string[]> StateCases => new()
    {
        // name, keys held in each frame, final state, booleans that are true at the end
        { "walk", [[Key.W], [Key.W]], "WalkState", ["Walking"] },
        { "run held before the stick: walk first, run next", [[Key.LeftShift], [Key.LeftShift, Key.W], [Key.LeftShift, Key.W]], "RunState", ["Running"] },
        { "run pressed with the stick goes straight to run", [[Key.LeftShift, Key.W]], "RunState", ["Running"] },
        { "fire held keeps walking", [[Key.F], [Key.F, Key.W], [Key.F, Key.W, Key.LeftShift], [Key.F, Key.W, Key.LeftShift]], "WalkState", ["Walking"] },
        { "crouch toggles", [[Key.C], [], [Key.C]], "IdleState", [] },
        { "move and crouch in one frame passes through walk", [[Key.W, Key.C]], "CrouchState", ["Walking", "Crouching"] },
        { "run and crouch in one frame while crouched passes through run", [[Key.C], [], [Key.LeftShift, Key.C]], "IdleState", ["Running"] },
        { "run press while crouched with fire held is ignored", [[Key.C], [Key.F], [Key.F, Key.LeftShift]], "CrouchState", ["Crouching"] },
        { "letting go of the stick ends in idle", [[Key.W], [Key.W], []], "IdleState", [] },
        { "letting go of Shift ends the sprint", [[Key.LeftShift, Key.W], [Key.LeftShift, Key.W], [Key.W], [Key.W]], "WalkState", ["Walking"] },
        { "crouch pressed while walking", [[Key.W], [Key.W], [Key.W, Key.C], [Key.W]], "CrouchState", ["Crouching"] },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void StatesFollowTheirTransitionTable(string name, Key[][] frames, string finalState, string[] trueBooleans)
    {
        // The name only labels the case in the test runner; the discard marks it as deliberately
        // unused.
        _ = name;
        var f = GameplayFixture.Create();
        f.Step(2);
        var held = new HashSet<Key>();
        foreach (var keys in frames)
        {
            // Only the differences between two frames are sent, so a key listed in consecutive
            // frames is pressed once and stays held. Going from [C] to [C, W] presses W alone;
            // sending C again could count as a second crouch press.
            foreach (var k in held.Except(keys)) f.Release(k);
            foreach (var k in keys.Except(held)) f.Press(k);
            held = keys.ToHashSet();
            f.Step();
        }
        var movement = f.Player.Movement;
        Assert.Equal(finalState, movement.currentState.GetType().Name);
        // All three flags are compared, so a flag missing from the expected list must be false.
        // This catches a state that leaves its boolean set, except where the table lists that on
        // purpose.
        foreach (var flag in new[] { "Walking", "Running", "Crouching" })
            Assert.Equal(trueBooleans.Contains(flag), movement.animator.GetBool(flag));
    }

    [Fact]
    public void ANewStateSpeedTakesEffectOneFrameLate()
    {
        var f = GameplayFixture.Create();
        f.Step(10);
        var t = f.Player.Movement.Transform;
        float z0 = t.Position.Z;
        f.Press(Key.W);
        f.Step(); // idle hands over to walk; idle leaves the speed at 0
        f.Step(); // moves at 0; walk's speed step sets 3
        // Two frames after the press he still hasn't moved: the speed is used before the state
        // sets it, so 3 first shows in the third frame.
        Assert.Equal(z0, t.Position.Z, 4);
        f.Step(); // moves at 3
        Assert.Equal(z0 + 3 * Dt, t.Position.Z, 3);
    }

    /// <summary>
    /// Covers both ways out of a run, with and without a reload in progress. Releasing Shift while
    /// W is held leads to walking, and releasing W leads to idle.
    /// </summary>
    [Theory]
    [InlineData(false, Key.LeftShift, "WalkState")]
    [InlineData(true, Key.LeftShift, "WalkState")] // the hands stay off the rifle until the reload ends; head and body come back
    [InlineData(true, Key.W, "IdleState")]
    [InlineData(false, Key.W, "IdleState")]
    public void RunningDropsTheAimWeightsAndLeavingRestoresThem(bool reloading, Key letGo, string next)
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        if (reloading)
        {
            // Fewer than the 30 rounds of a full magazine, so R has something to reload. The
            // assertion after the tap stops the case from passing without a reload.
            f.Player.Rifle.currentBullets = 20;
            f.Tap(Key.R);
            Assert.True(f.Player.Rifle.IsReloading);
        }
        f.Press(Key.W);
        // Both keys go down before the same step, so he enters the run directly without a frame of
        // walking.
        f.Press(Key.LeftShift);
        f.Step();
        var body = f.Player.Body;
        // The grip stays at 1 during a run and is 0 only while reloading, whereas the right hand's
        // aim drops to 0 in either case. After the run both hand weights share this value.
        float hands = reloading ? 0f : 1f;
        Assert.Equal((0f, 0f, 0f, hands), (body.HeadAim.Weight, body.BodyAim.Weight, body.RightHandAim.Weight, body.GripIK.Weight));
        f.Release(letGo);
        f.Step();
        Assert.Equal(next, f.Player.Movement.currentState.GetType().Name);
        Assert.True(f.Player.Rifle.IsReloading == reloading);
        Assert.Equal((1f, 0.4f, hands, hands), (body.HeadAim.Weight, body.BodyAim.Weight, body.RightHandAim.Weight, body.GripIK.Weight));
    }

    /// <summary>
    /// On the diagonal each axis gets 3 / √2, about 2.12, so the combined speed is still 3.
    /// </summary>
    public static TheoryData<string, Key[], bool, float, float> SpeedCases => new()
    {
        // keys held, crouched first → metres per second to the right and forward (the soldier faces +Z)
        { "forward", [Key.W], false, 0f, 3f },
        { "back", [Key.S], false, 0f, -2f },
        { "strafe right", [Key.D], false, 3f, 0f },
        { "strafe left", [Key.A], false, -3f, 0f },
        { "diagonal: one key's speed", [Key.W, Key.D], false, 3f / MathF.Sqrt(2), 3f / MathF.Sqrt(2) },
        { "sprint", [Key.LeftShift, Key.W], false, 0f, 7f },
        { "sprint back", [Key.LeftShift, Key.S], false, 0f, -5f },
        { "crouched forward", [Key.W], true, 0f, 2f },
        { "crouched back", [Key.S], true, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void EachWayOfMovingHasItsSpeedAndDirection(string name, Key[] keys, bool crouched, float right, float forward)
    {
        _ = name;
        var f = GameplayFixture.Create();
        f.Step(2);
        // Crouch is a toggle, so one tap before the movement keys leaves him crouched for the
        // whole measurement.
        if (crouched) f.Tap(Key.C);
        foreach (var k in keys) f.Press(k);
        f.Step(5); // past the state's one frame of delay
        var t = f.Player.Movement.Transform;
        var before = t.Position;
        f.Step(10);
        // Average velocity over ten frames: at 3 units per second he covers 0.5 units in 1/6 of a
        // second. Measuring a stretch evens out the error of a single frame.
        var moved = (t.Position - before) / (10 * Dt);
        Assert.Equal(right, moved.X, 1);
        Assert.Equal(forward, moved.Z, 1);
    }

    /// <summary>
    /// The counterpart to the one-frame delay: from a fresh start the stored speed is 0, but after
    /// a walk idle leaves it at 3, so the very first frame moves him 0.05 units.
    /// </summary>
    [Fact]
    public void GoingIdleKeepsTheLastSpeedForTheNextFirstStep()
    {
        var f = GameplayFixture.Create();
        f.Step(2);
        f.Press(Key.W);
        f.Step(10);
        f.Release(Key.W);
        f.Step(5);
        Assert.Equal("IdleState", f.Player.Movement.currentState.GetType().Name);
        var t = f.Player.Movement.Transform;
        float z0 = t.Position.Z;
        f.Press(Key.W);
        f.Step(); // idle hands over to walk, moving at the walking speed idle kept
        Assert.Equal(z0 + 3 * Dt, t.Position.Z, 3);
    }

    [Fact]
    public void AJumpPressInTheAirDoesNothing()
    {
        var f = GameplayFixture.Create(start: new Vector3(0, 10, 0));
        f.Step();
        f.Tap(Key.Space);
        Assert.False(f.Player.Movement.IsGrounded());
        Assert.False(f.Player.Movement.animator.GetBool("IsJumping"));
        Assert.DoesNotContain("Jumping ", f.Host.MemoryLog.Lines);
    }

    [Theory]
    [InlineData(100f, 5f, 95f, true)]
    [InlineData(5f, 5f, 0f, true)]     // equal to the remaining health: 0 left, still a hit with the overlay
    [InlineData(3f, 5f, 0f, false)]    // larger than the remaining health: 0, no overlay
    public void DamageLowersHealthAndFlashesTheBloodOverlay(float health, float damage, float left, bool overlay)
    {
        var f = GameplayFixture.Create();
        var movement = f.Player.Movement;
        // Set before the first frame, so the result also depends on start-up leaving the value
        // alone.
        movement.currentHealth = health;
        f.Step();
        movement.InflictDamage(damage);
        Assert.Equal(left, movement.currentHealth);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), movement.textHealth.Text);
        Assert.Equal(overlay, movement.bloodEffect.ActiveSelf);
        // Just past the overlay's two seconds. In the case without an overlay the check simply
        // confirms that it stays off.
        f.Host.StepSeconds(2.1f);
        Assert.False(movement.bloodEffect.ActiveSelf);
        movement.FullHealth();
        Assert.Equal("100", movement.textHealth.Text);
    }

    /// <summary>
    /// The hits come at 0 and 1.5 seconds. At 3.0 the first hit's two seconds are long over, so a
    /// visible overlay proves the restart; at 3.6 the second hit is 2.1 seconds old and the overlay
    /// is gone.
    /// </summary>
    [Fact]
    public void ASecondHitRestartsTheOverlaysTwoSeconds()
    {
        var f = GameplayFixture.Create();
        f.Step();
        var movement = f.Player.Movement;
        movement.InflictDamage(1);
        f.Host.StepSeconds(1.5f);
        movement.InflictDamage(1);
        f.Host.StepSeconds(1.5f);
        Assert.True(movement.bloodEffect.ActiveSelf);
        f.Host.StepSeconds(0.6f);
        Assert.False(movement.bloodEffect.ActiveSelf);
    }
}
