using System.Net;
using LiteNetLib;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Tests;

/// <summary>A bare LiteNetLib client that speaks the connect handshake and then sends whatever the test wants.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly NetManager manager;

    public RawPeer(NetworkSettings settings, string nick = "raw")
    {
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => Connected = true;
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            Disconnected = true;
            Reason = info.Reason;
            if (info.AdditionalData.AvailableBytes > 0)
            {
                var bytes = info.AdditionalData.GetRemainingBytes();
                RejectReason = CloseReason.TryDecode(bytes, 0, bytes.Length);
            }
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            var bytes = reader.GetRemainingBytes();
            ReceivedBytes += bytes.Length;
            var r = new WireReader(bytes);
            while (!r.AtEnd)
            {
                int length = r.ReadCount(1 << 16);
                Messages.Add(r.Data[r.Position..(r.Position + length)]);
                r.Reset(bytes, r.Position + length, bytes.Length - r.Position - length);
            }
            reader.Recycle();
        };
        manager = new NetManager(listener) { IPv6Enabled = false, DisconnectTimeout = 30_000 };
        manager.Start();
        var w = new WireWriter();
        new ConnectRequest(ProtocolVersion.Current, settings.AppId, settings.AppVersion, nick).Write(w);
        Peer = (NetPeer)manager.Connect(new IPEndPoint(IPAddress.Loopback, settings.Port), w.Span)!;
    }

    public NetPeer Peer { get; }
    public bool Connected { get; private set; }
    public bool Disconnected { get; private set; }
    public DisconnectReason Reason { get; private set; }
    /// <summary>The text the server gave with a refusal or a kick.</summary>
    public string? RejectReason { get; private set; }
    public long ReceivedBytes { get; private set; }
    /// <summary>Every message the server sent, in order, each starting with its type.</summary>
    public List<byte[]> Messages { get; } = new();

    public int Count(MessageType type) => Messages.Count(m => m[0] == (byte)type);

    public void Poll() => manager.PollEvents();

    public void Send(byte[] bytes, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (Peer.ConnectionState == ConnectionState.Connected) Peer.Send(bytes, method);
    }

    /// <summary>Goes silent without a word: nothing more is read or acknowledged.</summary>
    public void Vanish() => manager.Stop(false);

    public void Dispose() => manager.Stop();

    // ---- Requests, built as a client would ----

    /// <summary>The bytes of a whole request.</summary>
    public static byte[] Bytes<T>(T message) where T : struct, IWireMessage<T>
    {
        var w = new WireWriter();
        w.WriteMessage(message);
        return w.ToArray();
    }

    public static byte[] CreateRoom(string room, RoomOptions options) => Bytes(new CreateRoomRequest(room, options, new PropertyTable()));

    public static byte[] JoinRoom(string room) => Bytes(new JoinRoomRequest(room, new PropertyTable()));

    public static byte[] LeaveRoom(bool becomeInactive) => Bytes(new LeaveRoomRequest(becomeInactive));

    /// <summary>A claim of a seat reservation, for joining <paramref name="room"/>, made as the player <paramref name="userId"/>.</summary>
    public static byte[] ClaimSeat(string token, string userId, string room) => Bytes(new ClaimSeatRequest(token, userId, false, room, null, new PropertyTable()));

    /// <summary>The code and message of every refusal of this type, in order.</summary>
    public List<(short Code, string Message)> Refusals(MessageType type) =>
        Messages.Where(m => m[0] == (byte)type).Select(m =>
        {
            var r = new WireReader(m);
            r.ReadByte();
            return (r.ReadShort(), r.ReadString());
        }).ToList();

    public static byte[] Bare(MessageType type) => [(byte)type];
}
