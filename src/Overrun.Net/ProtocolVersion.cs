namespace Overrun.Net;

/// <summary>Version of the room service's wire protocol.</summary>
public static class ProtocolVersion
{
    public const int Current = 2;
}
