namespace Overrun.Net.Client;

/// <summary>One object's latest streamed state from its owner.</summary>
public readonly record struct StreamUpdate(int SenderActor, int ViewId, object?[] Values);
