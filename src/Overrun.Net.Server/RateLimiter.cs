namespace Overrun.Net.Server;

/// <summary>Token buckets for messages and bytes of one connection.</summary>
internal sealed class RateLimiter(int messagesPerSecond, int bytesPerSecond)
{
    private double messageTokens = messagesPerSecond * 2.0;
    private double byteTokens = bytesPerSecond * 2.0;
    private double lastSeconds = -1;

    /// <summary>Takes one message of <paramref name="bytes"/>; false when the connection is over its rate.</summary>
    public bool Take(int bytes, double nowSeconds)
    {
        if (lastSeconds >= 0)
        {
            double elapsed = Math.Max(0, nowSeconds - lastSeconds);
            messageTokens = Math.Min(messagesPerSecond * 2.0, messageTokens + elapsed * messagesPerSecond);
            byteTokens = Math.Min(bytesPerSecond * 2.0, byteTokens + elapsed * bytesPerSecond);
        }
        lastSeconds = nowSeconds;
        messageTokens -= 1;
        byteTokens -= bytes;
        return messageTokens >= 0 && byteTokens >= 0;
    }
}
