using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Overrun.Engine.Core;
using Overrun.Net;
using Overrun.Net.Client;

namespace Overrun.Engine.Networking;

/// <summary>
/// The engine's side of the room service. It owns the <see cref="RoomClient"/> for the engine's
/// whole life (across scene loads), works through the client's queue at the start of every frame,
/// turns networked instantiations into template instances, runs remote calls on the components of
/// their objects, streams the state of owned objects, and loads scenes through the client so that
/// callbacks wait while a scene changes.
/// </summary>
public sealed partial class NetworkClientModule : EngineModule
{
    /// <summary>Room property holding the scene of the room's managing client, for automatic scene synchronisation.</summary>
    public const string ScenePropertyKey = ReservedPropertyKeys.Scene;

    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<int, NetworkView> views = new();
    private readonly List<NetworkBehaviour> targets = new();
    private readonly List<(int ViewId, object?[] Values)> streamEntries = new();
    private readonly NetworkStream stream = new();
    private readonly ConcurrentQueue<string> linesFromOtherThreads = new();
    private RoomClient? client;
    private NetworkSettings? settings;
    private NetworkSettings? configured;
    private bool heldForScene;
    private double nextStreamSend;
    private SceneObject? lastInstantiated;

    public RoomClient Client => client ?? throw new InvalidOperationException("The network module is not attached.");

    /// <summary>
    /// The settings the next connection uses: <see cref="ConfiguredSettings"/>, or those pointed at
    /// the server the player chose (<see cref="UseServer"/>). Setting them sets both.
    /// </summary>
    public NetworkSettings Settings
    {
        get => settings ??= ConfiguredSettings;
        set => settings = configured = value;
    }

    /// <summary>The settings as configured: "network.json" in the user's configuration folder, written with <see cref="DefaultSettings"/> on first use.</summary>
    public NetworkSettings ConfiguredSettings => configured ??= NetworkSettings.LoadOrCreate(SettingsPath, Engine.Log.Error, DefaultSettings);

    /// <summary>What a first start writes to the settings file; the built-in defaults when null. Set by the host.</summary>
    public NetworkSettings? DefaultSettings { get; set; }

    /// <summary>Points the next connections at the server at <paramref name="address"/>:<paramref name="port"/>, keeping the rest of <see cref="ConfiguredSettings"/>.</summary>
    public void UseServer(string address, int port) => settings = ConfiguredSettings with { Address = address, Port = port };

    public static string SettingsPath => Path.Combine(UserFolders.Config, NetworkSettings.FileName);

    /// <summary>When on, clients in a room follow the scene that the room's managing client loads through <see cref="LoadScene"/>.</summary>
    public bool SyncSceneWithRoom { get; set; }

    /// <summary>How many times a second owned objects send their stream.</summary>
    public float SendRate { get; set; } = 20f;

    /// <summary>The remote call being run right now, with its sender; null outside one.</summary>
    public RemoteCallInfo? CurrentRemoteCall { get; private set; }

    /// <summary>
    /// Starts a room server inside this process for the given connection settings, logging through
    /// the given callback (from any thread); returns the running server, or null when the port is
    /// taken. Set by a host that ships the server; without it this game never hosts one.
    /// </summary>
    public Func<NetworkSettings, Action<string>, IDisposable?>? EmbeddedServerFactory { get; set; }

    /// <summary>The room server this game started inside itself, if it did.</summary>
    public IDisposable? EmbeddedServer { get; private set; }

    public IReadOnlyDictionary<int, NetworkView> Views => views;

    /// <summary>
    /// Why the last connection ended or failed, until the next one is made; kept here so that a
    /// scene loaded after the loss (a lobby the match fell back to) can still say why.
    /// </summary>
    public (DisconnectCause Cause, string Detail)? LastDisconnect { get; private set; }

