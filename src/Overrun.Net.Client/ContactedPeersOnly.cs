using System.Net;
using LiteNetLib.Layers;

namespace Overrun.Net.Client;

/// <summary>
/// Drops every datagram that does not come from a server this client asked to connect to, before
/// the transport reads it: a stranger's junk then costs no log line, and a stranger's connection
/// request or ping gets no answer, so the client's port says nothing to peers it never contacted.
/// Runs on the transport's receive thread.
/// </summary>
internal sealed class ContactedPeersOnly() : PacketLayerBase(0)
{
    /// <summary>The servers of the last few connections (a hand-over keeps two at once); replaced whole, read without a lock.</summary>
    private volatile IPEndPoint[] contacted = [];

    public long Dropped => Interlocked.Read(ref dropped);
    private long dropped;

    /// <summary>Lets datagrams from <paramref name="server"/> through from now on.</summary>
    public void Allow(IPEndPoint server)
    {
        var now = contacted;
        if (Array.IndexOf(now, server) >= 0) return;
        contacted = [server, .. now.Take(3)];
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (Array.IndexOf(contacted, endPoint) >= 0) return;
        length = 0;
        Interlocked.Increment(ref dropped);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
