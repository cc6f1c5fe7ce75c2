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

    /// <summary>
    /// The connection ended or never came about; also when coming back after a drop gave up
    /// (<see cref="DisconnectCause.RoomGone"/>, <see cref="DisconnectCause.ReconnectTimeout"/>), with the reason in <paramref name="detail"/>.
    /// </summary>
    protected internal virtual void OnDisconnected(DisconnectCause cause, string detail) { }

    /// <summary>
    /// The connection dropped in a room and the client is trying to come back into its place. Until
    /// <see cref="OnReconnected"/> or <see cref="OnDisconnected"/> nothing is sent and no object is the client's own.
    /// </summary>
    protected internal virtual void OnReconnecting(DisconnectCause cause, string detail) { }

    /// <summary>
    /// Back in the same room, place, user id and player properties after a drop. Every networked
    /// object from before is gone here and everywhere (the others' come back as for a player who
    /// just joined); what the client owned, it makes anew now.
    /// </summary>
    protected internal virtual void OnReconnected() { }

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
