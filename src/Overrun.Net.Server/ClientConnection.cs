using System.Net;
using LiteNetLib;
using Overrun.Net.Protocol;

namespace Overrun.Net.Server;

/// <summary>One connected client as the server sees it.</summary>
internal sealed class ClientConnection(NetPeer peer, ServerApplication app, string userId, string nickName, RoomServerSettings settings)
{
    public NetPeer Peer { get; } = peer;
    public IPAddress Address { get; } = peer.Address;
    public ServerApplication App { get; } = app;
    /// <summary>Given at connect; a rejoin takes back the user id of the place it proves to own.</summary>
    public string UserId { get; set; } = userId;
    public string NickName { get; set; } = nickName;
    public RateLimiter Limiter { get; } = new(settings.MessagesPerSecond, settings.BytesPerSecond);
    /// <summary>Room entries (create, join, rejoin): three in a row, then one per cooldown.</summary>
    public TokenBucket RoomEntries { get; } = settings.RoomEntryCooldownMs == 0
        ? new TokenBucket(double.PositiveInfinity, double.PositiveInfinity)
        : new TokenBucket(1000.0 / settings.RoomEntryCooldownMs, 3);
    /// <summary>Bytes of snapshots, replays and room lists this connection has drawn.</summary>
    public TokenBucket Bulk { get; } = new(settings.BulkBytesPerSecond, settings.BulkBytesPerSecond * 2.0);
    public bool InLobby { get; set; }
    public double LastLobbyEntry { get; set; } = double.NegativeInfinity;
    /// <summary>Rooms of the lobby's first list not yet sent to this member, in order; null when none are left.</summary>
    public List<string>? ListingsToSend { get; set; }
    public int ListingsSent { get; set; }
    public ServerRoom? Room { get; set; }
    public ServerActor? Actor { get; set; }
    /// <summary>Open rooms this connection created.</summary>
    public List<ServerRoom> CreatedRooms { get; } = new();
    /// <summary>A placement or seat claim of this connection waits for the directory's answer.</summary>
    public bool AwaitingDirectory { get; set; }
    /// <summary>Set once the connection is being closed; later messages from it are ignored.</summary>
    public bool Closed { get; set; }

    // ---- Outgoing: messages wait here, framed, until the server sends them as few transport messages ----

    /// <summary>Largest transport message that still fits one datagram to this peer.</summary>
    public int DatagramBytes { get; } = peer.GetMaxSinglePacketSize(DeliveryMethod.ReliableOrdered);
    public WireWriter ReliableBatch { get; } = new(1024);
    public WireWriter StreamBatch { get; } = new(1024);
    public bool HasPendingSends { get; set; }

    public override string ToString() => $"{UserId} '{NickName}' ({Peer.Address}:{Peer.Port})";
}
