/*
 * Swaps vectors and quaternions for their wire structs component by component, in both directions;
 * the object overloads choose by runtime type and pass other values, null included, through
 * unchanged.
 */
using System.Numerics;
using Overrun.Net;

namespace Overrun.Engine.Networking;

/// <summary>Converts between engine vector types and the wire's own vector structs.</summary>
public static class NetworkValues
{
    public static NetVector3 ToNet(Vector3 v) => new(v.X, v.Y, v.Z);

    public static NetQuaternion ToNet(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 ToEngine(NetVector3 v) => new(v.X, v.Y, v.Z);

    public static Quaternion ToEngine(NetQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static object? ToWire(object? value) => value switch
    {
        Vector3 v => ToNet(v),
        Quaternion q => ToNet(q),
        _ => value,
    };

    public static object? FromWire(object? value) => value switch
    {
        NetVector3 v => ToEngine(v),
        NetQuaternion q => ToEngine(q),
        _ => value,
    };

    /// <summary>
    /// Fills a new array, leaving the caller's untouched. Conversion is one level deep: an array
    /// nested as an element passes through as it is.
    /// </summary>
    public static object?[] ToWire(object?[] values)
    {
        var result = new object?[values.Length];
        for (int i = 0; i < values.Length; i++) result[i] = ToWire(values[i]);
        return result;
    }
}
