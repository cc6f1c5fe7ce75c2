using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Overrun.Net.Protocol;
using Overrun.Net.Protocol.Messages;

namespace Overrun.Net.Client;

/// <summary>
/// The client of the room server. LiteNetLib does its socket work on its own threads; everything
/// the server says is decoded into a queue that <see cref="Service"/> works through on the
/// caller's thread, so state changes and callbacks happen only there, in the server's order.
/// Holding dispatch (<see cref="HoldDispatch"/>) keeps both waiting, for example while a scene loads.
/// Calls and changes that target "all" run on the sender at once, inside the sending operation.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    private readonly Action<string> log;
    private readonly NetManager manager;
    private readonly WireWriter writer = new(512);
    private readonly WireReader reader = new();
    private readonly Queue<Action> pending = new();
    private readonly TransportLog.Attachment transportLog;
    private readonly HashSet<int> ownViews = new();
    private readonly StreamClock streamClock = new();
    private readonly ContactedPeersOnly contactedOnly = new();
    private readonly IClock clock;
    private NetPeer? peer;
    private int nextViewIndex = 1;
    private int holdCount;
    private NetRoom? joiningRoom;
    private string? rejoinRoom;
    private string? rejoinToken;
    private int rejoinActor;
    private int existingPlayersToCome;

    /// <param name="clock">The time reconnecting is counted in; the real clock when null.</param>
    public RoomClient(Action<string>? log = null, IClock? clock = null)
    {
        this.clock = clock ?? SystemClock.Instance;
        this.log = log ?? (_ => { });
        transportLog = TransportLog.Attach(this.log);
        var listener = new EventBasedNetListener();
        listener.PeerConnectedEvent += _ => { };
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnNetworkReceive;
        manager = new NetManager(listener, contactedOnly)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            MaxFragmentsCount = 80,
            EnableStatistics = true,
        };
        LocalPlayer = new NetPlayer(0, "", null, new PropertyTable(), isLocal: true);
    }

    // ---- Callbacks, raised only from Service() (or at once for the sender's own "all" actions) ----

    /// <summary>Connected to the server and ready for matchmaking; raised again after each room is left.</summary>
    public event Action? Connected;
    /// <summary>The connection ended or never came about; also when reconnecting gave up, with the reason.</summary>
    public event Action<DisconnectCause, string>? Disconnected;
    public event Action? LobbyEntered;
    /// <summary>The room has been entered (created or joined); <see cref="CurrentRoom"/> holds it with its players.</summary>
    public event Action? RoomEntered;
    public event Action? RoomLeft;
    public event Action<short, string>? CreateRoomFailed;
    public event Action<short, string>? JoinRoomFailed;
    /// <summary>Changed entries of the lobby's room list (the whole list right after entering the lobby).</summary>
    public event Action<IReadOnlyList<RoomListing>>? RoomListUpdated;
    public event Action<NetPlayer>? PlayerEntered;
    public event Action<NetPlayer>? PlayerLeft;
    /// <summary>The changed room properties (null values are removed keys).</summary>
    public event Action<PropertyTable>? RoomPropertiesChanged;
    public event Action<NetPlayer, PropertyTable>? PlayerPropertiesChanged;
    public event Action<NetPlayer>? ManagerChanged;
    public event Action<RemoteCall>? RemoteCallReceived;
    public event Action<NetInstantiation>? Instantiated;
    /// <summary>A networked object was destroyed: view id, and the actor that did it (0 for the server's clean-up).</summary>
    public event Action<int, int>? Destroyed;
    public event Action<StreamUpdate>? StreamReceived;
    /// <summary>The server refused an operation that has no failure callback of its own: request, code, message.</summary>
    public event Action<MessageType, short, string>? OperationFailed;

    // ---- State ----

    public ClientState State { get; private set; }

    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting or ClientState.Reconnecting);

    /// <summary>Connected and free to create or join a room.</summary>
    public bool IsReady => State == ClientState.Ready;

    public bool InLobby { get; private set; }

    public bool InRoom => State == ClientState.InRoom && CurrentRoom is not null;

    public NetRoom? CurrentRoom { get; private set; }

    /// <summary>The local player: in a room it is that room's entry, outside it keeps the properties that travel into the next room.</summary>
    public NetPlayer LocalPlayer { get; private set; }

    /// <summary>The id the server gave this connection; null before connecting.</summary>
    public string? UserId { get; private set; }

    public string NickName
    {
        get => LocalPlayer.NickName;
        set
        {
            // The server refuses a name with a control character as malformed: a pasted tab or line break goes here.
            value = string.Concat((value ?? "").Where(c => !char.IsControl(c)));
            if (value.Length > ProtocolLimits.MaxNameLength) value = value[..ProtocolLimits.MaxNameLength];
            LocalPlayer.NickName = value;
            if (IsConnected)
            {
                Send(Message(new SetNickNameRequest(value)));
            }
        }
    }

    /// <summary>Rooms in use in this application, as last reported by the server.</summary>
    public int RoomsInUse { get; private set; }

    /// <summary>Clients connected to this application, as last reported by the server.</summary>
    public int PlayersOnline { get; private set; }

    /// <summary>UDP payload bytes this client has sent since it was made, headers of the transport included.</summary>
    public long BytesSent => manager.Statistics.BytesSent;

    /// <summary>UDP payload bytes this client has received since it was made.</summary>
    public long BytesReceived => manager.Statistics.BytesReceived;

    /// <summary>The UDP port of the server this client is connected to (another server's after a hand-over); 0 when not connected.</summary>
    public int ConnectedPort => peer?.Port ?? 0;

    /// <summary>The UDP port of this client's socket; 0 before it first connects.</summary>
    internal int LocalPort => manager.IsRunning ? manager.LocalPort : 0;

    /// <summary>Datagrams dropped because they came from none of the servers this client contacted.</summary>
    internal long DroppedFromStrangers => contactedOnly.Dropped;

    /// <summary>Round trip to the server in milliseconds, as the transport measures it.</summary>
    public int RoundTripTimeMs => peer?.RoundTripTime ?? 0;

    /// <summary>Silence after which the connection counts as lost; set before connecting.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>How long a connection attempt may go unanswered before it fails; set before connecting.</summary>
    public int ConnectTimeoutMs { get; set; } = 5000;

    public bool IsDispatchHeld => holdCount > 0;

    /// <summary>Keeps incoming messages and callbacks waiting until <see cref="ReleaseDispatch"/>; calls nest.</summary>
    public void HoldDispatch() => holdCount++;

    public void ReleaseDispatch()
    {
        if (holdCount > 0) holdCount--;
    }

    /// <summary>Messages decoded but not yet applied (held, or arrived since the last service).</summary>
    public int PendingCount => pending.Count;

    // ---- Operations ----

    /// <summary>Starts connecting; <see cref="Connected"/> or <see cref="Disconnected"/> follows. False if already connected or the address is unknown.</summary>
    public bool Connect(NetworkSettings settings)
    {
        if (State != ClientState.Disconnected) return false;
        lastSettings = settings;
        HandedOverTo = null;
        IPAddress? address = ResolveAddress(settings.Address);
        if (address is null)
        {
            log($"Cannot resolve the server address \"{ServerAddress.Shown(settings.Address)}\".");
            pending.Enqueue(() => Disconnected?.Invoke(DisconnectCause.ConnectFailed, $"Unknown host {ServerAddress.Shown(settings.Address)}"));
            return false;
        }
        manager.DisconnectTimeout = DisconnectTimeoutMs;
        manager.ReconnectDelay = 250;
        manager.MaxConnectAttempts = Math.Max(1, ConnectTimeoutMs / manager.ReconnectDelay);
        if (!manager.IsRunning && !StartSocket())
        {
            pending.Enqueue(() => Disconnected?.Invoke(DisconnectCause.NetworkError, "Could not open a socket."));
            return false;
        }
        serverEndPoint = new IPEndPoint(address, settings.Port);
        contactedOnly.Allow(serverEndPoint);
        peer = manager.Connect(serverEndPoint, ConnectData(settings)) as NetPeer;
        if (peer is null)
        {
            pending.Enqueue(() => Disconnected?.Invoke(DisconnectCause.ConnectFailed, "Could not start the connection."));
            return false;
        }
        State = ClientState.Connecting;
        return true;
    }

    /// <summary>Says goodbye to the server; <see cref="Disconnected"/> with <see cref="DisconnectCause.ClientDisconnect"/> follows.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        var old = peer;
        peer = null;
        // What the old connection still had queued would land on the fresh state; it is moot now.
        pending.Clear();
        ResetToDisconnected();
        old?.Disconnect();
        manager.TriggerUpdate();
        pending.Enqueue(() => Disconnected?.Invoke(DisconnectCause.ClientDisconnect, "Disconnected by the client."));
    }

    public bool JoinLobby()
    {
        if (State != ClientState.Ready) return false;
        Send(Message(new JoinLobbyRequest()));
        return true;
    }

    public bool LeaveLobby()
    {
        if (!InLobby) return false;
        InLobby = false;
        Send(Message(new LeaveLobbyRequest()));
        return true;
    }

    /// <summary>Asks to create and enter a room; <see cref="RoomEntered"/> or <see cref="CreateRoomFailed"/> follows.</summary>
    public bool CreateRoom(string name, RoomOptions? options = null)
    {
        if (State != ClientState.Ready || !IsValidName(name)) return false;
        lastCreateOptions = options ?? new RoomOptions();
        Send(Message(new CreateRoomRequest(name, lastCreateOptions, LocalPlayer.Properties)));
        State = ClientState.Joining;
        return true;
    }

    /// <summary>Asks to enter a room by name; <see cref="RoomEntered"/> or <see cref="JoinRoomFailed"/> follows.</summary>
    public bool JoinRoom(string name)
    {
        if (State != ClientState.Ready || !IsValidName(name)) return false;
        Send(Message(new JoinRoomRequest(name, LocalPlayer.Properties)));
        State = ClientState.Joining;
        return true;
    }

    /// <summary>Whether there is a place in a room this client may try to take back with <see cref="RejoinRoom"/>.</summary>
    public bool CanRejoin => rejoinToken is not null;

    /// <summary>
    /// After a lost connection, takes back this client's inactive place in the last room (same
    /// actor number, user id and objects) while the room's player time to live lasts;
    /// <see cref="RoomEntered"/> or <see cref="JoinRoomFailed"/> follows.
    /// </summary>
    /// <remarks>Without <paramref name="keepObjects"/> the server first removes the place's networked objects and buffered calls, everywhere.</remarks>
    public bool RejoinRoom(bool keepObjects = true)
    {
        if (State != ClientState.Ready || rejoinRoom is null || rejoinToken is null) return false;
        SendRejoin(keepObjects);
        State = ClientState.Joining;
        return true;
    }

    /// <summary>
    /// Leaves the room; with <paramref name="becomeInactive"/> the room keeps the player's place for
    /// its player time to live. While reconnecting it gives the place up instead: the client stops
    /// trying, and <see cref="RoomLeft"/> then <see cref="Disconnected"/> follow.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (State == ClientState.Reconnecting)
        {
            AbandonReconnect();
            return true;
        }
        if (State != ClientState.InRoom) return false;
        Send(Message(new LeaveRoomRequest(becomeInactive)));
        State = ClientState.Leaving;
        return true;
    }

    /// <summary>Changes room properties (null removes a key). With <paramref name="expected"/> the server writes only if those values still hold.</summary>
    public bool SetRoomProperties(PropertyTable change, PropertyTable? expected = null)
    {
        if (!InRoom) return false;
        Send(Message(new SetRoomPropertiesRequest(change, expected)));
        if (!CurrentRoom!.Options.EchoPropertyChanges)
        {
            var copy = change.Clone();
            CurrentRoom.Properties.Merge(copy);
            pending.Enqueue(() => RoomPropertiesChanged?.Invoke(copy));
        }
        return true;
    }

    /// <summary>Changes the local player's properties; outside a room they are kept and travel into the next room.</summary>
    public bool SetPlayerProperties(PropertyTable change)
    {
        var copy = change.Clone();
        if (!InRoom)
        {
            // While a room is entered, left or taken back, the room's copy is about to replace this one.
            if (State is ClientState.Joining or ClientState.Leaving or ClientState.Reconnecting) return false;
            LocalPlayer.Properties.Merge(copy);
            pending.Enqueue(() => PlayerPropertiesChanged?.Invoke(LocalPlayer, copy));
            return true;
        }
        Send(Message(new SetPlayerPropertiesRequest(change)));
        if (!CurrentRoom!.Options.EchoPropertyChanges)
        {
            LocalPlayer.Properties.Merge(copy);
            pending.Enqueue(() => PlayerPropertiesChanged?.Invoke(LocalPlayer, copy));
        }
        return true;
    }

    /// <summary>Sends a remote call on a networked object. For the "all" targets the call is raised here at once before the send.</summary>
    public bool SendRemoteCall(int viewId, string method, RemoteTarget target, params object?[] args)
    {
        if (!InRoom) return false;
        var w = writer;
        w.Reset();
        RemoteCallRequest.Write(w, viewId, method, target, args);
        if (w.Length > ProtocolLimits.MaxMessageBytes) throw new ArgumentException($"Remote call \"{method}\" is {w.Length} bytes, over the limit of {ProtocolLimits.MaxMessageBytes}.");
        Send(w);
        if (target is RemoteTarget.All or RemoteTarget.AllBuffered)
            RemoteCallReceived?.Invoke(new RemoteCall(LocalPlayer.ActorNumber, UserId, LocalPlayer, viewId, method, args));
        return true;
    }

    /// <summary>Creates a networked object owned by this client: raised here at once, then on every other client. Returns its view id, 0 when not in a room.</summary>
    public int Instantiate(string template, NetVector3 position, NetQuaternion rotation, object?[]? data = null)
    {
        if (!InRoom) return 0;
        int viewId = AllocateViewId();
        if (viewId == 0) return 0;
        data ??= [];
        writer.Reset();
        InstantiateRequest.Write(writer, viewId, template, position, rotation, data);
        Send(writer);
        ownViews.Add(viewId);
        Instantiated?.Invoke(new NetInstantiation(LocalPlayer.ActorNumber, viewId, template, position, rotation, data));
        return viewId;
    }

    /// <summary>Destroys a networked object of this client on every client. False if this client does not own it.</summary>
    public bool Destroy(int viewId)
    {
        if (!InRoom || !ownViews.Remove(viewId)) return false;
        Send(Message(new DestroyRequest(viewId)));
        Destroyed?.Invoke(viewId, LocalPlayer.ActorNumber);
        return true;
    }

    /// <summary>Whether this client created the networked object with this view id and it still lives.</summary>
    public bool OwnsView(int viewId) => ownViews.Contains(viewId);

    /// <summary>
    /// Sends the latest state of owned objects, unreliably: a newer update makes an older one moot.
    /// <paramref name="sendTime"/> is the sender's clock in seconds when the states were taken; it
    /// travels in whole milliseconds, so that receivers can play the states back at the pace they were made.
    /// </summary>
    public bool SendStream(IReadOnlyList<(int ViewId, object?[] Values)> entries, double sendTime)
    {
        if (!InRoom || entries.Count == 0) return false;
        short stamp = StreamClock.Stamp(sendTime);
        int at = 0;
        while (at < entries.Count)
        {
            var w = writer;
            w.Reset();
            int countAt = StreamRequest.Begin(w, stamp);
            int n = 0;
            while (at < entries.Count && n < ProtocolLimits.MaxStreamEntries)
            {
                int before = w.Length;
                StreamRequest.WriteEntry(w, entries[at].ViewId, entries[at].Values);
                if (w.Length > ProtocolLimits.MaxUnreliableBytes)
                {
                    if (n == 0) throw new ArgumentException($"The stream of view {entries[at].ViewId} is larger than one datagram.");
                    w.Reset(before);
                    break;
                }
                at++;
                n++;
            }
            StreamRequest.EndEntries(w, countAt, n);
            Send(w, DeliveryMethod.Sequenced);
        }
        return true;
    }

    /// <summary>Receives what arrived and applies it with its callbacks, in order, unless dispatch is held.</summary>
    public void Service()
    {
        if (holdCount > 0) return;
        manager.PollEvents();
        while (pending.Count > 0 && holdCount == 0)
        {
            var next = pending.Dequeue();
            next();
        }
        if (holdCount == 0) StepReconnect();
    }

    /// <summary>Drops the socket without a word to the server, as a crashed or unplugged client would.</summary>
    internal void VanishForTest()
    {
        peer = null;
        manager.Stop(false);
        pending.Clear();
        ResetToDisconnected();
    }

    public void Dispose()
    {
        peer?.Disconnect();
        manager.Stop();
        transportLog.Dispose();
    }

    // ---- Internals ----

    private bool StartSocket()
    {
        using (TransportLog.Scope(transportLog))
            if (!manager.Start()) return false;
        TransportLog.RoutePort(manager.LocalPort, transportLog);
        return true;
    }

    /// <summary>What a connection request carries: the protocol, the application and the nick name.</summary>
    private ReadOnlySpan<byte> ConnectData(NetworkSettings settings)
    {
        writer.Reset();
        new ConnectRequest(ProtocolVersion.Current, settings.AppId, settings.AppVersion, LocalPlayer.NickName).Write(writer);
        return writer.Span;
    }

    /// <summary>
    /// The IPv4 address of a host name or address; null for anything that is not one. An empty name
    /// would resolve to this machine and an overlong one throws, so neither reaches the resolver.
    /// </summary>
    private static IPAddress? ResolveAddress(string? address)
    {
        if (!ServerAddress.IsHostName(address)) return null;
        if (string.Equals(address, "localhost", StringComparison.OrdinalIgnoreCase)) return IPAddress.Loopback;
        if (IPAddress.TryParse(address, out var ip)) return ip.AddressFamily == AddressFamily.InterNetwork ? ip : null;
        try
        {
            return Dns.GetHostAddresses(address!).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return null;
        }
    }

    private static bool IsValidName(string name) => !string.IsNullOrEmpty(name) && name.Length <= ProtocolLimits.MaxNameLength && !name.Any(char.IsControl);

    private int AllocateViewId()
    {
        int baseId = LocalPlayer.ActorNumber * ProtocolLimits.ViewIdsPerActor;
        for (int tries = 1; tries < ProtocolLimits.ViewIdsPerActor; tries++)
        {
            int id = baseId + nextViewIndex;
            nextViewIndex = nextViewIndex % (ProtocolLimits.ViewIdsPerActor - 1) + 1;
            if (!ownViews.Contains(id)) return id;
        }
        log("No free view id left for this client.");
        return 0;
    }

    /// <summary>The client's one writer, holding <paramref name="message"/>: valid until the next message is written.</summary>
    private WireWriter Message<T>(in T message) where T : struct, IWireMessage<T>
    {
        writer.Reset();
        writer.WriteMessage(message);
        return writer;
    }

    private void Send(WireWriter w, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        if (peer is null || peer.ConnectionState != ConnectionState.Connected) return;
        peer.Send(w.Buffer, 0, w.Length, method);
        manager.TriggerUpdate();
    }

    private void ResetToDisconnected()
    {
        AbandonHandOver();
        awaitingRejoin = false;
        State = ClientState.Disconnected;
        InLobby = false;
        CurrentRoom = null;
        joiningRoom = null;
        ownViews.Clear();
        UserId = null;
        LocalPlayer = new NetPlayer(0, LocalPlayer.NickName, null, LocalPlayer.Properties, isLocal: true);
    }
}
