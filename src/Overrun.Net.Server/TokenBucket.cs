namespace Overrun.Net.Server;

/// <summary>Tokens that refill at a steady rate up to a capacity; the bucket starts full.</summary>
internal sealed class TokenBucket(double perSecond, double capacity)
{
    private readonly double capacity = capacity;
    private double tokens = capacity;
    private double lastSeconds = -1;

    /// <summary>Takes <paramref name="cost"/> tokens if there are that many; false (and nothing taken) otherwise.</summary>
    public bool TryTake(double cost, double nowSeconds)
    {
        Refill(nowSeconds);
        if (tokens < cost) return false;
        tokens -= cost;
        return true;
    }

    /// <summary>
    /// Takes <paramref name="cost"/> tokens whenever any are left, even past empty: one request
    /// larger than the capacity still passes, and the ones after it wait until the debt is paid.
    /// </summary>
    public bool TryTakeOnCredit(double cost, double nowSeconds)
    {
        Refill(nowSeconds);
        if (tokens <= 0) return false;
        tokens -= cost;
        return true;
    }

    /// <summary>Takes <paramref name="cost"/> tokens unconditionally; false when the bucket is then in debt.</summary>
    public bool Take(double cost, double nowSeconds)
    {
        Refill(nowSeconds);
        tokens -= cost;
        return tokens >= 0;
    }

    public bool HasTokens(double nowSeconds)
    {
        Refill(nowSeconds);
        return tokens > 0;
    }

    private void Refill(double nowSeconds)
    {
        if (lastSeconds >= 0) tokens = Math.Min(capacity, tokens + Math.Max(0, nowSeconds - lastSeconds) * perSecond);
        lastSeconds = nowSeconds;
    }
}
