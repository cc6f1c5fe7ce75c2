using Overrun.Net.Client;

namespace Overrun.Net.Tests;

public class StreamClockTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(65.0)] // the 16-bit stamp wraps at 65.536 s
    [InlineData(32.7)] // a signed stamp turns negative at 32.768 s
    public void Send_times_run_on_smoothly_across_the_wrap_of_the_stamp(double start)
    {
        var clock = new StreamClock();
        double first = clock.Unwrap(7, StreamClock.Stamp(start));
        for (int i = 1; i <= 50; i++)
        {
            double sent = start + i * 0.05;
            Assert.Equal(i * 0.05, clock.Unwrap(7, StreamClock.Stamp(sent)) - first, 3);
        }
    }
}