    protected override void OnAttached()
    {
        // The client logs on the main thread, but the transport's own messages come from its
        // receive thread: those wait for the next frame, as the embedded server's lines do.
        int mainThread = Environment.CurrentManagedThreadId;
        client = new RoomClient(line =>
        {
            if (Environment.CurrentManagedThreadId == mainThread) Engine.Log.Info(line);
            else linesFromOtherThreads.Enqueue(line);
        });
        client.Connected += () =>
        {
            LastDisconnect = null;
            Broadcast(static b => b.OnConnected());
        };
        client.Disconnected += (cause, detail) =>
        {
            LastDisconnect = (cause, detail);
            Broadcast(b => b.OnDisconnected(cause, detail));
        };
        client.Reconnecting += (cause, detail) => Broadcast(b => b.OnReconnecting(cause, detail));
        client.Reconnected += OnReconnected;
        client.LobbyEntered += () => Broadcast(static b => b.OnLobbyEntered());
        client.RoomEntered += OnRoomJoined;
        client.RoomLeft += () => Broadcast(static b => b.OnRoomLeft());
        client.CreateRoomFailed += (code, message) => Broadcast(b => b.OnRoomCreateFailed(code, message));
        client.JoinRoomFailed += (code, message) => Broadcast(b => b.OnRoomJoinFailed(code, message));
        client.RoomListUpdated += rooms => Broadcast(b => b.OnRoomListChanged(rooms));
        client.PlayerEntered += p => Broadcast(b => b.OnPlayerEntered(p));
        client.PlayerLeft += p => Broadcast(b => b.OnPlayerLeft(p));
        client.RoomPropertiesChanged += OnRoomPropertiesChanged;
        client.PlayerPropertiesChanged += (p, change) => Broadcast(b => b.OnPlayerPropertiesChanged(p, change));
        client.ManagerChanged += p => Broadcast(b => b.OnManagerChanged(p));
        client.OperationFailed += (request, code, message) => Broadcast(b => b.OnOperationFailed(request, code, message));
        client.RemoteCallReceived += OnRemoteCall;
        client.Instantiated += OnInstantiated;
        client.Destroyed += OnDestroyed;
        client.StreamReceived += OnStream;
    }

    protected internal override void OnFrameStart()
    {
        while (linesFromOtherThreads.TryDequeue(out var line)) Engine.Log.Info(line);
        callRefusals?.Flush();
        callsForNothing?.Flush();
        Client.Service();
    }

    protected internal override void OnLateFrame() => SendStreams();

    protected internal override void OnSceneLoaded(Scene scene)
    {
        if (!heldForScene) return;
        heldForScene = false;
        Client.ReleaseDispatch();
    }

    protected internal override void OnShutdown()
    {
        client?.Dispose();
        EmbeddedServer?.Dispose();
        EmbeddedServer = null;
    }

    // ---- Operations the game calls ----

    /// <summary>Connects with <see cref="Settings"/>, which also say how long to try coming back after a drop in a room.</summary>
    public bool Connect()
    {
        var s = Settings;
        Client.ReconnectWindowMs = (int)Math.Round(s.ReconnectSeconds * 1000);
        return Client.Connect(s);
    }

    /// <summary>Whether the connection dropped in a room and the client is trying to come back.</summary>
    public bool IsReconnecting => Client.IsReconnecting;

    /// <summary>Makes a template instantiable over the network by its name.</summary>
    public void RegisterTemplate(Template template) => templates[template.Name] = template;

    public bool IsTemplateRegistered(string name) => templates.ContainsKey(name);

