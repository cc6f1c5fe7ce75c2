namespace Overrun.Net.Client;

/// <summary>A remote call as received: the sender as the server stamped it, the target object, the method and its arguments.</summary>
public sealed record RemoteCall(int SenderActor, string? SenderUserId, NetPlayer? Sender, int ViewId, string Method, object?[] Args);
