/*
 * Runs the practice scene without a window and checks its two player controllers, the one on the
 * Soldier and the one on the Scout, by holding keys and then reading positions, animator flags,
 * health and log lines. Each test builds its own Yard with Load, which leaves the first controller
 * in control, and SwitchToSecond hands control over where the second is meant. A pressed key stays
 * down until it is released, so a test presses, steps the host and only then reads the result.
 * Sixty frames make one second, which is how the frame counts turn into times and speeds.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Content.Practice;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Gameplay;

public class AlternativeControllerTests
{
    private sealed class Yard
    {
        public required HeadlessHost Host { get; init; }
        public required PlayerController First { get; init; }
        public required PlayerController2 Second { get; init; }
        public required Transform Camera { get; init; }
        public Keyboard Keyboard => Host.Engine.Module<InputDevices>().Keyboard;
    }

    /// <summary>
    /// The platform flag is set before the scene loads, so whatever reads it during start-up
    /// already sees the right platform. The 30 frames give both characters half a second to settle
    /// before a test measures anything.
    /// </summary>
    private static Yard Load(bool mobile = false)
    {
        var host = new HeadlessHost();
        host.Engine.Platform.IsMobile = mobile;
        host.Engine.Scenes.Register(PracticeScene.Definition);
        host.Engine.Scenes.LoadImmediately(PracticeScene.Name);
        host.Step(30);
        var scene = host.Engine.Scenes.Active;
        return new Yard
        {
            Host = host,
            First = host.Engine.Find("Soldier")!.GetComponent<PlayerController>()!,
            Second = host.Engine.Find("Scout")!.GetComponent<PlayerController2>()!,
            Camera = host.Engine.Find("Main Camera")!.Transform,
        };
    }

    /// <summary>
    /// Holds Tab for one frame and then runs one with it up, so the caller goes on with no key
    /// down.
    /// </summary>
    private static void SwitchToSecond(Yard y)
    {
        y.Keyboard.Press(Key.Tab);
        y.Host.Step();
        y.Keyboard.Release(Key.Tab);
        y.Host.Step();
    }

    [Fact]
    public void WithoutInputTheFirstTurnsToTheCameraHeadingAndTheSecondKeepsItsOwn()
    {
        var y = Load();
        // With this period the turn is over well within the two seconds stepped below.
        y.First.turningPeriod = 0.05f;
        y.First.Transform.EulerAngles = new Vector3(0, 120, 0);
        y.Second.Transform.EulerAngles = new Vector3(0, 200, 0);
        y.Host.Step(120);
        float cameraYaw = y.Camera.EulerAngles.Y;
        // The difference is wrapped before it is measured, because headings meet at 360: 359.5 and
        // 0.2 would otherwise seem 359.3 degrees apart instead of 0.7.
        Assert.InRange(MathF.Abs(Rotations.WrapDegrees180(y.First.Transform.EulerAngles.Y - cameraYaw)), 0f, 1f);
        Assert.Equal(200f, y.Second.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(false, false, false)] // desktop without the sprint button walks
    [InlineData(true, false, true)]   // a full push of the stick on a phone sprints
    [InlineData(true, true, false)]   // not while reloading
    public void TheFirstSprintsOnAPhoneAtAFullPush(bool mobile, bool reloading, bool sprints)
    {
        var y = Load(mobile);
        // The reload starts before W goes down, so no frame of walking comes ahead of it.
        if (reloading) y.First.StartReloadingAnimation();
        y.Keyboard.Press(Key.W);
        y.Host.Step(5);
        Assert.True(y.First.animator.GetBool("IsWalking"));
        Assert.Equal(sprints, y.First.animator.GetBool("IsRunning"));
    }

    /// <summary>
    /// Called with the flag negated, this gives the character that should be standing still.
    /// </summary>
    private static Transform Controlled(Yard y, bool second) => second ? y.Second.Transform : y.First.Transform;

    [Theory]
    [InlineData(false, false, 2f)]
    [InlineData(false, true, 3.2f)]
    [InlineData(true, false, 2f)]
    [InlineData(true, true, 3.2f)]
    public void EachControllerWalksAndSprintsAtItsSpeeds(bool second, bool sprint, float speed)
    {
        var y = Load();
        if (second) SwitchToSecond(y);
        y.Keyboard.Press(Key.W);
        if (sprint) y.Keyboard.Press(Key.LeftShift);
        // These frames let the speed settle, so that the start of the movement stays out of the
        // measurement.
        y.Host.Step(20);
        var t = Controlled(y, second);
        var before = t.Position;
        y.Host.Step(30);
        var moved = t.Position - before;
        // Thirty frames are half a second, so the distance is doubled to give units per second:
        // 1.6 units moved means 3.2. Height is left out, and one decimal is compared.
        Assert.Equal(speed, new Vector2(moved.X, moved.Z).Length() * 2, 1);
        var other = Controlled(y, !second);
        var still = other.Position;
        // W is still held here, so the other character must ignore a key that is really down.
        y.Host.Step(5);
        Assert.Equal(still, other.Position); // the one not in control stands
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EachControllerJumpsOffTheGround(bool second)
    {
        var y = Load();
        if (second) SwitchToSecond(y);
        y.Keyboard.Press(Key.Space);
        y.Host.Step();
        y.Keyboard.Release(Key.Space);
        var t = Controlled(y, second);
        // The peak is gathered frame by frame, since a single reading after the loop could fall
        // before or after the top of the jump.
        float highest = 0;
        for (int i = 0; i < 60; i++)
        {
            y.Host.Step();
            highest = MathF.Max(highest, t.Position.Y);
        }
        Assert.True(highest > 0.3f, $"rose only to {highest}");
        // Two more seconds leave time to land, and the narrow range around zero then shows that
        // the character is back on the ground.
        y.Host.Step(120);
        Assert.InRange(t.Position.Y, -0.02f, 0.05f);
    }

    [Fact]
    public void TheSecondAsksForAJumpOnEveryGroundedFrameWhileTheButtonIsHeld()
    {
        var y = Load();
        SwitchToSecond(y);
        y.Keyboard.Press(Key.Space);
        y.Host.Step(5); // still on the ground: the take-off comes later in the jump clip
        // One entry for each of the five frames held; a controller that reacted only to the press
        // itself would log one.
        Assert.Equal(5, y.Host.MemoryLog.Count("space"));
    }

    [Fact]
    public void TheSecondStoppingAfterASprintLeavesRunningSet()
    {
        var y = Load();
        SwitchToSecond(y);
        y.Keyboard.Press(Key.W);
        y.Keyboard.Press(Key.LeftShift);
        y.Host.Step(10);
        Assert.True(y.Second.animator.GetBool("IsRunning"));
        // Only W is released. Shift stays down, so the walking flag clears while the running flag
        // keeps its value.
        y.Keyboard.Release(Key.W);
        y.Host.Step(2);
        Assert.False(y.Second.animator.GetBool("IsWalking"));
        Assert.True(y.Second.animator.GetBool("IsRunning"));
    }

    /// <summary>
    /// Health stops at zero: 3 - 5 would be -2 but gives 0. With 5 the blow lands on zero exactly,
    /// and 120 simply drops to 115.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(120f, 115f)]
    public void DamageOfFive(float health, float left)
    {
        var y = Load();
        y.First.currentHealth = health;
        y.First.InflictDamage(5);
        Assert.Equal(left, y.First.currentHealth);
        // The invariant culture keeps the expected text the same whatever the regional settings of
        // the machine.
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), y.First.textHealth.Text);
    }

    [Fact]
    public void BothStandOnTheGroundUnderTheirSmallDownwardPush()
    {
        var y = Load();
        y.Host.Step(60);
        // On the ground the fall speed is held at -2 plus one frame of gravity, about -2.163. If
        // gravity piled up over the 60 frames, it would be near -11.8.
        Assert.Equal(-2f + -9.8f / 60f, y.First.verticalVelocity.Y, 3);
        Assert.InRange(y.First.Transform.Position.Y, -0.02f, 0.05f);
        Assert.InRange(y.Second.Transform.Position.Y, -0.02f, 0.05f);
        Assert.Contains("x 0y 0", y.Host.MemoryLog.Lines);
    }
}
