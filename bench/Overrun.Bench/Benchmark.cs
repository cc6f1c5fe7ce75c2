using System.Diagnostics;

namespace Overrun.Bench;

/// <summary>
/// A benchmark: a named piece of measurement that prints its figures beside a baseline measured
/// in the same run. Subclasses are found by reflection, so a new file is all a new one needs.
/// </summary>
public abstract class Benchmark
{
    public abstract string Name { get; }

    public abstract void Run();

    protected static void Print(string label, string value) => Console.WriteLine($"  {label,-58} {value}");

    /// <summary>Median seconds per call of <paramref name="body"/> over <paramref name="rounds"/> rounds of <paramref name="callsPerRound"/> calls.</summary>
    protected static double MedianSeconds(Action body, int rounds, int callsPerRound)
    {
        var samples = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < callsPerRound; i++) body();
            samples[r] = Stopwatch.GetElapsedTime(start).TotalSeconds / callsPerRound;
        }
        Array.Sort(samples);
        return samples[rounds / 2];
    }

    protected static string Micro(double seconds) => $"{seconds * 1e6:0.000} µs";

    protected static string Milli(double seconds) => $"{seconds * 1e3:0.000} ms";
}
