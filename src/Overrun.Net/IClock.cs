namespace Overrun.Net;

/// <summary>
/// Where the network layers take their time from: seconds on a timeline that only moves forward,
/// from an arbitrary origin. Hosts give the <see cref="SystemClock"/>; tests and stepped hosts a
/// <see cref="SteppedClock"/>. Read from any thread.
/// </summary>
public interface IClock
{
    double Now { get; }
}
