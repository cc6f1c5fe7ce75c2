using System.Net;
using LiteNetLib;
using Overrun.Net.Protocol;

namespace Overrun.Net.Tests;

/// <summary>A bare LiteNetLib client that speaks the connect handshake and then sends whatever the test wants.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly NetManager manager;

    public RawPeer(NetworkSettings settings)
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => Connected = true;
        listener.PeerDisconnectedEvent += (_, info) => { Disconnected = true; Reason = info.Reason; };
        listener.NetworkReceiveEvent += (_, reader, _, _) => { Received++; reader.Recycle(); };
        manager = new NetManager(listener) { IPv6Enabled = false };
        manager.Start();
        var w = new WireWriter();
        w.WriteByte(ProtocolVersion.Current);
        w.WriteName(settings.AppId);
        w.WriteName(settings.AppVersion);
        w.WriteString("raw");
        Peer = (NetPeer)manager.Connect(new IPEndPoint(IPAddress.Loopback, settings.Port), w.Span)!;
    }

    public NetPeer Peer { get; }
    public bool Connected { get; private set; }
    public bool Disconnected { get; private set; }
    public DisconnectReason Reason { get; private set; }
    public int Received { get; private set; }

    public void Poll() => manager.PollEvents();

    public void Send(byte[] bytes, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (Peer.ConnectionState == ConnectionState.Connected) Peer.Send(bytes, method);
    }

    public void Dispose() => manager.Stop();
}
