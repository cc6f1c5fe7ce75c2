namespace Overrun.Net.Client;

/// <summary>
/// One object's latest streamed state from its owner. <see cref="SendTime"/> is the sender's clock
/// in seconds when it took the state, to the millisecond, on a timeline that runs on continuously
/// for as long as the sender keeps streaming (its origin is arbitrary: only differences between one
/// sender's times mean anything).
/// </summary>
public readonly record struct StreamUpdate(int SenderActor, int ViewId, object?[] Values, double SendTime);
