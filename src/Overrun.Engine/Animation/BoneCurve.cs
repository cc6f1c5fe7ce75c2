using System.Numerics;

namespace Overrun.Engine.Animation;

/// <summary>
/// Keyframes of one bone in a clip: local rotations and positions, interpolated between keys, each
/// sorted by time. Either list may be empty; the bone then keeps that channel from other sources.
/// </summary>
public sealed class BoneCurve
{
    internal BoneCurve(string bone) => Bone = bone;

    public string Bone { get; }

    internal float[] RotationTimes = [];
    internal Quaternion[] RotationValues = [];
    internal float[] PositionTimes = [];
    internal Vector3[] PositionValues = [];

    public bool HasRotation => RotationTimes.Length > 0;

    public bool HasPosition => PositionTimes.Length > 0;

    public Quaternion SampleRotation(float time)
    {
        var times = RotationTimes;
        int i = Segment(times, time);
        if (i < 0) return RotationValues[0];
        if (i >= times.Length - 1) return RotationValues[^1];
        float t = (time - times[i]) / (times[i + 1] - times[i]);
        return Nlerp(RotationValues[i], RotationValues[i + 1], t);
    }

    public Vector3 SamplePosition(float time)
    {
        var times = PositionTimes;
        int i = Segment(times, time);
        if (i < 0) return PositionValues[0];
        if (i >= times.Length - 1) return PositionValues[^1];
        float t = (time - times[i]) / (times[i + 1] - times[i]);
        return Vector3.Lerp(PositionValues[i], PositionValues[i + 1], t);
    }

    /// <summary>
    /// Normalized linear blend along the shorter arc. Keys sit a fraction of a turn apart, where it
    /// differs from a true slerp by well under a degree, at a fraction of the cost.
    /// </summary>
    private static Quaternion Nlerp(Quaternion a, Quaternion b, float t) => Quaternion.Lerp(a, b, t);

    /// <summary>Index of the last key at or before <paramref name="time"/>; −1 before the first key.</summary>
    private static int Segment(float[] times, float time)
    {
        // Clips carry a handful of keys per bone, so a forward scan beats a binary search.
        int i = -1;
        while (i + 1 < times.Length && times[i + 1] <= time) i++;
        return i;
    }
}
