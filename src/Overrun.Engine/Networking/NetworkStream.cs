using System.Numerics;
using Overrun.Net;

namespace Overrun.Engine.Networking;

/// <summary>
/// The per-object state stream handed to the observe hook: the owner writes values in order, the
/// other copies read them back in the same order. Vectors and quaternions pass as engine types.
/// </summary>
public sealed class NetworkStream
{
    private readonly List<object?> values = new();
    private int readAt;

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>
    /// When the values were taken, in seconds of the owner's clock (its engine's unscaled time):
    /// the time being written on the owner's side, the owner's send time on the reading side.
    /// Compare it only with other times from the same object's stream.
    /// </summary>
    public double SendTime { get; private set; }

    /// <summary>Values left to read.</summary>
    public int Remaining => values.Count - readAt;

    public void Write(object? value)
    {
        if (!IsWriting) throw new InvalidOperationException("The stream is being read.");
        values.Add(NetworkValues.ToWire(value));
    }

    /// <summary>The next value, or null when the stream has no more (an owner that wrote less than expected).</summary>
    public object? Read()
    {
        if (IsWriting) throw new InvalidOperationException("The stream is being written.");
        return readAt < values.Count ? NetworkValues.FromWire(values[readAt++]) : null;
    }

    public float ReadFloat(float fallback = 0f) => Read() is float f ? f : fallback;

    public bool ReadBool(bool fallback = false) => Read() is bool b ? b : fallback;

    public Vector3 ReadVector3(Vector3 fallback = default) => Read() is Vector3 v ? v : fallback;

    public Quaternion ReadQuaternion(Quaternion fallback) => Read() is Quaternion q ? q : fallback;

    internal void BeginWrite(double time)
    {
        values.Clear();
        readAt = 0;
        IsWriting = true;
        SendTime = time;
    }

    internal void BeginRead(object?[] received, double sendTime)
    {
        values.Clear();
        values.AddRange(received);
        readAt = 0;
        IsWriting = false;
        SendTime = sendTime;
    }

    internal int Count => values.Count;

    internal object?[] ToArray() => values.ToArray();
}
