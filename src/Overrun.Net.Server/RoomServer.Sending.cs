using LiteNetLib;
using Overrun.Net.Protocol;

namespace Overrun.Net.Server;

public sealed partial class RoomServer
{
    /// <summary>While at most this many connections have something to send, it goes out at once.</summary>
    private const int QuietSendConnections = 16;

    /// <summary>Transport messages waiting for a peer, above which the lobby's list waits for the next page.</summary>
    private const int PagingQueueLimit = 8;

    private readonly List<ClientConnection> pendingSends = new();
    private readonly List<(ClientConnection Conn, string Reason)> toKick = new();
    private double lastFlush;

    /// <summary>
    /// Queues one message for a connection. Messages wait in the connection's batch, each framed
    /// with its length, and leave as one transport message per datagram when the batch is full
    /// or the server sends (<see cref="FlushSends"/>); a message larger than a datagram travels alone.
    /// </summary>
    private void Send(ClientConnection conn, ReadOnlySpan<byte> message, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (conn.Closed) return;
        var batch = method == DeliveryMethod.Sequenced ? conn.StreamBatch : conn.ReliableBatch;
        int framed = WireWriter.CountSize(message.Length) + message.Length;
        if (batch.Length > 0 && batch.Length + framed > conn.DatagramBytes) Push(conn, batch, method);
        batch.WriteCount(message.Length);
        batch.WriteRaw(message);
        if (conn.HasPendingSends) return;
        conn.HasPendingSends = true;
        pendingSends.Add(conn);
    }

    private void Send(ClientConnection conn, WireWriter w, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => Send(conn, w.Span, method);

    private void SendToRoom(ServerRoom room, WireWriter w, ClientConnection? except, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        foreach (var c in room.Members)
            if (c != except) Send(c, w.Span, method);
    }

    private static void Push(ClientConnection conn, WireWriter batch, DeliveryMethod method)
    {
        conn.Peer.Send(batch.Buffer, 0, batch.Length, method);
        batch.Reset();
    }

    /// <summary>
    /// Hands the waiting batches to the transport and wakes its send thread. With few connections
    /// waiting that happens at once; while many are, at most every SendIntervalMs, so that each
    /// peer gets several messages in one datagram instead of a datagram for each. A connection
    /// that leaves more than MaxQueuedBytesPerConnection unsent (it does not read) is dropped.
    /// True when it handed the transport anything.
    /// </summary>
    private bool FlushSends(double now, bool force)
    {
        if (pendingSends.Count == 0) return false;
        if (!force && pendingSends.Count > QuietSendConnections && (now - lastFlush) * 1000 < settings.SendIntervalMs) return false;
        lastFlush = now;
        foreach (var conn in pendingSends)
        {
            conn.HasPendingSends = false;
            if (conn.Closed)
            {
                conn.ReliableBatch.Reset();
                conn.StreamBatch.Reset();
                continue;
            }
            if (conn.ReliableBatch.Length > 0) Push(conn, conn.ReliableBatch, DeliveryMethod.ReliableOrdered);
            if (conn.StreamBatch.Length > 0) Push(conn, conn.StreamBatch, DeliveryMethod.Sequenced);
            long queued = QueuedBytes(conn);
            if (queued > settings.MaxQueuedBytesPerConnection) toKick.Add((conn, $"it does not read what it is sent ({queued / 1024} KB waiting)"));
        }
        pendingSends.Clear();
        manager.TriggerUpdate();
        foreach (var (conn, reason) in toKick) Kick(conn, reason);
        toKick.Clear();
        return true;
    }

    /// <summary>Bytes handed to the transport for this peer and not yet on their way (each waiting transport message is at most a datagram, or a fragment of one).</summary>
    private static long QueuedBytes(ClientConnection conn) =>
        (long)conn.Peer.GetPacketsCountInReliableQueue(0, ordered: true) * conn.DatagramBytes;
}
