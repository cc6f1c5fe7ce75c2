using System.Net;
using System.Net.Sockets;

namespace Overrun.TestSupport;

/// <summary>
/// A UDP relay on loopback between clients and a server, whose line can be cut: while
/// <see cref="Cut"/> is set every datagram is dropped, both ways, as when a network goes away
/// without a word; clearing it brings the network back. Clients connect to <see cref="Port"/>;
/// each gets a socket of its own toward the server, kept across a cut, as a home router keeps its mapping.
/// </summary>
internal sealed class LoopbackRelay : IDisposable
{
    private readonly Socket front;
    private readonly IPEndPoint server;
    private readonly Dictionary<EndPoint, Socket> backs = new();
    private readonly Dictionary<Socket, EndPoint> clientOf = new();
    private readonly List<Socket> retired = new();
    private readonly Thread thread;
    private volatile bool running = true;
    private volatile bool cut;

    public LoopbackRelay(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        thread = new Thread(Relay) { IsBackground = true, Name = "loopback relay" };
        thread.Start();
    }

    public int Port { get; }

    /// <summary>While set, nothing gets through in either direction.</summary>
    public bool Cut
    {
        get => cut;
        set => cut = value;
    }

    /// <summary>
    /// Forgets every client's route: the next datagram from a client gets a new socket toward the
    /// server, which then sees it come from a new address, as after a router restarts or a
    /// client moves to another network.
    /// </summary>
    public void ForgetRoutes()
    {
        lock (backs)
        {
            foreach (var b in backs.Values) retired.Add(b);
            backs.Clear();
            clientOf.Clear();
        }
    }

    private void Relay()
    {
        var buffer = new byte[2048];
        var readable = new List<Socket>();
        while (running)
        {
            readable.Clear();
            readable.Add(front);
            lock (backs) readable.AddRange(clientOf.Keys);
            Socket.Select(readable, null, null, 2000);
            foreach (var socket in readable)
            {
                while (socket.Available > 0)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    int n;
                    try { n = socket.ReceiveFrom(buffer, ref from); } catch (SocketException) { break; }
                    if (cut) continue;
                    try
                    {
                        if (socket == front) BackFor(from).SendTo(buffer, n, SocketFlags.None, server);
                        else if (ClientOf(socket) is { } client) front.SendTo(buffer, n, SocketFlags.None, client);
                    }
                    catch (SocketException) { }
                }
            }
        }
    }

    /// <summary>The client a back socket serves, or null once <see cref="ForgetRoutes"/> retired it (its datagrams are dropped).</summary>
    private EndPoint? ClientOf(Socket back)
    {
        lock (backs) return clientOf.GetValueOrDefault(back);
    }

    private Socket BackFor(EndPoint client)
    {
        lock (backs)
        {
            if (backs.TryGetValue(client, out var back)) return back;
            back = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            backs[client] = back;
            clientOf[back] = client;
            return back;
        }
    }

    public void Dispose()
    {
        running = false;
        thread.Join();
        front.Dispose();
        lock (backs)
            foreach (var b in backs.Values.Concat(retired)) b.Dispose();
    }
}
