namespace Overrun.Net.Protocol.Messages;

/// <summary>One object's streamed state: its view id and values.</summary>
public readonly record struct StreamEntry(int ViewId, object?[] Values)
{
    /// <summary>Most values one object streams at once.</summary>
    public const int MaxValues = 32;
}
