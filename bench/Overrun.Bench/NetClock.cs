using System.Diagnostics;

namespace Overrun.Bench;

/// <summary>Seconds since the benchmark process started, for the network measurements.</summary>
internal static class NetClock
{
    private static readonly Stopwatch Watch = Stopwatch.StartNew();

    public static double Now => Watch.Elapsed.TotalSeconds;
}
