namespace Overrun.Net;

/// <summary>A three-component float vector as it travels in remote calls, properties and streams.</summary>
public readonly record struct NetVector3(float X, float Y, float Z)
{
    public override string ToString() => $"({X}, {Y}, {Z})";
}
