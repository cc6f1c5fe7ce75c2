using System.Globalization;
using System.Net;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Client;

/// <summary>
/// Coming back after a lost connection. When the connection drops without a word while the client
/// is in a room, the client keeps connecting again for <see cref="ReconnectWindowMs"/> and then
/// takes its place back with the room's secret: the same room, actor number, user id and player
/// properties. The place's old networked objects are removed everywhere on the way back, so the
/// game makes them anew. If the room ended, the place was not kept, or the time runs out, the
/// client gives up and ends disconnected, with the reason.
/// </summary>
public sealed partial class RoomClient
{
    /// <summary>How often a new connection is tried while reconnecting, in milliseconds.</summary>
    private const int ReconnectAttemptMs = 100;

    private NetworkSettings? lastSettings;
    private IPEndPoint? serverEndPoint;
    private double reconnectStarted;
    private double nextAttemptAt;
    private double rejoinAgainAt;
    private bool awaitingRejoin;

    /// <summary>
    /// Milliseconds a client whose connection is lost in a room keeps trying to come back, counted
    /// from the moment the loss is noticed; 0 ends the connection at once, as without a room.
    /// </summary>
    public int ReconnectWindowMs { get; set; }

    /// <summary>The connection was lost in a room (cause and transport detail); the client now tries to take its place back.</summary>
    public event Action<DisconnectCause, string>? Reconnecting;

    /// <summary>Back in the same room and place; <see cref="CurrentRoom"/> holds the room as it is now, with its players.</summary>
    public event Action? Reconnected;

    /// <summary>Whether the client is between losing its connection in a room and taking its place back (or giving up).</summary>
    public bool IsReconnecting => State == ClientState.Reconnecting;

    /// <summary>Starts reconnecting instead of ending, when the loss allows; true if it did.</summary>
    private bool OnConnectionLost(DisconnectCause cause, string detail)
    {
        if (State == ClientState.Reconnecting)
        {
            // An attempt failed or its connection dropped again: the next one follows, unless the server said no.
            awaitingRejoin = false;
            if (cause is DisconnectCause.Rejected or DisconnectCause.ServerDisconnect)
            {
                GiveUp(cause, detail);
                return true;
            }
            nextAttemptAt = clock.Now + ReconnectAttemptMs / 1000.0;
            return true;
        }
        // Only a connection that went silent comes back: a server that closed it or refused it meant it.
        if (State != ClientState.InRoom || ReconnectWindowMs <= 0 || rejoinToken is null || lastSettings is null || serverEndPoint is null) return false;
        if (cause is not (DisconnectCause.Timeout or DisconnectCause.NetworkError)) return false;
        State = ClientState.Reconnecting;
        InLobby = false;
        joiningRoom = null;
        ownViews.Clear();
        awaitingRejoin = false;
        reconnectStarted = clock.Now;
        nextAttemptAt = reconnectStarted;
        rejoinAgainAt = 0;
        log($"Lost the connection in room \"{rejoinRoom}\" ({cause}: {detail}); trying to come back for {Seconds(ReconnectWindowMs)} s.");
        Reconnecting?.Invoke(cause, detail);
        return true;
    }

    /// <summary>Run at every service while reconnecting: gives up when the time is out, else tries the next connection or rejoin.</summary>
    private void StepReconnect()
    {
        if (State != ClientState.Reconnecting) return;
        double now = clock.Now;
        // Once connected again, the answer to the rejoin is one round trip away; it is waited for.
        if (!awaitingRejoin && now - reconnectStarted >= ReconnectWindowMs / 1000.0)
        {
            GiveUp(DisconnectCause.ReconnectTimeout, $"No connection to the room server at {serverEndPoint} for {Seconds(ReconnectWindowMs)} s.");
            return;
        }
        if (peer is null && now >= nextAttemptAt) ConnectAgain(now);
        if (rejoinAgainAt != 0 && now >= rejoinAgainAt)
        {
            rejoinAgainAt = 0;
            SendRejoin(keepObjects: false);
        }
    }

