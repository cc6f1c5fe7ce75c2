namespace Overrun.TestSupport;

/// <summary>
/// A UDP relay on loopback between clients and a server, whose line can be cut: while
/// <see cref="Cut"/> is set every datagram is dropped, both ways, as when a network goes away
/// without a word; clearing it brings the network back. Clients connect to <see cref="Port"/>.
/// </summary>
internal sealed class LoopbackRelay : IDisposable
{
    private readonly UdpRelay relay;
    private volatile bool cut;

    public LoopbackRelay(int serverPort) =>
        relay = new UdpRelay(serverPort, "loopback relay", (via, to, datagram) =>
        {
            if (!cut) UdpRelay.Send(via, to, datagram);
        });

    public int Port => relay.Port;

    /// <summary>While set, nothing gets through in either direction.</summary>
    public bool Cut
    {
        get => cut;
        set => cut = value;
    }

    /// <inheritdoc cref="UdpRelay.ForgetRoutes"/>
    public void ForgetRoutes() => relay.ForgetRoutes();

    public void Dispose() => relay.Dispose();
}
