using System.Diagnostics;

namespace Overrun.Net;

/// <summary>The real clock, and the real pause of a host's loop: the one place of the network layers that reads time from the machine.</summary>
public sealed class SystemClock : IClock
{
    public static SystemClock Instance { get; } = new();

    private SystemClock() { }

#pragma warning disable RS0030 // the host's real time enters here
    private static readonly long Origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - Origin) / (double)Stopwatch.Frequency;

    /// <summary>Gives the processor up for about <paramref name="milliseconds"/>, between the turns of a host's own loop thread.</summary>
    public static void Pause(int milliseconds) => Thread.Sleep(milliseconds);
#pragma warning restore RS0030
}
