namespace Overrun.Net;

/// <summary>A rotation quaternion as it travels in remote calls, properties and streams.</summary>
public readonly record struct NetQuaternion(float X, float Y, float Z, float W)
{
    public static NetQuaternion Identity => new(0, 0, 0, 1);

    public override string ToString() => $"({X}, {Y}, {Z}, {W})";
}
