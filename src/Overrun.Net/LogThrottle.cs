using System.Globalization;

namespace Overrun.Net;

/// <summary>
/// Keeps a kind of log line that a peer can cause at will to a few a second: the first lines of each
/// second go through, the rest are only counted, and the count goes out as one summary line once
/// that second is over (with the next line of the kind, or from <see cref="Flush"/>). A flood then
/// costs the log a few lines a second, never one for each message. Safe to call from any thread.
/// </summary>
public sealed class LogThrottle(Action<string> log, string what, int linesPerSecond = 5, IClock? clock = null)
{
    private readonly object gate = new();
    private readonly IClock clock = clock ?? SystemClock.Instance;
    private double windowStart = double.NegativeInfinity;
    private int written;
    private int suppressed;

    /// <summary>Lines counted but not written since start.</summary>
    public long Suppressed { get; private set; }

    public void Write(string line)
    {
        string? summary;
        bool pass;
        lock (gate)
        {
            summary = Roll(clock.Now);
            pass = written < linesPerSecond;
            if (pass) written++;
            else
            {
                suppressed++;
                Suppressed++;
            }
        }
        if (summary is not null) log(summary);
        if (pass) log(line);
    }

    /// <summary>Writes the summary of a second that is over; call it now and then, so that the count of the last burst is not held back.</summary>
    public void Flush()
    {
        string? summary;
        lock (gate) summary = Roll(clock.Now);
        if (summary is not null) log(summary);
    }

    private string? Roll(double now)
    {
        if (now - windowStart < 1) return null;
        string? summary = suppressed > 0 ? string.Create(CultureInfo.InvariantCulture, $"{suppressed} more {what} in the last {now - windowStart:0.#} s were not logged one by one.") : null;
        windowStart = now;
        written = 0;
        suppressed = 0;
        return summary;
    }
}
