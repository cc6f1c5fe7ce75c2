/*
 * Exercises calls scheduled by method name and routines, both of which a component starts and the
 * engine advances on game time. Each test takes a fresh host with one live probe from the fixture,
 * schedules something, steps a known number of frames and reads the probe's ping count or recorded
 * frame numbers. Frames last 1/60 s, so the step counts are chosen to fall just before and just
 * after a due time.
 */
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

public class DelayedCallTests
{
    private static (HeadlessHost host, Probe probe) Fixture()
    {
        var host = new HeadlessHost();
        Probe probe = null!;
        host.LoadFixture(scene => probe = scene.CreateObject("p").AddComponent(new Probe()));
        // One frame is run first so the probe has started; frame numbers in these tests therefore
        // begin at 1.
        host.Step();
        return (host, probe);
    }

    [Fact]
    public void RunsOnceAfterTheDelayOnGameTime()
    {
        var (host, probe) = Fixture();
        probe.CallLater(nameof(Probe.Ping), 0.5f);
        Assert.True(probe.IsCallPending(nameof(Probe.Ping)));
        // 0.5 s is 30 frames: 29 steps stop one short, and two more pass the due time with a frame
        // to spare for rounding.
        host.Step(29);
        Assert.Equal(0, probe.Pings);
        host.Step(2);
        Assert.Equal(1, probe.Pings);
        host.Step(60);
        Assert.Equal(1, probe.Pings);
        Assert.False(probe.IsCallPending(nameof(Probe.Ping)));
    }

    [Fact]
    public void RepeatsAtItsPeriodAndCancelStopsIt()
    {
        var (host, probe) = Fixture();
        probe.CallRepeating(nameof(Probe.Ping), 0.1f, 0.25f);
        // The fifth call would fall at 1.1 s, outside this second.
        host.StepSeconds(1.0f);
        Assert.Equal(4, probe.Pings); // at 0.1, 0.35, 0.6, 0.85
        probe.CancelCalls(nameof(Probe.Ping));
        host.StepSeconds(1.0f);
        Assert.Equal(4, probe.Pings);
    }

    [Fact]
    public void PausedTimeHoldsPendingCalls()
    {
        var (host, probe) = Fixture();
        probe.CallLater(nameof(Probe.Ping), 0.1f);
        host.Engine.Time.TimeScale = 0f;
        host.Step(60);
        Assert.Equal(0, probe.Pings);
        host.Engine.Time.TimeScale = 1f;
        // 0.1 s needs 6 running frames; the 60 paused ones counted for nothing.
        host.Step(7);
        Assert.Equal(1, probe.Pings);
    }

    [Fact]
    public void CallsOfADestroyedComponentNeverRun()
    {
        var (host, probe) = Fixture();
        probe.CallLater(nameof(Probe.Ping), 0.1f);
        probe.SceneObject.DestroyNow();
        host.Step(30);
        Assert.Equal(0, probe.Pings);
        Assert.Equal(0, host.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void AnUnknownMethodNameIsAnErrorLineNotACrash()
    {
        var (host, probe) = Fixture();
        probe.CallLater("NoSuchMethod", 0.1f);
        host.Step(10);
        Assert.Contains(host.MemoryLog.ErrorLines, l => l.Contains("\"NoSuchMethod\""));
    }

    [Fact]
    public void RoutinesRunAtOnceThenOncePerFrameAndWaitOnGameTime()
    {
        var (host, probe) = Fixture();
        var frames = new List<long>();
        probe.StartRoutine(probe.CountFrames(frames));
        // The routine runs up to its first yield inside StartRoutine, so frame 1 is recorded
        // before any step.
        Assert.Equal(new long[] { 1 }, frames);
        host.Step(4);
        Assert.Equal(new long[] { 1, 2, 3 }, frames);

        var waited = new List<long>();
        probe.StartRoutine(probe.WaitThenMark(waited, new WaitSeconds(0.25f)));
        // 0.25 s is 15 frames, bracketed here by 14 and 16 steps.
        host.Step(14);
        Assert.Empty(waited);
        host.Step(2);
        Assert.Single(waited);
    }

    [Fact]
    public void SceneChangeDropsPendingCallsAndRoutines()
    {
        var (host, probe) = Fixture();
        var frames = new List<long>();
        probe.CallLater(nameof(Probe.Ping), 0.1f);
        probe.StartRoutine(probe.CountFrames(frames));
        host.Engine.Scenes.Register(new SceneDefinition("Next", _ => { }));
        // The load is only requested here; the old scene still gets one routine pass in the next
        // frame, while the ping, due after 6 frames, is lost with it.
        Assert.True(host.Engine.Scenes.LoadScene("Next"));
        host.Step(30);
        Assert.Equal(0, probe.Pings);
        Assert.Equal(new long[] { 1, 2 }, frames); // the pass of the frame that asked for the change, then nothing
        Assert.Equal(0, host.Engine.Routines.Count);
        Assert.Equal("Next", host.Engine.Scenes.Active.Name);
    }
}
