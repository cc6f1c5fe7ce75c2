using System.Net;
using LiteNetLib;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Client;

/// <summary>
/// Being handed over to another server of a directory. When the room asked for is (or is to be
/// made) on another server, this one answers with that server's address and a one-time seat
/// reservation. The client then connects there beside its current connection, claims the seat and
/// repeats its request; only when the room is entered there does it drop the first connection, so
/// a refused or failed hand-over leaves it where it was, in the lobby it was in. The caller sees one
/// create or join, with the usual callbacks.
/// </summary>
public sealed partial class RoomClient
{
    private NetPeer? handOverPeer;
    private IPEndPoint? handOverEndPoint;
    private (bool Create, string Room, string Token, string Address, int Port)? handOver;
    private RoomOptions lastCreateOptions = new();

    /// <summary>
    /// The server this client was last handed over to, as that hand-over named it; null while the
    /// client is on the server of its settings. Kept after a disconnection, to say which server
    /// went away; cleared by the next <see cref="Connect"/>.
    /// </summary>
    public (string Address, int Port)? HandedOverTo { get; private set; }

    /// <summary>Whether a hand-over to another server is under way.</summary>
    public bool IsHandingOver => handOver is not null;

    /// <summary>
    /// What a message over the hand-over's connection does first: its welcome claims the seat, its
    /// refusal ends the hand-over, its room completes it. True when that was all.
    /// </summary>
    private bool ApplyOverHandOver(object message)
    {
        switch (message)
        {
            case WelcomeMessage:
                OnHandOverWelcome();
                return true;
            case CreateFailedMessage or JoinFailedMessage:
                AbandonHandOver();
                return false;
            case RoomEnteredMessage:
                CompleteHandOver();
                return false;
            default:
                return false;
        }
    }

    private void OnHandOver(bool create, string room, string address, int port, string token)
    {
        if (State != ClientState.Joining || handOver is not null || lastSettings is null) return;
        var ip = ResolveAddress(address);
        if (ip is null)
        {
            FailHandOver(create, room, $"the address \"{ServerAddress.Shown(address)}\" of its server is not one this game can reach");
            return;
        }
        log($"Room \"{room}\" is on the server at {ServerAddress.Shown(address)}:{port}; moving there.");
        handOver = (create, room, token, address, port);
        handOverEndPoint = new IPEndPoint(ip, port);
        contactedOnly.Allow(handOverEndPoint);
        handOverPeer = manager.Connect(handOverEndPoint, ConnectData(lastSettings));
        if (handOverPeer is null) FailHandOver(create, room, "the connection could not be started");
    }

    /// <summary>Connected to the other server: claims the seat with the request made here.</summary>
    private void OnHandOverWelcome()
    {
        if (handOver is not { } h || handOverPeer is null) return;
        var w = Message(new ClaimSeatRequest(h.Token, UserId ?? "", h.Create, h.Room, h.Create ? lastCreateOptions : null, LocalPlayer.Properties));
        handOverPeer.Send(w.Buffer, 0, w.Length, DeliveryMethod.ReliableOrdered);
        manager.TriggerUpdate();
    }

    /// <summary>The room is entered on the other server: that connection becomes the client's, the first one is closed.</summary>
    private void CompleteHandOver()
    {
        if (handOverPeer is null) return;
        var old = peer;
        peer = handOverPeer;
        serverEndPoint = handOverEndPoint;
        if (handOver is { } h) HandedOverTo = (h.Address, h.Port);
        handOverPeer = null;
        handOver = null;
        old?.Disconnect();
        manager.TriggerUpdate();
    }

    /// <summary>The other server refused the seat or the request: its connection is closed and the client stays where it was.</summary>
    private void AbandonHandOver()
    {
        var other = handOverPeer;
        handOverPeer = null;
        handOver = null;
        other?.Disconnect();
        manager.TriggerUpdate();
    }

    private void OnHandOverLost(string detail)
    {
        if (handOver is not { } h) return;
        AbandonHandOver();
        FailHandOver(h.Create, h.Room, $"its server could not be reached ({detail})");
    }

    private void FailHandOver(bool create, string room, string why)
    {
        handOver = null;
        string message = $"Room \"{room}\" is on another server, but {why}.";
        log(create ? $"Could not create the room: {message}" : $"Could not join the room: {message}");
        if (State == ClientState.Joining) State = ClientState.Ready;
        if (create) CreateRoomFailed?.Invoke(ErrorCode.NotConnected, message);
        else JoinRoomFailed?.Invoke(ErrorCode.NotConnected, message);
    }
}
