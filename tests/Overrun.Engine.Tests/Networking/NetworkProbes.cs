/*
 * Components that networking tests put on scene objects to turn events into something a test can
 * compare. Shootable is the target of remote calls and CallbackProbe the listener for module
 * callbacks; both append a string per event, in the order run, so an assertion on the list checks
 * order and count together. SelfDestroyer keeps no record and acts from its creation hook.
 */
using System.Numerics;
using Overrun.Engine.Networking;
using Overrun.Net;
using Overrun.Net.Client;

namespace Overrun.Engine.Tests.Networking;

/// <summary>A networked component with remote-callable methods that records what ran.</summary>
internal sealed class Shootable : NetworkBehaviour
{
    public List<string> Ran = new();
    public float Health = 100f;

    [RemoteCallable]
    public void InflictDamage(float damage, int teamCode, string? shooterID, RemoteCallInfo info)
    {
        Health -= damage;
        Ran.Add($"damage {damage} {teamCode} {shooterID} from {info.SenderActor}");
    }

    /// <summary>
    /// The attribute, not the accessibility, lets a call in: this private method runs remotely
    /// while the public Secret is refused. With no RemoteCallInfo parameter, it reads the sender
    /// from CurrentRemoteCall, which must be set while it runs.
    /// </summary>
    [RemoteCallable]
    private void AssignTeam() => Ran.Add("team by " + Network.CurrentRemoteCall!.SenderActor);

    [RemoteCallable]
    public void Teleport(Vector3 to) => Transform.Position = to;

    public void Secret() => Ran.Add("secret");
}

/// <summary>Records the network callbacks a scene's component receives, and can react to them.</summary>
internal sealed class CallbackProbe : NetworkBehaviour
{
    public string Label = "";
    public List<string> Seen = new();
    public Action<CallbackProbe>? OnJoined;
    public Action<CallbackProbe>? OnLeft;

    protected internal override void OnConnected() => Seen.Add("connected");
    protected internal override void OnLobbyEntered() => Seen.Add("lobby");
    protected internal override void OnRoomEntered()
    {
        // Recorded before the handler runs, so the entry exists even when the handler loads
        // another scene.
        Seen.Add("joined");
        OnJoined?.Invoke(this);
    }
    protected internal override void OnRoomLeft()
    {
        Seen.Add("left");
        OnLeft?.Invoke(this);
    }
    protected internal override void OnRoomJoinFailed(short returnCode, string message) => Seen.Add($"join failed {returnCode}");
    protected internal override void OnRoomPropertiesChanged(PropertyTable changed) => Seen.Add("room props " + changed);
    protected internal override void OnPlayerEntered(NetPlayer player) => Seen.Add("entered " + player.NickName);
    protected internal override void OnManagerChanged(NetPlayer newManager) => Seen.Add("manager " + newManager.NickName);
}

/// <summary>Asks for its own object's network destruction at creation, as a character made outside its level does.</summary>
internal sealed class SelfDestroyer : NetworkBehaviour
{
    protected internal override void OnCreate() => Network.Destroy(SceneObject);
}
