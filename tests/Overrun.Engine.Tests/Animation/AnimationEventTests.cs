/*
 * Drives an animator by hand with chosen frame times and checks which clip events reach components
 * on the character. Each test builds a one-state controller through Single, hands it to an
 * AnimationFixture, calls Evaluate and then reads the order and number of calls from the fixture's
 * journal. The cases cover looping and one-shot clips, several receivers, a missing receiver, and
 * handlers that change the animator while its events are being delivered.
 */
using System.Numerics;
using Overrun.Engine.Animation;

namespace Overrun.Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// Shorter than the 0.7 s test step, so one Evaluate can wrap the clip more than twice.
    /// </summary>
    private const float LoopLength = 0.25f;

    private static AnimatorController Looping() =>
        Single(new AnimationClip("Loop", LoopLength, loop: true)
            .Rotate("Arm", (0f, Vector3.Zero), (0.125f, new Vector3(0, 40, 0)))
            .Event(0.05f, "A").Event(0.2f, "B"));

    /// <summary>
    /// The only state is entered without a Play call, so tests can evaluate straight away.
    /// </summary>
    private static AnimatorController Single(AnimationClip clip)
    {
        var c = new AnimatorController("Events");
        c.AddLayer("Base").AddState("Only", clip);
        return c;
    }

    [Theory]
    [InlineData(0.001f, 3000)] // several frames between events
    [InlineData(1f / 60f, 180)]
    [InlineData(0.1f, 30)]     // one frame crosses both events
    [InlineData(0.7f, 5)]      // one frame spans more than two whole loops
    public void LoopingEventsFireOncePerCrossingAtAnyFrameTime(float dt, int frames)
    {
        using var f = new AnimationFixture(Looping());
        for (int i = 0; i < frames; i++) f.Animator.Evaluate(dt);
        double total = dt * (double)frames;
        // One crossing at the event's own time, then one per whole loop after it. With dt 0.7 and
        // 5 frames the total is 3.5 s: A gives floor(3.45 / 0.25) + 1 = 14, and B gives floor(3.3
        // / 0.25) + 1 = 14.
        int Expected(float at) => (int)Math.Floor((total - at) / LoopLength) + 1;
        Assert.Equal(Expected(0.05f), f.Journal.Calls.Count(c => c == "A"));
        Assert.Equal(Expected(0.2f), f.Journal.Calls.Count(c => c == "B"));
        // In playback order: A and B alternate, whatever the frame time.
        for (int i = 0; i < f.Journal.Calls.Count; i++) Assert.Equal(i % 2 == 0 ? "A" : "B", f.Journal.Calls[i]);
    }

    [Fact]
    public void EventsAtTheStartAndEndOfAOnceClipFireExactlyOnce()
    {
        var clip = new AnimationClip("Jump", 0.6f, loop: false).Rotate("Arm", (0f, Vector3.Zero)).Event(0f, "Start").Event(0.6f, "End");
        using var f = new AnimationFixture(Single(clip));
        // About 1.67 s in total, far past the 0.6 s clip, so a repeat at the held end would show
        // up.
        for (int i = 0; i < 100; i++) f.Animator.Evaluate(1f / 60f);
        Assert.Equal(["Start", "End"], f.Journal.Calls);
        // Play restarts the state it is already in, which arms both events again; the single 5 s
        // step then crosses both.
        f.Animator.Play("Only");
        f.Animator.Evaluate(5f);
        Assert.Equal(["Start", "End", "Start", "End"], f.Journal.Calls);
    }

    [Fact]
    public void EveryEnabledComponentWithTheMethodIsCalledAndAMissingReceiverIsLoggedOnce()
    {
        var clip = new AnimationClip("Clip", 1f, loop: true).Rotate("Arm", (0f, Vector3.Zero)).Event(0.5f, "B").Event(0.6f, "Nobody");
        using var f = new AnimationFixture(Single(clip));
        var second = f.Root.AddComponent<SecondJournal>();
        var disabled = f.Root.AddComponent<SecondJournal>();
        disabled.Enabled = false;
        // Three seconds cross both events three times, yet the missing receiver may produce just
        // one error line.
        for (int i = 0; i < 30; i++) f.Animator.Evaluate(0.1f);
        Assert.Equal(3, f.Journal.Calls.Count(c => c == "B"));
        Assert.Equal(3, second.Bs);
        Assert.Equal(0, disabled.Bs);
        Assert.Single(f.Host.MemoryLog.ErrorLines, l => l.Contains("\"Nobody\""));
    }

    [Fact]
    public void AnEventThatSwitchesStateEndsThatStatesEventsForTheFrame()
    {
        using var f = new AnimationFixture(Looping());
        f.Journal.OnA = () => f.Animator.Play("Only");
        f.Animator.Evaluate(0.7f);
        // The restart from A's handler drops the rest of this frame's crossings: no B, no second A.
        Assert.Equal(["A"], f.Journal.Calls);
    }

    [Fact]
    public void AnEventThatSwapsTheControllerEndsTheStepSafely()
    {
        using var f = new AnimationFixture(Looping());
        var other = new AnimatorController("Other");
        f.Journal.OnA = () => f.Animator.Controller = other; // no layers at all
        f.Animator.Evaluate(0.7f);
        f.Animator.Evaluate(0.1f);
        Assert.Equal(["A"], f.Journal.Calls);
        Assert.Equal("", f.Animator.CurrentStateName());
    }
}
