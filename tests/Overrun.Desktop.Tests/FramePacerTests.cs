namespace Overrun.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>A clock that moves only when frames take time or the pacer sleeps.</summary>
    private sealed class FakeClock
    {
        public double Now;
        public readonly List<double> Sleeps = new();

        public FramePacer Pacer() => new(() => Now, s => { Sleeps.Add(s); Now += s; });
    }

    private const double Frame = 1.0 / 60;

    [Fact]
    public void UnpacedFramesRunAtOnceAndPacedOnesFillTheirFrameTime()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        for (int i = 0; i < 10; i++) { clock.Now += 0.001; pacer.FrameDone(false, Frame); }
        Assert.Empty(clock.Sleeps);

        pacer.FrameDone(true, Frame); // the count starts here
        double start = clock.Now;
        for (int i = 0; i < 60; i++) { clock.Now += 0.004; pacer.FrameDone(true, Frame); }
        Assert.Equal(1.0, clock.Now - start, 6); // 60 frames of 1/60 s take one second of real time
        Assert.All(clock.Sleeps.Skip(1), s => Assert.Equal(Frame - 0.004, s, 6));
    }

    [Fact]
    public void ASlowFrameIsMadeUpByTheNextButALongStallIsNot()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.FrameDone(true, Frame);
        double start = clock.Now;
        clock.Now += 3 * Frame;          // one frame took three
        pacer.FrameDone(true, Frame);
        pacer.FrameDone(true, Frame);    // the next two run back to back, without a wait
        pacer.FrameDone(true, Frame);
        Assert.Single(clock.Sleeps);
        Assert.Equal(start + 3 * Frame, clock.Now, 6);
        pacer.FrameDone(true, Frame);    // back on time: waits again
        Assert.Equal(2, clock.Sleeps.Count);

        clock.Now += 2.0;                // a stall far beyond the frame time
        pacer.FrameDone(true, Frame);
        Assert.Equal(2, clock.Sleeps.Count);
        pacer.FrameDone(true, Frame);    // no race through the backlog: the next frame takes its time
        Assert.Equal(3, clock.Sleeps.Count);
        Assert.Equal(Frame, clock.Sleeps[^1], 6);
    }
}
