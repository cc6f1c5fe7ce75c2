using System.Diagnostics;

namespace Overrun.TestSupport;

/// <summary>
/// The tests' one way of waiting on real sockets: a step (servicing clients, stepping games) run
/// over and over, with a breath between, until a condition holds or a deadline passes. Only what
/// travels through the operating system needs it; whatever runs on a clock is stepped instead.
/// </summary>
internal static class RealTime
{
    /// <summary>Runs <paramref name="step"/> until <paramref name="value"/> gives something; fails the test after <paramref name="seconds"/>.</summary>
    public static T Until<T>(Func<T?> value, string what, Action step, double seconds, Func<string>? context = null) where T : class
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            if (value() is { } found) return found;
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail($"Timed out waiting until {what}." + (context is null ? "" : "\n" + context()));
            step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="step"/> until <paramref name="condition"/> holds; fails the test after <paramref name="seconds"/>.</summary>
    public static void Until(Func<bool> condition, string what, Action step, double seconds, Func<string>? context = null) =>
        Until(() => condition() ? what : null, what, step, seconds, context);

    /// <summary>Runs <paramref name="step"/> for <paramref name="seconds"/> of real time: for rates and timeouts measured in real time, never as proof that nothing more arrives.</summary>
    public static void For(double seconds, Action step)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            step();
            Thread.Sleep(1);
        }
    }
}
