using System.Net;
using System.Net.Sockets;

namespace Overrun.Bench;

/// <summary>
/// A bad network between clients and a server on loopback: a UDP relay that drops each datagram
/// with a chance and holds the rest for a latency drawn evenly between two bounds, in both
/// directions. Clients connect to <see cref="Port"/>; each gets a socket of its own toward the
/// server, so the server sees them apart. LiteNetLib's own loss and latency simulation is compiled
/// only into its debug builds, which the package does not ship; this does the same job outside it.
/// </summary>
internal sealed class NetConditioner : IDisposable
{
    private readonly Socket front;
    private readonly IPEndPoint server;
    private readonly Dictionary<EndPoint, Socket> backs = new();
    private readonly Dictionary<Socket, EndPoint> clientOf = new();
    private readonly PriorityQueue<(Socket Via, EndPoint To, byte[] Data), double> due = new();
    private readonly Random random;
    private readonly double loss, minLatency, maxLatency;
    private readonly Thread thread;
    private volatile bool running = true;
    private volatile bool blackout;
    private long forwarded, dropped;

    public NetConditioner(int serverPort, double loss, double minLatency, double maxLatency, int seed = 1)
    {
        this.loss = loss;
        this.minLatency = minLatency;
        this.maxLatency = maxLatency;
        random = new Random(seed);
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        thread = new Thread(Relay) { IsBackground = true, Name = "net conditioner" };
        thread.Start();
    }

    public int Port { get; }

    /// <summary>While set, every datagram is dropped both ways, as when the network goes away without a word.</summary>
    public bool Blackout
    {
        get => blackout;
        set => blackout = value;
    }

    /// <summary>Share of datagrams dropped so far, both directions.</summary>
    public double LossSeen => Interlocked.Read(ref dropped) / (double)Math.Max(1, Interlocked.Read(ref forwarded) + Interlocked.Read(ref dropped));

    private void Relay()
    {
        var buffer = new byte[2048];
        var readable = new List<Socket>();
        while (running)
        {
            double now = NetClock.Now;
            while (due.TryPeek(out var next, out double at) && at <= now)
            {
                due.Dequeue();
                try { next.Via.SendTo(next.Data, next.To); } catch (SocketException) { }
            }
            double wait = due.TryPeek(out _, out double nextAt) ? Math.Clamp(nextAt - now, 0, 0.001) : 0.001;
            readable.Clear();
            readable.Add(front);
            readable.AddRange(clientOf.Keys);
            Socket.Select(readable, null, null, (int)(wait * 1e6) + 1);
            foreach (var socket in readable)
            {
                while (socket.Available > 0)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    int n;
                    try { n = socket.ReceiveFrom(buffer, ref from); } catch (SocketException) { break; }
                    if (socket == front) Schedule(BackFor(from), server, buffer, n);
                    else Schedule(front, clientOf[socket], buffer, n);
                }
            }
        }
    }

    private Socket BackFor(EndPoint client)
    {
        if (backs.TryGetValue(client, out var back)) return back;
        back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        backs[client] = back;
        clientOf[back] = client;
        return back;
    }

    private void Schedule(Socket via, EndPoint to, byte[] buffer, int length)
    {
        if (blackout || random.NextDouble() < loss)
        {
            Interlocked.Increment(ref dropped);
            return;
        }
        Interlocked.Increment(ref forwarded);
        double latency = minLatency + random.NextDouble() * (maxLatency - minLatency);
        due.Enqueue((via, to, buffer.AsSpan(0, length).ToArray()), NetClock.Now + latency);
    }

    public void Dispose()
    {
        running = false;
        thread.Join();
        front.Dispose();
        foreach (var b in backs.Values) b.Dispose();
    }
}
