/*
 * Checks how the animator turns parameters, states, transitions, blend trees and layers into bone
 * poses. Most tests use the Locomotion controller, whose states each hold the arm at a different
 * yaw, so the yaw read back from the arm tells which state is showing and how far a blend has
 * gone. Parameters are set first and Evaluate then advances time, picks transitions and writes the
 * bones; the frame order test leaves that call to the host's step. Tests that need masks, blend
 * trees, position keys or events build their own controllers.
 */
using System.Numerics;
using Overrun.Engine.Animation;

namespace Overrun.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Idle is added first and is the state the animator starts in. The yaws are 0 for Idle, 90 for
    /// Walk, −90 for Reload and 180 for Dying, so a mix of Idle and Walk reads as a yaw between 0
    /// and 90.
    /// </summary>
    private static AnimatorController Locomotion()
    {
        var c = new AnimatorController("Test")
            .AddFloat("vInput").AddFloat("hInput").AddBool("Walking").AddTrigger("Reload").AddBool("IsDying");
        var baseLayer = c.AddLayer("Base");
        var idle = baseLayer.AddState("Idle", AnimationFixture.Pose("Idle", "Arm", 0f));
        var walk = baseLayer.AddState("Walk", AnimationFixture.Pose("Walk", "Arm", 90f));
        var reload = baseLayer.AddState("Reload", new AnimationClip("Reload", 0.5f, loop: false).Rotate("Arm", (0f, new Vector3(0, -90, 0))));
        var dying = baseLayer.AddState("Dying", AnimationFixture.Pose("Dying", "Arm", 180f, loop: false));
        baseLayer.AddTransition(idle, walk, 0.2f).If("Walking");
        baseLayer.AddTransition(walk, idle, 0.2f).IfNot("Walking");
        // Zero duration makes the switch complete in the step that takes it, and the any-state
        // form lets the reload start from Idle, Walk or Dying alike.
        baseLayer.AddAnyStateTransition(reload, 0f).If("Reload");
        baseLayer.AddTransition(reload, idle, 0f).AfterExitTime(1f);
        baseLayer.AddAnyStateTransition(dying, 0f).If("IsDying");
        return c;
    }

    [Fact]
    public void DampedFloatApproachesItsTargetAndSettlesTenTimesFasterAtATenthOfTheTime()
    {
        using var f = new AnimationFixture(Locomotion());
        // Resets the value with the undamped overload, then counts damped calls until it passes
        // 0.99. No Evaluate is involved: the damping advances inside SetFloat by the dt passed in.
        // A value that never settles returns int.MaxValue and so fails the range checks.
        int FramesToSettle(float dampTime, float dt)
        {
            f.Animator.SetFloat("vInput", 0f);
            float previous = 0f;
            for (int frame = 1; frame < 100_000; frame++)
            {
                f.Animator.SetFloat("vInput", 1f, dampTime, dt);
                float v = f.Animator.GetFloat("vInput");
                Assert.True(v >= previous && v <= 1f, $"monotone and no overshoot, got {v} after {previous}");
                previous = v;
                if (v > 0.99f) return frame;
            }
            return int.MaxValue;
        }
        // A step of 0.5 ms is small against both damping times, so the frame counts follow their
        // ratio of ten closely. Coarser steps would distort the short one.
        int slow = FramesToSettle(0.1f, 0.0005f), fast = FramesToSettle(0.01f, 0.0005f);
        Assert.InRange(slow / (double)fast, 9.0, 11.0);
        // At a game's frame time both still settle, the short damping within a few frames.
        Assert.InRange(FramesToSettle(0.1f, 1f / 60f), 10, 30);
        // The frame time of about 16.7 ms is longer than the 10 ms damping time, so the value must
        // arrive almost at once and still not overshoot.
        Assert.InRange(FramesToSettle(0.01f, 1f / 60f), 1, 3);
    }

    [Fact]
    public void ABoolTransitionCrossFadesOverItsDuration()
    {
        using var f = new AnimationFixture(Locomotion());
        f.Animator.Evaluate(0.01f);
        Assert.Equal(0f, AnimationFixture.Yaw(f.Arm), 3);
        f.Animator.SetBool("Walking", true);
        // The step that starts the fade adds nothing to its progress: the next 0.1 s alone makes
        // 0.1 / 0.2 = one half, hence 45°. From this step on, the state being entered is reported
        // as the current one.
        f.Animator.Evaluate(0.01f); // the transition starts
        Assert.True(f.Animator.IsInTransition());
        Assert.Equal("Walk", f.Animator.CurrentStateName());
        f.Animator.Evaluate(0.1f);  // halfway through 0.2 s
        Assert.Equal(45f, AnimationFixture.Yaw(f.Arm), 1);
        // Brings the fade to 0.25 s, past its 0.2 s, so the walk pose stands alone.
        f.Animator.Evaluate(0.15f);
        Assert.False(f.Animator.IsInTransition());
        Assert.Equal(90f, AnimationFixture.Yaw(f.Arm), 2);
    }

    [Fact]
    public void ATriggerIsConsumedByTheOneTransitionThatUsesIt()
    {
        using var f = new AnimationFixture(Locomotion());
        f.Animator.SetTrigger("Reload");
        f.Animator.Evaluate(0.01f);
        Assert.Equal("Reload", f.Animator.CurrentStateName());
        Assert.False(f.Animator.IsTriggerSet("Reload"));
        Assert.Equal(1, f.Animator.GetTriggerCount("Reload")); // the count that streams carry outlives the trigger
        // 1.2 s is enough to play the 0.5 s reload and return to Idle. A trigger left set would
        // send the any-state transition straight back into Reload.
        for (int i = 0; i < 60; i++) f.Animator.Evaluate(0.02f);
        Assert.Equal("Idle", f.Animator.CurrentStateName()); // left after its exit time and never re-entered

        // A trigger that no transition can take yet waits for one.
        f.Animator.Play("Dying");
        f.Animator.SetBool("IsDying", false);
        // Dying has no outgoing transition of its own, so only the any-state transition can take
        // the trigger here. IsDying is false, which keeps the other any-state transition from
        // competing.
        f.Animator.SetTrigger("Reload");
        f.Animator.Evaluate(0.01f);
        Assert.Equal("Reload", f.Animator.CurrentStateName());
    }

    [Fact]
    public void AnyStateTransitionDoesNotRestartTheStateItLeadsTo()
    {
        using var f = new AnimationFixture(Locomotion());
        // The flag stays true for the whole test, so the any-state condition holds in each later
        // step as well.
        f.Animator.SetBool("IsDying", true);
        f.Animator.Evaluate(0.1f);
        Assert.Equal("Dying", f.Animator.CurrentStateName());
        for (int i = 0; i < 20; i++) f.Animator.Evaluate(0.1f);
        // About 2.1 s have passed on a 1 s clip. Re-entering on each step would hold the time near
        // 0.1; the value also shows that normalized time runs past 1 on a clip that does not loop.
        Assert.True(f.Animator.CurrentNormalizedTime() > 1.5f);
    }

    [Fact]
    public void PlaySwitchesAtOnceWithoutCrossFade()
    {
        using var f = new AnimationFixture(Locomotion());
        f.Animator.Evaluate(0.01f);
        f.Animator.SetBool("Walking", true); // the walk state would otherwise leave at once
        f.Animator.Play("Walk");
        // The state changes inside Play itself, before any Evaluate; the pose follows with the
        // next one.
        Assert.True(f.Animator.IsInState("Walk"));
        f.Animator.Evaluate(0.01f);
        Assert.False(f.Animator.IsInTransition());
        Assert.Equal(90f, AnimationFixture.Yaw(f.Arm), 2);
    }

    [Fact]
    public void UnknownNamesAreLoggedOnceAndNeverThrow()
    {
        using var f = new AnimationFixture(Locomotion());
        // Five rounds use the same wrong names, so a log line per call would break the single-line
        // checks below.
        for (int i = 0; i < 5; i++)
        {
            f.Animator.SetBool("NoSuchFlag", true);
            f.Animator.SetFloat("NoSuchFloat", 1f, 0.1f, 0.016f);
            f.Animator.Play("NoSuchState");
        }
        f.Host.Step();
        var errors = f.Host.MemoryLog.ErrorLines;
        Assert.Single(errors, l => l.Contains("\"NoSuchFlag\""));
        Assert.Single(errors, l => l.Contains("\"NoSuchFloat\""));
        Assert.Single(errors, l => l.Contains("\"NoSuchState\""));
        Assert.False(f.Animator.GetBool("NoSuchFlag"));

        // A non-finite float would spread into every blended bone: it is refused.
        f.Animator.SetFloat("vInput", 0.5f);
        f.Animator.SetFloat("vInput", float.NaN);
        // Both the plain and the damped overload refuse the value and keep the old 0.5. The two
        // refusals for one parameter share a single log line.
        f.Animator.SetFloat("vInput", float.PositiveInfinity, 0.1f, 0.016f);
        Assert.Equal(0.5f, f.Animator.GetFloat("vInput"));
        f.Host.Step();
        Assert.Single(f.Host.MemoryLog.ErrorLines, l => l.Contains("refused for \"vInput\""));
    }

    [Fact]
    public void SettingParametersByNameEveryFrameAllocatesNothing()
    {
        using var f = new AnimationFixture(Locomotion());
        var animator = f.Animator;
        // Walking goes on and off again before Evaluate, so no transition starts and the loop
        // measures the cost of the setters and a steady evaluation.
        void Frame()
        {
            animator.SetBool("Walking", true);
            animator.SetFloat("vInput", 0.5f, 0.1f, 0.016f);
            animator.SetBool("Walking", false);
            animator.SetBool("NoSuchFlag", true); // reported once, then ignored without building a message
            animator.Evaluate(0.016f);
        }
        // The warm-up gets first-call compilation and the one error line for the unknown flag out
        // of the way before anything is measured.
        for (int i = 0; i < 200; i++) Frame();
        // A one-off allocation by the runtime (a method recompiled late on a loaded machine) can land
        // in any one round; an allocation by the animator lands in every round.
        long least = long.MaxValue;
        // Keeps the lowest of up to three rounds and stops early once a round measures zero.
        for (int round = 0; round < 3 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) Frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void ABlendTreeWeighsItsClipsByThePointOfItsTwoParameters()
    {
        var c = new AnimatorController("Blend").AddFloat("hInput").AddFloat("vInput");
        var idle = new AnimationClip("Idle", 1f, true).Rotate("Arm", (0f, Vector3.Zero));
        var forward = new AnimationClip("Forward", 1f, true).Rotate("Arm", (0f, new Vector3(0, 80, 0)));
        var right = new AnimationClip("Right", 1f, true).Rotate("Arm", (0f, new Vector3(80, 0, 0)));
        var back = new AnimationClip("Back", 1f, true).Rotate("Arm", (0f, new Vector3(0, -80, 0)));
        var left = new AnimationClip("Left", 1f, true).Rotate("Arm", (0f, new Vector3(-80, 0, 0)));
        // Idle sits at the centre and the other clips one unit along each axis. At (0, 0.5) the
        // point lies halfway between Idle and Forward, which gives 0.5 × 80 = 40°.
        c.AddLayer("Base").AddState("Move", new BlendTree2D("hInput", "vInput")
            .Add(idle, 0, 0).Add(forward, 0, 1).Add(right, 1, 0).Add(back, 0, -1).Add(left, -1, 0));
        using var f = new AnimationFixture(c);
        // Uses the undamped setters so that the blend point is exactly (h, v) in the same step.
        float Yaw(float h, float v)
        {
            f.Animator.SetFloat("hInput", h);
            f.Animator.SetFloat("vInput", v);
            f.Animator.Evaluate(0.01f);
            return AnimationFixture.Yaw(f.Arm);
        }
        Assert.Equal(80f, Yaw(0, 1), 1);
        Assert.Equal(-80f, Yaw(0, -1), 1);
        Assert.Equal(0f, Yaw(0, 0), 1);
        Assert.Equal(40f, Yaw(0, 0.5f), 1);
        // The Right clip turns the arm by 80° about X only, so a yaw here would mean that Forward
        // or Back still had weight.
        Assert.Equal(0f, Yaw(1, 0), 1); // pure pitch
    }

    [Fact]
    public void AnUpperLayerOverridesTheBonesOfItsMaskByItsWeight()
    {
        var c = new AnimatorController("Layers").AddBool("IsFiring");
        c.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", 1f, true)
            .Rotate("Hips", (0f, new Vector3(0, 10, 0))).Rotate("Arm", (0f, Vector3.Zero)));
        // This layer gets index 1, after Base at 0; the weight calls below rely on that order.
        var upper = c.AddLayer("UpperBody", 1f, new BoneMask("Arm"));
        var empty = upper.AddEmptyState("Empty");
        // The clip also turns the hips by 60°, outside the mask, so that a leak through the mask
        // would be visible against the base layer's 10°.
        var fire = upper.AddState("Fire", new AnimationClip("Fire", 1f, true)
            .Rotate("Arm", (0f, new Vector3(0, 90, 0))).Rotate("Hips", (0f, new Vector3(0, 60, 0))));
        upper.AddTransition(empty, fire, 0f).If("IsFiring");
        using var f = new AnimationFixture(c);

        f.Animator.Evaluate(0.01f);
        Assert.Equal(0f, AnimationFixture.Yaw(f.Arm), 2); // the empty state lets the base show through

        f.Animator.SetBool("IsFiring", true);
        // The base layer holds the arm at 0°, so the expected yaw is simply weight × 90. Weight 0
        // must stay last, because the closing GetLayerWeight check reads what the loop left
        // behind.
        foreach (var (weight, yaw) in new[] { (1f, 90f), (0.5f, 45f), (0f, 0f) })
        {
            f.Animator.SetLayerWeight(1, weight);
            f.Animator.Evaluate(0.01f);
            Assert.Equal(yaw, AnimationFixture.Yaw(f.Arm), 1);
            Assert.Equal(10f, AnimationFixture.Yaw(f.Hips), 1); // outside the mask
        }
        Assert.Equal(1, f.Animator.GetLayerIndex("UpperBody"));
        Assert.Equal(0f, f.Animator.GetLayerWeight(1));
    }

    [Fact]
    public void TheAnimationSystemEvaluatesAfterTheFrameUpdates()
    {
        using var f = new AnimationFixture(Locomotion());
        f.Host.Step();
        f.Animator.SetBool("Walking", true);
        f.Animator.Play("Walk");
        // Nothing here calls Evaluate: the host's step has to run the animation, and the pose set
        // by Play must be on the bones when it returns.
        f.Host.Step();
        Assert.Equal(90f, AnimationFixture.Yaw(f.Arm), 2);
        f.Animator.Enabled = false;
        // The idle pose would bring the yaw back to 0, so a reading of 90° after five steps proves
        // that the bones were left alone.
        f.Animator.Play("Idle");
        f.Host.Step(5);
        Assert.Equal(90f, AnimationFixture.Yaw(f.Arm), 2); // a disabled animator writes nothing
    }

    [Fact]
    public void PlayingAMenuStateByNameTweensThePositionsOfItsObjects()
    {
        var c = new AnimatorController("Menu");
        var layer = c.AddLayer("Base");
        // The same tween in both directions, 400 units in 0.3 s. Half the time gives −200, as the
        // check at 0.15 s expects.
        layer.AddState("buttonTweenAnims_on", new AnimationClip("ButtonsIn", 0.3f, loop: false)
            .Move("Arm", (0f, new Vector3(-400, 0, 0)), (0.3f, new Vector3(0, 0, 0))));
        layer.AddState("buttonTweenAnims_off", new AnimationClip("ButtonsOut", 0.3f, loop: false)
            .Move("Arm", (0f, new Vector3(0, 0, 0)), (0.3f, new Vector3(-400, 0, 0))));
        using var f = new AnimationFixture(c);
        // The animator would otherwise begin in the first state added, so the test names the
        // second one explicitly.
        f.Animator.Play("buttonTweenAnims_off");
        f.Animator.Evaluate(0.15f);
        Assert.Equal(-200f, f.Arm.LocalPosition.X, 2);
        f.Animator.Evaluate(1f);
        Assert.Equal(-400f, f.Arm.LocalPosition.X, 2); // a clip that does not loop holds its last key
        f.Animator.Play("buttonTweenAnims_on");
        Assert.Equal("buttonTweenAnims_on", f.Animator.CurrentStateName());
        f.Animator.Evaluate(0.3f);
        Assert.Equal(0f, f.Arm.LocalPosition.X, 2);
    }

    [Fact]
    public void ClipEventsFireOnALayerAtWeightZero()
    {
        // A controller may raise a layer's weight from an event of that layer's own clip.
        var c = new AnimatorController("Reload").AddTrigger("Reload");
        c.AddLayer("Base").AddState("Idle", AnimationFixture.Pose("Idle", "Arm", 0f));
        var upper = c.AddLayer("UpperBody", 0f, new BoneMask("Arm"));
        var empty = upper.AddEmptyState("Empty");
        // The events sit on the very first and last instants of the clip. End falls on the same
        // time as the exit transition, so it must be delivered before the layer leaves Reload.
        var reload = upper.AddState("Reload", new AnimationClip("Reload", 1f, loop: false).Rotate("Arm", (0f, new Vector3(0, 90, 0))).Event(0f, "Start").Event(1f, "End"));
        upper.AddTransition(empty, reload, 0f).If("Reload");
        upper.AddTransition(reload, empty, 0f).AfterExitTime(1f);
        using var f = new AnimationFixture(c);
        f.Animator.SetTrigger("Reload");
        // Two seconds cover the 1 s clip and the return to Empty, which must not fire either event
        // again.
        for (int i = 0; i < 40; i++) f.Animator.Evaluate(0.05f);
        Assert.Equal(["Start", "End"], f.Journal.Calls);
        Assert.Equal(0f, AnimationFixture.Yaw(f.Arm), 2);
    }

    [Fact]
    public void InterruptingAnEarlyCrossFadeFadesOutOfThePoseStillShowing()
    {
        using var f = new AnimationFixture(Locomotion());
        f.Animator.Evaluate(0.01f);
        f.Animator.SetBool("Walking", true);
        f.Animator.Evaluate(0.01f);
        // 0.05 of 0.2 s is a quarter, so the arm shows about 22.5° and not the full 90° of Walk.
        f.Animator.Evaluate(0.05f); // a quarter of the way to walking
        float before = AnimationFixture.Yaw(f.Arm);
        Assert.InRange(before, 20f, 25f); // weights blend the rotations by normalized sum, close to a quarter of 90°
        f.Animator.SetBool("Walking", false);
        f.Animator.Evaluate(0.01f);
        Assert.Equal("Idle", f.Animator.CurrentStateName());
        // Fading from the complete walk pose would jump toward 90°. The new fade has to start from
        // the mix on screen and only move toward Idle.
        Assert.True(AnimationFixture.Yaw(f.Arm) <= before + 0.01f, "no jump toward the walk pose");
        f.Animator.Evaluate(0.3f);
        Assert.Equal(0f, AnimationFixture.Yaw(f.Arm), 2);
    }
}
