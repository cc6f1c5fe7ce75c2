using Overrun.Desktop.Rendering;

namespace Overrun.Desktop.Tests;

/// <summary>The drawing thread's helper: work started now is done, on another thread, by the time it is waited for, and its failures come back.</summary>
public sealed class BackgroundWorkTests
{
    [Fact]
    public void WorkStartedIsDoneOnAnotherThreadWhenWaitedForEachTime()
    {
        int caller = Environment.CurrentManagedThreadId, ranOn = caller, runs = 0;
        using var work = new BackgroundWork(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            runs++;
        }, "test");
        for (int frame = 1; frame <= 3; frame++)
        {
            work.Start();
            work.Wait();
            Assert.Equal(frame, runs);
        }
        Assert.NotEqual(caller, ranOn);
        // Waiting with nothing started returns at once and runs nothing.
        work.Wait();
        Assert.Equal(3, runs);
    }

    [Fact]
    public void AFailureIsThrownWhereTheWorkIsWaitedForAndTheNextStartStillRuns()
    {
        bool fail = true;
        int runs = 0;
        using var work = new BackgroundWork(() =>
        {
            runs++;
            if (fail) throw new InvalidOperationException("broken mesh");
        }, "test");
        work.Start();
        Assert.Equal("broken mesh", Assert.Throws<InvalidOperationException>(work.Wait).Message);
        fail = false;
        work.Start();
        work.Wait();
        Assert.Equal(2, runs);
    }
}
