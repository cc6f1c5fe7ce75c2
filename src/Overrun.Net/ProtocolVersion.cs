namespace Overrun.Net;

/// <summary>Version of the room service's wire protocol.</summary>
public static class ProtocolVersion
{
    /// <summary>
    /// 2: streams carry the sender's send time; every server message travels in a frame (its
    /// length as a count) and one transport message may carry several frames.
    /// 3: taking a place back says whether the place's objects are kept.
    /// 4: a server of a directory hands a client over to another server with a seat reservation, which the client claims there.
    /// </summary>
    public const int Current = 4;
}
