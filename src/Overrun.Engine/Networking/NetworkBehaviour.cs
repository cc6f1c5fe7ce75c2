using System.Collections.Concurrent;
using System.Reflection;
using Overrun.Engine.Core;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.Net.Protocol;

namespace Overrun.Engine.Networking;

/// <summary>
/// Base of networked game components. It finds and caches the nearest <see cref="NetworkView"/>
/// on its object or its parents, and the network module calls its callbacks on the main thread,
/// at frame start, while it is active and enabled. Overrides need not call the base.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private static readonly ConcurrentDictionary<Type, bool> StreamObservers = new();
    private NetworkView? view;

    /// <summary>The nearest network view on this object or its parents; null if there is none.</summary>
    public NetworkView? View
    {
        get
        {
            if (view is null || view.IsDestroyed) view = GetComponentInParent<NetworkView>();
            return view;
        }
    }

    /// <summary>Whether this client controls the object; false without a network view.</summary>
    public bool IsMine => View?.IsMine ?? false;

    public NetworkClientModule Network => Engine.Module<NetworkClientModule>();

    /// <summary>Connected to the server and ready for matchmaking (again after each room left).</summary>
    protected internal virtual void OnConnected() { }

    protected internal virtual void OnDisconnected(DisconnectCause cause, string detail) { }

    protected internal virtual void OnLobbyEntered() { }

    protected internal virtual void OnRoomEntered() { }

    protected internal virtual void OnRoomLeft() { }

    protected internal virtual void OnRoomCreateFailed(short returnCode, string message) { }

    protected internal virtual void OnRoomJoinFailed(short returnCode, string message) { }

    protected internal virtual void OnRoomListChanged(IReadOnlyList<RoomListing> rooms) { }

    protected internal virtual void OnPlayerEntered(NetPlayer player) { }

    protected internal virtual void OnPlayerLeft(NetPlayer player) { }

    protected internal virtual void OnRoomPropertiesChanged(PropertyTable changed) { }

    protected internal virtual void OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changed) { }

    protected internal virtual void OnManagerChanged(NetPlayer newManager) { }

    /// <summary>The server refused a request that has no failure callback of its own (entering the lobby too soon, a property write, a leave).</summary>
    protected internal virtual void OnOperationFailed(MessageType request, short returnCode, string message) { }

    /// <summary>
    /// The per-object stream: on the owner's copy the stream is writing (send the state), on the
    /// other copies it is reading (the owner's latest state, in the order it was written).
    /// </summary>
    protected internal virtual void OnStreamState(NetworkStream stream) { }

    internal bool ObservesStream => StreamObservers.GetOrAdd(GetType(), static t =>
    {
        var m = t.GetMethod(nameof(OnStreamState), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(NetworkStream)]);
        return m is not null && m.DeclaringType != typeof(NetworkBehaviour);
    });
}
