namespace Overrun.Net.Server;

/// <summary>Token buckets for the messages and bytes one connection sends; each allows a burst of two seconds' worth.</summary>
internal sealed class RateLimiter(int messagesPerSecond, int bytesPerSecond)
{
    private readonly TokenBucket messages = new(messagesPerSecond, messagesPerSecond * 2.0);
    private readonly TokenBucket bytes = new(bytesPerSecond, bytesPerSecond * 2.0);

    /// <summary>Takes one message of <paramref name="size"/> bytes; false when the connection is over its rate.</summary>
    public bool Take(int size, double nowSeconds)
    {
        bool messageOk = messages.Take(1, nowSeconds);
        bool bytesOk = bytes.Take(size, nowSeconds);
        return messageOk && bytesOk;
    }
}
