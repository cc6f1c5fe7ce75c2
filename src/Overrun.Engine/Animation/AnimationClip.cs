using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Animation;

/// <summary>
/// Keyframed local rotations and positions of named bones, with events at set times. Bones are
/// child objects of the animated object found by name. A looping clip closes each curve by
/// returning to its first key at <see cref="Length"/>, so content only writes one cycle.
/// Clips are shared, read-only data once built: one clip serves every character that plays it.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<BoneCurve> curves = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts longer than 0 s");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Duration of one playback in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<BoneCurve> Curves => curves;

    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Keys of a bone's local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public AnimationClip Rotate(string bone, params (float Time, Vector3 Euler)[] keys)
    {
        var (times, values) = Close(keys, k => Rotations.FromEuler(k));
        var curve = CurveOf(bone);
        curve.RotationTimes = times;
        curve.RotationValues = values;
        return this;
    }

    /// <summary>Keys of a bone's local position.</summary>
    public AnimationClip Move(string bone, params (float Time, Vector3 Position)[] keys)
    {
        var (times, values) = Close(keys, k => k);
        var curve = CurveOf(bone);
        curve.PositionTimes = times;
        curve.PositionValues = values;
        return this;
    }

    /// <summary>An event at <paramref name="time"/> seconds (0 to <see cref="Length"/>) that calls <paramref name="methodName"/>.</summary>
    public AnimationClip Event(float time, string methodName)
    {
        if (time < 0f || time > Length) throw new ArgumentOutOfRangeException(nameof(time), time, $"events lie within the clip's {Length} s");
        int at = events.FindLastIndex(e => e.Time <= time) + 1;
        events.Insert(at, new AnimationEvent(time, methodName));
        return this;
    }

    public override string ToString() => Name;

    private BoneCurve CurveOf(string bone)
    {
        foreach (var c in curves)
            if (c.Bone == bone) return c;
        var curve = new BoneCurve(bone);
        curves.Add(curve);
        return curve;
    }

    private (float[] Times, T[] Values) Close<T>((float Time, Vector3 Value)[] keys, Func<Vector3, T> convert)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key");
        var sorted = keys.OrderBy(k => k.Time).ToList();
        if (Loop && sorted[^1].Time < Length) sorted.Add((Length, sorted[0].Value));
        var times = new float[sorted.Count];
        var values = new T[sorted.Count];
        for (int i = 0; i < sorted.Count; i++)
        {
            if (i > 0 && !(sorted[i].Time > sorted[i - 1].Time)) throw new ArgumentException($"two keys at {sorted[i].Time} s in {Name}");
            times[i] = sorted[i].Time;
            values[i] = convert(sorted[i].Value);
        }
        return (times, values);
    }
}
