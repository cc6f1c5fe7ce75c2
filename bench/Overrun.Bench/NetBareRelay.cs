/*
 * Relays messages between peers with little besides the network library, for comparison with a
 * full server. The constructor starts the manager and a loop thread, and the listener's callbacks
 * run inside PollEvents on that thread. A Client has no thread of its own for events: its owner
 * must call Poll for the connection to be seen and messages to be counted.
 */
using System.Net;
using LiteNetLib;

namespace Overrun.Bench;

/// <summary>
/// The baseline: a bare LiteNetLib server that forwards every message of one peer to all the
/// others, polled on one loop thread exactly as the room server is, and its bare clients.
/// </summary>
internal sealed class NetBareRelay : IDisposable
{
    private readonly NetManager manager;
    private readonly Thread thread;
    /// <summary>
    /// Touched only by callbacks on the loop thread, so it has no lock.
    /// </summary>
    private readonly List<NetPeer> peers = new();
    private volatile bool running = true;

    public NetBareRelay()
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += r => r.AcceptIfKey("bare");
        listener.PeerConnectedEvent += peers.Add;
        listener.PeerDisconnectedEvent += (p, _) => peers.Remove(p);
        listener.NetworkReceiveEvent += (from, reader, _, method) =>
        {
            // The span points into the reader's buffer, which is recycled once this callback
            // returns, so it must not be kept.
            var bytes = reader.GetRemainingBytesSpan();
            foreach (var peer in peers)
                if (peer != from) peer.Send(bytes, method);
        };
        manager = new NetManager(listener) { IPv6Enabled = false, AutoRecycle = true };
        // Port 0 lets the system pick a free port, which Port then reports.
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        thread = new Thread(() =>
        {
            while (running)
            {
                manager.PollEvents();
                // Sends what was just queued without waiting for the library's next update.
                manager.TriggerUpdate();
                Thread.Sleep(1);
            }
        })
        { IsBackground = true };
        thread.Start();
    }

    public int Port => manager.LocalPort;

    public void Dispose()
    {
        running = false;
        // The loop must have ended before the manager is stopped, or it could still be polling it.
        thread.Join();
        manager.Stop();
    }

    /// <summary>A bare client: connects with the key and counts what arrives.</summary>
    internal sealed class Client : IDisposable
    {
        private readonly NetManager manager;

        public Client(int port)
        {
            var listener = new EventBasedNetListener();
            // The counters change before OnReceive runs, so the callback sees the new values. This
            // manager does not recycle readers by itself.
            listener.NetworkReceiveEvent += (_, reader, _, _) => { Received++; LastReceive = NetClock.Now; OnReceive?.Invoke(); reader.Recycle(); };
            manager = new NetManager(listener) { IPv6Enabled = false };
            manager.Start();
            // Returns before the connection is made, so poll until IsConnected.
            Peer = (NetPeer)manager.Connect("127.0.0.1", port, "bare")!;
        }

        public NetPeer Peer { get; }
        public int Received { get; private set; }
        public double LastReceive { get; private set; }
        public Action? OnReceive { get; set; }
        public bool IsConnected => Peer.ConnectionState == ConnectionState.Connected;

        public void Poll() => manager.PollEvents();

        public void Send(byte[] payload)
        {
            Peer.Send(payload, DeliveryMethod.ReliableOrdered);
            manager.TriggerUpdate();
        }

        public void Dispose() => manager.Stop();
    }
}
