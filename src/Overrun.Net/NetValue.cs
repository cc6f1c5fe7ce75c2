using System.Globalization;

namespace Overrun.Net;

/// <summary>
/// The values that remote calls, properties and streams carry: null, byte, bool, int, float,
/// string, <see cref="NetVector3"/>, <see cref="NetQuaternion"/> and nested <see cref="PropertyTable"/>s.
/// </summary>
public static class NetValue
{
    public static bool IsAllowed(object? value) => value is null or byte or bool or int or float or string or NetVector3 or NetQuaternion or PropertyTable;

    /// <summary>Throws if <paramref name="value"/> is not a type the wire carries; used where local code hands values in.</summary>
    public static void Check(object? value, string what)
    {
        if (!IsAllowed(value)) throw new ArgumentException($"{what}: values of type {value!.GetType().Name} cannot be sent (allowed: null, byte, bool, int, float, string, NetVector3, NetQuaternion, PropertyTable).");
    }

    /// <summary>Text form for logs: numbers in invariant culture, strings quoted.</summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        float f => f.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>Value equality across the allowed types (tables compare by content).</summary>
    public static bool AreEqual(object? a, object? b)
    {
        if (a is PropertyTable ta && b is PropertyTable tb) return ta.ContentEquals(tb);
        return Equals(a, b);
    }
}
