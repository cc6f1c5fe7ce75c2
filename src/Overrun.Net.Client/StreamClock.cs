namespace Overrun.Net.Client;

/// <summary>
/// The send times of streams travel as the sender's clock in milliseconds, cut to 16 bits. Each
/// sender's stamps are unwrapped here onto a continuous timeline in seconds: a stamp is read as
/// the nearest time to that sender's previous one, which holds while its streams come less than
/// half a wrap (about 32 s) apart.
/// </summary>
internal sealed class StreamClock
{
    private readonly Dictionary<int, (short Stamp, double Time)> last = new();

    public static short Stamp(double seconds) => unchecked((short)(long)Math.Round(seconds * 1000.0));

    public double Unwrap(int sender, short stamp)
    {
        double time = last.TryGetValue(sender, out var previous)
            ? previous.Time + unchecked((short)(stamp - previous.Stamp)) / 1000.0
            : unchecked((ushort)stamp) / 1000.0;
        last[sender] = (stamp, time);
        return time;
    }

    public void Clear() => last.Clear();
}
