using System.Net;
using System.Net.Sockets;

namespace Overrun.TestSupport;

/// <summary>
/// The plumbing of a UDP relay on loopback between clients and a server: clients send to
/// <see cref="Port"/>; each gets a socket of its own toward the server, so that the server sees
/// them apart, kept until <see cref="ForgetRoutes"/>, as a home router keeps its mapping. What
/// becomes of each datagram is the owner's choice: <c>forward</c> sees it with the socket and
/// address it would go out by, and sends it (<see cref="Send"/>), holds it or drops it.
/// </summary>
internal sealed class UdpRelay : IDisposable
{
    /// <summary>Called on the relay's thread for each datagram, with the socket and address it goes out by.</summary>
    public delegate void Forward(Socket via, EndPoint to, ReadOnlySpan<byte> datagram);

    private readonly Socket front;
    private readonly IPEndPoint server;
    private readonly Dictionary<EndPoint, Socket> backs = new();
    private readonly Dictionary<Socket, EndPoint> clientOf = new();
    private readonly List<Socket> retired = new();
    private readonly Forward forward;
    private readonly Action? eachTurn;
    private readonly int turnMicroseconds;
    private readonly Thread thread;
    private volatile bool running = true;

    /// <param name="eachTurn">Run on the relay's thread at least every <paramref name="turnMicroseconds"/>, for datagrams held back.</param>
    public UdpRelay(int serverPort, string name, Forward forward, Action? eachTurn = null, int turnMicroseconds = 200_000)
    {
        this.forward = forward;
        this.eachTurn = eachTurn;
        this.turnMicroseconds = turnMicroseconds;
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public int Port { get; }

    /// <summary>Sends a datagram on; a socket error drops it, as a network would.</summary>
    public static void Send(Socket via, EndPoint to, ReadOnlySpan<byte> datagram)
    {
        try { via.SendTo(datagram, SocketFlags.None, to); }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Forgets every client's route: the next datagram from a client gets a new socket toward the
    /// server, which then sees it come from a new address, as after a router restarts or a client
    /// moves to another network. What the old sockets still receive is dropped.
    /// </summary>
    public void ForgetRoutes()
    {
        lock (backs)
        {
            retired.AddRange(backs.Values);
            backs.Clear();
            clientOf.Clear();
        }
    }

    private void Run()
    {
        var buffer = new byte[2048];
        var readable = new List<Socket>();
        while (running)
        {
            eachTurn?.Invoke();
            readable.Clear();
            readable.Add(front);
            lock (backs) readable.AddRange(clientOf.Keys);
            Socket.Select(readable, null, null, turnMicroseconds);
            foreach (var socket in readable)
            {
                while (socket.Available > 0)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    int n;
                    try { n = socket.ReceiveFrom(buffer, ref from); }
                    catch (SocketException) { break; }
                    if (socket == front) forward(BackFor(from), server, buffer.AsSpan(0, n));
                    else if (ClientOf(socket) is { } client) forward(front, client, buffer.AsSpan(0, n));
                }
            }
        }
    }

    /// <summary>The client a back socket serves, or null once <see cref="ForgetRoutes"/> retired it.</summary>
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
