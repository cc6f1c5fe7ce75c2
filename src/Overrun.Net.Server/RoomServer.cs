using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Server;

/// <summary>
/// The room server. The transport runs without threads of its own: the server's one loop thread
/// receives, handles every event and drives the transport's timers, so all server state lives on
/// that thread without locks, and a loop that stalls stalls the transport's clock with it. A
/// message that breaks the protocol or the rate limits costs its sender the connection and
/// nothing else.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    /// <summary>View ids of networked objects are actor number × this + a local index; ids below it belong to scene objects.</summary>
    public const int ViewIdsPerActor = ProtocolLimits.ViewIdsPerActor;

    /// <summary>
    /// The most of one loop turn, in milliseconds, that counts toward a peer's silence. A longer
    /// turn is the server's own stall (a loaded or paused host): its peers could not be heard
    /// meanwhile, so the rest is given back to them instead of timing them all out at once.
    /// </summary>
    public const double MaxCountedTurnMs = 100;

    /// <summary>A loop turn at least this long is logged as a stall.</summary>
    private const double ReportedStallMs = 1000;

    /// <summary>
    /// Packets the transport keeps for reuse, per connection: past its pool's size every packet sent
    /// or received is garbage, and a busy room sends each member several packets a turn.
    /// </summary>
    private const int PooledPacketsPerConnection = 25;

    /// <summary>
    /// The longest the transport goes without running its timers: a peer's reliable message is
    /// acknowledged within this, well inside the 25 ms the peer waits before sending it again.
    /// </summary>
    private const double TransportIntervalMs = 5;

    /// <summary>The transport's own pool size, kept as the least.</summary>
    private const int MinPooledPackets = 1000;

    private readonly RoomServerSettings settings;
    private readonly Action<string> log;
    private readonly Dictionary<ApplicationKey, ServerApplication> applications = new();
    private readonly Dictionary<int, ClientConnection> connections = new();
    private readonly Dictionary<IPAddress, int> connectionsPerAddress = new();
    private readonly Dictionary<IPAddress, int> roomsPerAddress = new();
    private readonly NetManager manager;
    private readonly IClock clock;
    private readonly WireReader reader = new();
    private readonly WireWriter writer = new(1024);
    private readonly TransportLog.Attachment transportLog;
    private Thread? thread;
    private volatile bool running;
    private double lastStatsFlush;
    private double lastHousekeeping;
    private int roomCount;
    private int connectionCount;

    /// <summary>Creates a server; <paramref name="settings"/> must pass <see cref="RoomServerSettings.Problem"/>.</summary>
    /// <param name="clock">The time every limit, time to live and match of the server is counted in; the real clock when null.</param>
    public RoomServer(RoomServerSettings settings, Action<string>? log = null, IClock? clock = null)
    {
        this.clock = clock ?? SystemClock.Instance;
        if (settings.Problem() is { } problem) throw new ArgumentException("Room server settings: " + problem, nameof(settings));
        this.settings = settings;
        this.log = log ?? (_ => { });
        transportLog = TransportLog.Attach(this.log);
        foreach (var key in settings.Applications) applications[key] = new ServerApplication(key);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnNetworkReceive;
        manager = new NetManager(listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            DisconnectTimeout = settings.DisconnectTimeoutMs,
            // A reliable message may not grow past a few fragments; our own 4 KB check follows reassembly.
            MaxFragmentsCount = 8,
            // Unconnected datagrams and broadcasts carry only the search for servers, and only when it is answered.
            UnconnectedMessagesEnabled = settings.AnswerDiscovery,
            BroadcastReceiveEnabled = settings.AnswerDiscovery,
            ReuseAddress = false,
        };
        if (settings.AnswerDiscovery)
        {
            discovery = new DiscoveryResponder(settings.ServerName, Load, () => manager.LocalPort, clock: this.clock);
            discovery.Attach(manager, listener);
        }
    }

    /// <summary>What the search for servers is told about an application: its rooms and players, or null when it is not served.</summary>
    private (int Rooms, int Players)? Load(ApplicationKey key) =>
        applications.TryGetValue(key, out var app) ? (app.Rooms.Count, app.Connections.Count) : null;

    /// <summary>Answers the search for servers on the local network; null when the settings turn that off.</summary>
    internal DiscoveryResponder? Discovery => discovery;
    private readonly DiscoveryResponder? discovery;

    /// <summary>The UDP port listened on (the chosen one when the settings asked for 0).</summary>
    public int Port => manager.LocalPort;

    public bool IsRunning => running;

    /// <summary>Rooms open across all applications (read from any thread).</summary>
    public int RoomCount => Volatile.Read(ref roomCount);

    /// <summary>Connected clients across all applications (read from any thread).</summary>
    public int ConnectionCount => Volatile.Read(ref connectionCount);

    /// <summary>Connections in the lobbies of all applications (read from any thread, as an estimate).</summary>
    internal int LobbyMemberCount => applications.Values.Sum(a => a.LobbyMembers.Count);

    /// <summary>Messages refused as malformed, oversized or over the rate since start.</summary>
    public int RejectedMessages => Volatile.Read(ref rejectedMessages);
    private int rejectedMessages;

    /// <summary>
    /// Binds the socket and starts the loop thread. False if the address or port cannot be bound, with
    /// one log line saying why unless <paramref name="reportBindFailure"/> is false (the caller says it).
    /// Without <paramref name="ownThread"/> no thread starts: the caller runs the loop by calling
    /// <see cref="Turn"/>, on one thread, as a host that steps its clock does.
    /// </summary>
    public bool Start(bool reportBindFailure = true, bool ownThread = true)
    {
        if (!IPAddress.TryParse(settings.BindAddress, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
        {
            log($"Room server: bind address \"{settings.BindAddress}\" is not an IPv4 address.");
            return false;
        }
        if (!BindFailureCapture.Run(() => manager.StartInManualMode(address, IPAddress.IPv6Any, settings.Port), out string? reason))
        {
            if (reportBindFailure) log($"Room server: could not listen on {settings.BindAddress}:{settings.Port}" + (reason is null ? "." : $" ({reason})."));
            return false;
        }
        TransportLog.RoutePort(manager.LocalPort, transportLog);
        OpenDirectory();
        running = true;
        lastTurn = Now;
        if (ownThread)
        {
            thread = new Thread(Loop) { IsBackground = true, Name = "Room server" };
            thread.Start();
        }
        log($"Room server listening on {settings.BindAddress}:{Port} for {string.Join(", ", settings.Applications)}.");
        if (discovery is not null) log($"Answering the search for servers on the local network as \"{discovery.Name}\".");
        return true;
    }

    /// <summary>Stops the loop, says goodbye to every client and closes the socket.</summary>
    public void Stop()
    {
        if (!running && thread is null)
        {
            transportLog.Dispose();
            return;
        }
        running = false;
        if (thread is null) FinishLoop(); // the loop thread finishes by itself
        thread?.Join();
        thread = null;
        LeaveDirectory();
        manager.DisconnectAll();
        manager.Stop();
        transportLog.Dispose();
        log("Room server stopped.");
    }

    public void Dispose() => Stop();

    /// <summary>Stops as a crashed server would: no goodbye to the clients, and the directory entry left to expire.</summary>
    internal void VanishForTest()
    {
        running = false;
        thread?.Join();
        thread = null;
        directory?.Dispose();
        directory = null;
        manager.Stop(false);
        transportLog.Dispose();
    }

    private double Now => clock.Now;

    /// <summary>Milliseconds the next loop turn sleeps before it runs, once; a test's way to stall the server as a paused host would.</summary>
    internal int StallNextTurnMs { get; set; }

    private double lastTurn;

    /// <summary>Milliseconds counted toward the transport's timers since it last ran.</summary>
    private double transportMs;

    private void Loop()
    {
        using var scope = TransportLog.Scope(transportLog);
        while (running)
        {
            if (StallNextTurnMs > 0)
            {
                int stall = StallNextTurnMs;
                StallNextTurnMs = 0;
                SystemClock.Pause(stall);
            }
            Turn();
            SystemClock.Pause(1);
        }
        FinishLoop();
    }

    /// <summary>
    /// One turn of the server's loop at the clock's time: what arrived, the timers of rooms, matches
    /// and lobbies, what is to be sent, and the transport's own timers. The loop thread runs it; a
    /// server started without one is run by calling it, from one thread only.
    /// </summary>
    public void Turn()
    {
        if (!running) return;
        using var scope = thread is not null ? null : TransportLog.Scope(transportLog);
        try
        {
            // What arrived meanwhile first: a peer heard from during a stall is not silent.
            manager.PollEvents();
            double now = Now;
            double turnMs = (now - lastTurn) * 1000;
            lastTurn = now;
            if (now - lastHousekeeping >= 0.05)
            {
                lastHousekeeping = now;
                ExpireInactive(now);
                StepMatches(now);
                StepCoop(now);
                FlushLogSummaries();
            }
            StepDirectory(now);
            FlushLobbies(now);
            SendListingPages(now);
            transportMs += CountedTurnMs(turnMs);
            // The transport sends what it holds, acknowledgements included, when a turn handed it
            // messages or every TransportIntervalMs: an acknowledgement mostly rides with the next
            // messages to its peer instead of taking a datagram of its own, and a turn with nothing
            // to send walks no peers.
            if (FlushSends(now, force: false) || transportMs >= TransportIntervalMs) UpdateTransport();

        }
        catch (Exception e)
        {
            // Handlers guard themselves; this is the last line that keeps the loop alive.
            log($"Room server loop error: {e}");
        }
    }

    private void FinishLoop()
    {
        FlushSends(Now, force: true);
        UpdateTransport();
    }

    /// <summary>Runs the transport's timers over the time counted since it last ran, and sends what it holds.</summary>
    private void UpdateTransport()
    {
        manager.ManualUpdate((float)transportMs);
        transportMs = 0;
    }

    /// <summary>How much of a loop turn counts toward the transport's timers: all of a normal turn, <see cref="MaxCountedTurnMs"/> of a stall.</summary>
    private double CountedTurnMs(double turnMs)
    {
        if (turnMs <= MaxCountedTurnMs) return turnMs;
        if (turnMs >= ReportedStallMs) log($"Room server loop stalled for {turnMs / 1000:0.0} s; its peers get that time back before any is judged silent.");
        return MaxCountedTurnMs;
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        try
        {
            if (connections.Count >= settings.MaxConnections)
            {
                Reject(request, "The server is full.");
                return;
            }
            var from = request.RemoteEndPoint.Address;
            if (connectionsPerAddress.GetValueOrDefault(from) >= settings.MaxConnectionsPerAddress)
            {
                Reject(request, $"Too many connections from {from}.");
                return;
            }
            var data = request.Data;
            if (data.AvailableBytes > ConnectRequest.MaxBytes) { Reject(request, "Malformed connection request."); return; }
            reader.Reset(data.RawData, data.Position, data.AvailableBytes);
            var asked = ConnectRequest.Read(reader);
            if (asked.Protocol != ProtocolVersion.Current)
            {
                Reject(request, $"Protocol version {asked.Protocol} is not served (server speaks {ProtocolVersion.Current}).");
                return;
            }
            var key = new ApplicationKey(asked.AppId, asked.AppVersion);
            if (!applications.ContainsKey(key))
            {
                Reject(request, $"Application {key} is not served here.");
                return;
            }
            var peer = request.Accept();
            var app = applications[key];
            var conn = new ClientConnection(peer, app, NewUserId(), asked.NickName, settings);
            connections[peer.Id] = conn;
            SizePacketPool();
            connectionsPerAddress[conn.Address] = connectionsPerAddress.GetValueOrDefault(conn.Address) + 1;
            app.Connections.Add(conn);
            app.StatsDirty = true;
            Volatile.Write(ref connectionCount, connections.Count);
            // The transport reports the new peer from inside the accept, before it is known here: welcome it now.
            Welcome(conn);
        }
        catch (WireFormatException)
        {
            Reject(request, "Malformed connection request.");
        }
    }

    private void Reject(ConnectionRequest request, string reason)
    {
        Events.Write($"Refused a connection from {request.RemoteEndPoint}: {reason}");
        request.Reject(CloseReason.Encode(reason));
    }

    private void Welcome(ClientConnection conn)
    {
        Events.Write($"Connected: {conn}");
        Send(conn, Message(new WelcomeMessage(conn.UserId, conn.NickName, conn.App.TotalRooms, conn.App.TotalPlayers)));
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!connections.TryGetValue(peer.Id, out var conn) || conn.Peer != peer) return;
        Events.Write($"Disconnected: {conn} ({info.Reason})");
        Forget(conn);
    }

    /// <summary>Removes a connection from every place that knows it; a vanished player becomes inactive as its room allows.</summary>
    private void Forget(ClientConnection conn)
    {
        if (conn.Closed && !connections.ContainsKey(conn.Peer.Id)) return;
        conn.Closed = true;
        if (conn.Room is { } room && conn.Actor is { } actor) RemoveFromRoom(conn, room, actor, becomeInactive: true, notifySelf: false);
        LeaveLobby(conn);
        conn.App.Connections.Remove(conn);
        conn.App.StatsDirty = true;
        foreach (var r in conn.CreatedRooms) r.Creator = null;
        conn.CreatedRooms.Clear();
        if (connections.TryGetValue(conn.Peer.Id, out var known) && known == conn)
        {
            connections.Remove(conn.Peer.Id);
            SizePacketPool();
            int left = connectionsPerAddress.GetValueOrDefault(conn.Address) - 1;
            if (left > 0) connectionsPerAddress[conn.Address] = left;
            else connectionsPerAddress.Remove(conn.Address);
        }
        Volatile.Write(ref connectionCount, connections.Count);
    }

    private void SizePacketPool() => manager.PacketPoolSize = Math.Max(MinPooledPackets, connections.Count * PooledPacketsPerConnection);

    /// <summary>Closes a connection that broke a rule; the server and the other rooms carry on.</summary>
    private void Kick(ClientConnection conn, string reason)
    {
        if (conn.Closed) return;
        Interlocked.Increment(ref rejectedMessages);
        Events.Write($"Closing {conn}: {reason}");
        var bytes = CloseReason.Encode(reason);
        Forget(conn);
        manager.DisconnectPeer(conn.Peer, bytes);
    }

    private void OnNetworkReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod method)
    {
        if (!connections.TryGetValue(peer.Id, out var conn) || conn.Closed) return;
        int size = packet.AvailableBytes;
        if (size > ProtocolLimits.MaxMessageBytes) { Kick(conn, $"message of {size} bytes is over the limit"); return; }
        if (size == 0) { Kick(conn, "empty message"); return; }
        if (!conn.Limiter.Take(size, Now)) { Kick(conn, "over the message rate"); return; }
        try
        {
            reader.Reset(packet.RawData, packet.Position, size);
            Handle(conn, (MessageType)reader.ReadByte());
        }
        catch (WireFormatException e)
        {
            Kick(conn, "malformed message: " + e.Message);
        }
        catch (Exception e)
        {
            log($"Error handling a message from {conn}: {e}");
            Kick(conn, "message could not be handled");
        }
    }

    /// <summary>Reads a request whole, then handles it: nothing is acted on before the message proved well formed.</summary>
    private void Handle(ClientConnection conn, MessageType type)
    {
        switch (type)
        {
            case MessageType.SetNickName: HandleSetNickName(conn, reader.ReadMessage<SetNickNameRequest>()); break;
            case MessageType.JoinLobby: reader.ReadMessage<JoinLobbyRequest>(); HandleJoinLobby(conn); break;
            case MessageType.LeaveLobby: reader.ReadMessage<LeaveLobbyRequest>(); LeaveLobby(conn); break;
            case MessageType.CreateRoom: HandleCreateRoom(conn, reader.ReadMessage<CreateRoomRequest>()); break;
            case MessageType.JoinRoom: HandleJoinRoom(conn, reader.ReadMessage<JoinRoomRequest>()); break;
            case MessageType.RejoinRoom: HandleRejoinRoom(conn, reader.ReadMessage<RejoinRoomRequest>()); break;
            case MessageType.ClaimSeat: HandleClaimSeat(conn, reader.ReadMessage<ClaimSeatRequest>()); break;
            case MessageType.LeaveRoom: HandleLeaveRoom(conn, reader.ReadMessage<LeaveRoomRequest>()); break;
            case MessageType.SetRoomProperties: HandleSetRoomProperties(conn, reader.ReadMessage<SetRoomPropertiesRequest>()); break;
            case MessageType.SetPlayerProperties: HandleSetPlayerProperties(conn, reader.ReadMessage<SetPlayerPropertiesRequest>()); break;
            case MessageType.RemoteCall: HandleRemoteCall(conn, reader.ReadMessage<RemoteCallRequest>()); break;
            case MessageType.Instantiate: HandleInstantiate(conn, reader.ReadMessage<InstantiateRequest>()); break;
            case MessageType.Destroy: HandleDestroy(conn, reader.ReadMessage<DestroyRequest>()); break;
            case MessageType.Stream: HandleStream(conn, reader.ReadMessage<StreamRequest>()); break;
            default: throw new WireFormatException($"Unknown message type {(byte)type}.");
        }
    }

    private void HandleSetNickName(ClientConnection conn, SetNickNameRequest request)
    {
        conn.NickName = request.NickName;
        if (conn.Actor is { } actor && conn.Room is { } room)
        {
            actor.NickName = request.NickName;
            SendToRoom(room, Message(new NickNameChangedMessage(actor.ActorNumber, request.NickName)), except: conn);
        }
    }

    private string NewUserId()
    {
        Span<byte> bytes = stackalloc byte[8];
        while (true)
        {
            RandomNumberGenerator.Fill(bytes);
            string id = Convert.ToHexString(bytes).ToLowerInvariant();
            bool taken = false;
            foreach (var c in connections.Values)
                if (c.UserId == id) { taken = true; break; }
            if (!taken) return id;
        }
    }

    /// <summary>The server's one writer, holding <paramref name="message"/>: valid until the next message is written.</summary>
    private WireWriter Message<T>(in T message) where T : struct, IWireMessage<T>
    {
        writer.Reset();
        writer.WriteMessage(message);
        return writer;
    }

    private void SendOperationFailed(ClientConnection conn, MessageType request, short code, string message) =>
        Send(conn, Message(new OperationFailedMessage(request, code, message)));
}
