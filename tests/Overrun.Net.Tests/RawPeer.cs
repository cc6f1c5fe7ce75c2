using System.Net;
using LiteNetLib;
using Overrun.Net.Protocol;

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
                try { RejectReason = new WireReader(info.AdditionalData.GetRemainingBytes()).ReadString(); }
                catch (WireFormatException) { }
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
        w.WriteByte(ProtocolVersion.Current);
        w.WriteName(settings.AppId);
        w.WriteName(settings.AppVersion);
        w.WriteString(nick);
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

    public static byte[] CreateRoom(string room, RoomOptions options)
    {
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.CreateRoom);
        w.WriteName(room);
        options.Write(w);
        w.WriteTable(new PropertyTable());
        return w.ToArray();
    }

    public static byte[] JoinRoom(string room)
    {
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.JoinRoom);
        w.WriteName(room);
        w.WriteTable(new PropertyTable());
        return w.ToArray();
    }

    public static byte[] LeaveRoom(bool becomeInactive)
    {
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.LeaveRoom);
        w.WriteBool(becomeInactive);
        return w.ToArray();
    }

    /// <summary>A claim of a seat reservation, for joining <paramref name="room"/>, made as the player <paramref name="userId"/>.</summary>
    public static byte[] ClaimSeat(string token, string userId, string room)
    {
        var w = new WireWriter();
        w.WriteByte((byte)MessageType.ClaimSeat);
        w.WriteString(token);
        w.WriteString(userId);
        w.WriteBool(false);
        w.WriteName(room);
        w.WriteTable(new PropertyTable());
        return w.ToArray();
    }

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