    private void ConnectAgain(double now)
    {
        nextAttemptAt = now + ReconnectAttemptMs / 1000.0;
        if (!manager.IsRunning && !StartSocket()) return;
        long leftMs = (long)(ReconnectWindowMs - (now - reconnectStarted) * 1000);
        manager.ReconnectDelay = ReconnectAttemptMs;
        manager.MaxConnectAttempts = (int)Math.Max(1, leftMs / ReconnectAttemptMs);
        peer = manager.Connect(serverEndPoint!, ConnectData(lastSettings!));
    }

    /// <summary>What a message does while reconnecting: the welcome of a new connection asks for the place back, a refusal answers that. True when handled here.</summary>
    private bool ApplyWhileReconnecting(object message)
    {
        switch (message)
        {
            case WelcomeMessage m:
                OnReconnectWelcome(m.Rooms, m.Players);
                return true;
            case CreateFailedMessage m:
                OnRejoinRefused(m.Code, m.Message);
                return true;
            case JoinFailedMessage m:
                OnRejoinRefused(m.Code, m.Message);
                return true;
            default:
                return false;
        }
    }

    private void OnReconnectWelcome(int rooms, int players)
    {
        RoomsInUse = rooms;
        PlayersOnline = players;
        log($"Connected again; taking the place back in room \"{rejoinRoom}\".");
        SendRejoin(keepObjects: false);
    }

    private void SendRejoin(bool keepObjects)
    {
        Send(Message(new RejoinRoomRequest(rejoinRoom!, rejoinToken!, keepObjects)));
        awaitingRejoin = true;
    }

    private void OnRejoinRefused(short code, string message)
    {
        string room = rejoinRoom ?? "";
        awaitingRejoin = false;
        switch (code)
        {
            case ErrorCode.TryAgainLater:
                rejoinAgainAt = clock.Now + 0.25;
                awaitingRejoin = true; // connected: the time to reconnect is not what runs out
                return;
            case ErrorCode.RoomNotFound:
                GiveUp(DisconnectCause.RoomGone, $"The room \"{room}\" ended while the connection was lost.");
                return;
            case ErrorCode.PlaceGone:
                GiveUp(DisconnectCause.RoomGone, $"The room \"{room}\" did not keep this player's place until the connection came back.");
                return;
            default:
                GiveUp(DisconnectCause.RoomGone, $"The place in room \"{room}\" could not be taken back: {message}");
                return;
        }
    }

    private void OnPlaceTakenBack()
    {
        awaitingRejoin = false;
        double seconds = clock.Now - reconnectStarted;
        log($"Back in room \"{CurrentRoom!.Name}\" as actor {LocalPlayer.ActorNumber}, {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s after the connection was lost.");
        Reconnected?.Invoke();
    }

    /// <summary>Stops reconnecting for good: the place is left to expire, and the client ends disconnected.</summary>
    private void GiveUp(DisconnectCause cause, string reason)
    {
        var old = peer;
        peer = null;
        ResetToDisconnected();
        rejoinRoom = null;
        rejoinToken = null;
        old?.Disconnect();
        manager.TriggerUpdate();
        log($"Gave up coming back: {reason}");
        Disconnected?.Invoke(cause, reason);
    }

    private void AbandonReconnect()
    {
        var old = peer;
        peer = null;
        ResetToDisconnected();
        rejoinRoom = null;
        rejoinToken = null;
        old?.Disconnect();
        manager.TriggerUpdate();
        log("Left the room while reconnecting; the place is given up.");
        pending.Enqueue(() => RoomLeft?.Invoke());
        pending.Enqueue(() => Disconnected?.Invoke(DisconnectCause.ClientDisconnect, "Left the room while reconnecting."));
    }

    private static string Seconds(int ms) => (ms / 1000.0).ToString("0.#", CultureInfo.InvariantCulture);
}
