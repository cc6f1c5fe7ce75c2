namespace Overrun.Net.Protocol;

/// <summary>Type tag written before every value.</summary>
internal enum ValueTag : byte
{
    Null = 0,
    Byte = 1,
    False = 2,
    True = 3,
    Int = 4,
    Float = 5,
    String = 6,
    Vector3 = 7,
    Quaternion = 8,
    Table = 9,
}