    /// <summary>
    /// Creates a networked instance of the registered template <paramref name="templateName"/>,
    /// owned by this client, here at once and on every other client of the room (later joiners
    /// too). Null (and an error line) outside a room or for an unknown template.
    /// </summary>
    public SceneObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        if (!templates.ContainsKey(templateName))
        {
            Engine.Log.Error($"Cannot instantiate \"{templateName}\" over the network: no template of that name is registered.");
            return null;
        }
        if (!Client.InRoom)
        {
            Engine.Log.Error($"Cannot instantiate \"{templateName}\" over the network outside a room.");
            return null;
        }
        lastInstantiated = null;
        object?[] wire;
        try { wire = NetworkValues.ToWire(data ?? []); Client.Instantiate(templateName, NetworkValues.ToNet(position), NetworkValues.ToNet(rotation), wire); }
        catch (ArgumentException e)
        {
            Engine.Log.Error($"Cannot instantiate \"{templateName}\" over the network: {e.Message}");
            return null;
        }
        var made = lastInstantiated;
        lastInstantiated = null;
        return made;
    }

    /// <summary>
    /// Destroys an object on every client. Only the owner may destroy a networked instance; an
    /// object that is not networked is simply destroyed here.
    /// </summary>
    public bool Destroy(SceneObject obj)
    {
        var view = obj.GetComponent<NetworkView>();
        if (view is null || view.ViewId == 0 || !view.IsInstantiated || !Client.InRoom)
        {
            if (view is { IsInstantiated: true } && Client.InRoom == false) Engine.Log.Info($"\"{obj.Name}\" is destroyed here only: the client is not in a room.");
            obj.Destroy();
            return true;
        }
        if (!Client.OwnsView(view.ViewId))
        {
            Engine.Log.Error($"Cannot destroy \"{obj.Name}\" (view {view.ViewId}) over the network: only its owner, actor {view.OwnerActor}, can.");
            return false;
        }
        if (!Client.Destroy(view.ViewId)) return false;
        obj.Destroy(); // also when the view has not come to life yet (a destroy from inside its own creation)
        return true;
    }

    /// <summary>
    /// Loads a scene at the end of this frame and holds the client's callbacks until it is active,
    /// so that what arrives meanwhile reaches the new scene's components. With automatic scene
    /// synchronisation the room's managing client also tells the room which scene to follow.
    /// </summary>
    public bool LoadScene(string name)
    {
        if (!Engine.Scenes.LoadScene(name)) return false;
        if (!heldForScene)
        {
            heldForScene = true;
            Client.HoldDispatch();
        }
        if (SyncSceneWithRoom && Client.InRoom && (Client.CurrentRoom!.Manager?.IsLocal ?? false) && !Equals(Client.CurrentRoom.Properties[ScenePropertyKey], name))
            Client.SetRoomProperties(new PropertyTable { { ScenePropertyKey, name } });
        return true;
    }

    public NetworkView? FindView(int viewId) => views.TryGetValue(viewId, out var v) && !v.IsDestroyed ? v : null;

    /// <summary>
    /// Starts the room server inside this process when the settings point at this machine and
    /// nothing holds the port there yet, so that one command gives a working online mode. True if
    /// this game now hosts the server.
    /// </summary>
    public bool StartEmbeddedServerIfNeeded()
    {
        if (EmbeddedServer is not null) return true;
        var s = Settings;
        if (!s.IsLoopback || EmbeddedServerFactory is null) return false;
        var server = EmbeddedServerFactory(s, line => linesFromOtherThreads.Enqueue("[room server] " + line));
        if (server is null)
        {
            Engine.Log.Info($"Port {s.Port} on this machine is taken; using the room server that holds it.");
            return false;
        }
        EmbeddedServer = server;
        return true;
    }

    // ---- Views ----

    internal void RegisterView(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var other) && other != view && !other.IsDestroyed)
            Engine.Log.Error($"View id {view.ViewId} of \"{view.SceneObject.Name}\" is already used by \"{other.SceneObject.Name}\".");
        views[view.ViewId] = view;
    }

    internal void UnregisterView(NetworkView view)
    {
        if (views.TryGetValue(view.ViewId, out var known) && known == view) views.Remove(view.ViewId);
    }

    // ---- Callbacks to the game's components ----

    /// <summary>Calls <paramref name="call"/> on every active and enabled networked component of the active and persistent scenes.</summary>
    private void Broadcast(Action<NetworkBehaviour> call)
    {
        targets.Clear();
        Collect(Engine.Scenes.Active);
        Collect(Engine.Scenes.Persistent);
        var snapshot = targets.ToArray();
        foreach (var b in snapshot)
        {
            if (!b.IsActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Engine.ReportException(b, e); }
        }
    }

    private void Collect(Scene scene)
    {
        foreach (var obj in scene.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var c in obj.Components)
                if (c is NetworkBehaviour b && b.IsActiveAndEnabled) targets.Add(b);
        }
    }

    private void OnRoomJoined()
    {
        var room = Client.CurrentRoom!;
        if (SyncSceneWithRoom && !(room.Manager?.IsLocal ?? false) && room.Properties[ScenePropertyKey] is string scene && scene != Engine.Scenes.Active.Name)
            LoadScene(scene);
        Broadcast(static b => b.OnRoomEntered());
    }

    /// <summary>
    /// Back in the room after a drop: every networked object from before goes (the server removed
    /// this client's own everywhere, and replays the others' as to a player who just joined), then
    /// the game hears it and makes its own objects anew.
    /// </summary>
    private void OnReconnected()
    {
        foreach (var view in views.Values.Where(v => v.IsInstantiated && !v.IsDestroyed).ToList())
            view.SceneObject.DestroyNow();
        Broadcast(static b => b.OnReconnected());
    }

    private void OnRoomPropertiesChanged(PropertyTable change)
    {
        if (SyncSceneWithRoom && change[ScenePropertyKey] is string scene && !(Client.CurrentRoom?.Manager?.IsLocal ?? true) && scene != Engine.Scenes.Active.Name)
            LoadScene(scene);
        Broadcast(b => b.OnRoomPropertiesChanged(change));
    }
}
