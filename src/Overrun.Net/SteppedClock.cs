namespace Overrun.Net;

/// <summary>A clock that moves only when told to: tests and stepped hosts advance it, and everything that takes it sees the same time.</summary>
public sealed class SteppedClock(double start = 0) : IClock
{
    private long ticks = (long)Math.Round(start * TicksPerSecond);

    private const double TicksPerSecond = 1_000_000;

    public double Now => Interlocked.Read(ref ticks) / TicksPerSecond;

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Interlocked.Add(ref ticks, (long)Math.Round(seconds * TicksPerSecond));
    }
}
