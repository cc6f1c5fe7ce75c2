namespace Overrun.Desktop.Tests;

/// <summary>The monitor is asked about at the start, when the window changes and once a second, not every frame.</summary>
public sealed class MonitorWatchTests
{
    [Fact]
    public void TheMonitorIsReadAtTheStartOnAChangeAndOnceASecond()
    {
        var watch = new MonitorWatch();
        var reads = new List<long>();

        for (long frame = 0; frame < 600; frame++)
            if (watch.Due(frame, windowChanged: frame == 130)) reads.Add(frame);

        Assert.Equal(0, reads[0]);
        Assert.Contains(130L, reads);
        // Ten seconds at 60 frames a second: the start, the change, and one a second in between.
        Assert.InRange(reads.Count, 10, 12);
        Assert.All(reads.Zip(reads.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 1, MonitorWatch.RecheckFrames));
    }
}
