using Overrun.Engine.Core;
using Overrun.Net;

namespace Overrun.Engine.Networking;

/// <summary>
/// Identifies a networked object: its view id, which client owns it, and whether this copy is
/// owned locally. Remote calls for the object go through it. A networked instance gets its id and
/// owner from the network; an object placed in a scene may carry a designer-set id below
/// <see cref="ProtocolLimits.ViewIdsPerActor"/>, and belongs to the room's scene owner (the managing
/// client, unless the server names another).
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>Designer-set for scene objects; assigned for networked instances; 0 for an object that is not networked.</summary>
    public int ViewId;

    private NetworkClientModule? module;
    private readonly List<NetworkBehaviour> observers = new();

    /// <summary>Actor number of the owning client; 0 for scene objects and objects that are not networked.</summary>
    public int OwnerActor { get; internal set; }

    /// <summary>Template the object was created from over the network; null for scene objects.</summary>
    public string? TemplateName { get; internal set; }

    /// <summary>Data given at networked instantiation (empty when none).</summary>
    public object?[] SpawnData { get; internal set; } = [];

    /// <summary>Whether this client controls the object: it created it, or (for a scene object) it is the room's scene owner, or the object is not networked at all.</summary>
    public bool IsMine
    {
        get
        {
            if (ViewId == 0) return true;
            var client = Network.Client;
            if (!client.InRoom) return OwnerActor == 0;
            if (OwnerActor == 0) return client.CurrentRoom!.SceneOwner?.IsLocal ?? false;
            return OwnerActor == client.LocalPlayer.ActorNumber;
        }
    }

    /// <summary>Whether the object was created through the network rather than placed in a scene.</summary>
    public bool IsInstantiated => TemplateName is not null;

    public NetworkClientModule Network => module ??= Engine.Module<NetworkClientModule>();

    /// <summary>
    /// Calls <paramref name="methodName"/> on this object's copies: a method marked
    /// <see cref="RemoteCallableAttribute"/> on one of its components. "All" targets run it here at
    /// once. Outside a room an "all" call still runs here, so offline objects behave as in a room of one.
    /// </summary>
    public void RPC(string methodName, RemoteTarget target, params object?[] args) => Network.SendRemoteCall(this, methodName, target, args);

    protected internal override void OnCreate()
    {
        if (ViewId != 0) Network.RegisterView(this);
    }

    protected internal override void OnDestroy()
    {
        if (ViewId != 0) module?.UnregisterView(this);
    }

    /// <summary>The components that take part in this object's stream, in hierarchy order.</summary>
    internal List<NetworkBehaviour> Observers()
    {
        observers.Clear();
        var all = new List<NetworkBehaviour>();
        SceneObject.GetComponentsInChildren(all, includeInactive: true);
        foreach (var b in all)
            if (b.ObservesStream && b.View == this && b.IsActiveAndEnabled) observers.Add(b);
        return observers;
    }
}
