using Overrun.Net.Client;

namespace Overrun.Engine.Networking;

/// <summary>
/// Who sent the remote call being run, as the server stamped it. A remote-callable method may take
/// it as an optional last parameter; it is also <see cref="NetworkClientModule.CurrentRemoteCall"/>.
/// </summary>
public sealed record RemoteCallInfo(int SenderActor, string? SenderUserId, NetPlayer? Sender, NetworkView View)
{
    /// <summary>True when the call was made by this client itself.</summary>
    public bool IsLocal => Sender?.IsLocal ?? false;
}
