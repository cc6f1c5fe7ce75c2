using System.Net;
using System.Net.Sockets;
using Overrun.TestSupport;

namespace Overrun.Bench;

/// <summary>
/// A bad network between clients and a server on loopback: a UDP relay that drops each datagram
/// with a chance and holds the rest for a latency drawn evenly between two bounds, in both
/// directions. Clients connect to <see cref="Port"/>. LiteNetLib's own loss and latency simulation
/// is compiled only into its debug builds, which the package does not ship; this does the same job outside it.
/// </summary>
internal sealed class NetConditioner : IDisposable
{
    private readonly PriorityQueue<(Socket Via, EndPoint To, byte[] Data), double> due = new();
    private readonly Random random;
    private readonly double loss, minLatency, maxLatency;
    private readonly UdpRelay relay;
    private volatile bool blackout;
    private long forwarded, dropped;

    public NetConditioner(int serverPort, double loss, double minLatency, double maxLatency, int seed = 1)
    {
        this.loss = loss;
        this.minLatency = minLatency;
        this.maxLatency = maxLatency;
        random = new Random(seed);
        // Held datagrams go out within a millisecond of their time.
        relay = new UdpRelay(serverPort, "net conditioner", Schedule, SendDue, turnMicroseconds: 1000);
    }

    public int Port => relay.Port;

    /// <summary>While set, every datagram is dropped both ways, as when the network goes away without a word.</summary>
    public bool Blackout
    {
        get => blackout;
        set => blackout = value;
    }

    /// <summary>Share of datagrams dropped so far, both directions.</summary>
    public double LossSeen => Interlocked.Read(ref dropped) / (double)Math.Max(1, Interlocked.Read(ref forwarded) + Interlocked.Read(ref dropped));

    /// <summary>On the relay's thread: sends what is due.</summary>
    private void SendDue()
    {
        double now = NetClock.Now;
        while (due.TryPeek(out var next, out double at) && at <= now)
        {
            due.Dequeue();
            UdpRelay.Send(next.Via, next.To, next.Data);
        }
    }

    /// <summary>On the relay's thread: drops a datagram or holds it for its latency.</summary>
    private void Schedule(Socket via, EndPoint to, ReadOnlySpan<byte> datagram)
    {
        if (blackout || random.NextDouble() < loss)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        Interlocked.Increment(ref forwarded);
        double latency = minLatency + random.NextDouble() * (maxLatency - minLatency);
        due.Enqueue((via, to, datagram.ToArray()), NetClock.Now + latency);
    }

    public void Dispose() => relay.Dispose();
}
