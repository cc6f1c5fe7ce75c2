namespace Overrun.Engine.Core;

/// <summary>Critically damped smoothing toward a moving target, advanced by a frame time.</summary>
public static class SmoothDamp
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> like a critically damped
    /// spring that settles in about <paramref name="smoothTime"/> seconds, carrying its speed in
    /// <paramref name="velocity"/> between calls. Stable for any frame time and never overshoots.
    /// </summary>
    public static float Value(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A Padé-style fit of exp(−x) that stays positive and below 1 for every x ≥ 0.
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    /// <summary>As <see cref="Value"/> for angles in degrees: the turn takes the short way round.</summary>
    public static float Angle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        Value(current, current + Rotations.WrapDegrees180(target - current), ref velocity, smoothTime, deltaTime);
}
