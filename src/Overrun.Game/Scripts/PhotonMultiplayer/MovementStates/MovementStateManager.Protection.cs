using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Net;

namespace MultiplayerPhoton;

/// <summary>
/// Spawn protection: for its first seconds a new soldier takes no damage, so that one who comes
/// in where an opponent waits is not shot down at once. Its player ends it early by firing. The
/// owner tells every copy when it starts and ends ("ShowProtection"), so that the others see it
/// and do not spend shots on it.
/// </summary>
public partial class MovementStateManager
{
    private double protectedUntil = -1;
    private bool shownProtected;

    /// <summary>Whether this soldier takes no damage now: on the owner's copy, until its time runs out or it fires; on the others, as the owner said.</summary>
    public bool IsProtected => IsMine ? Engine.Time.GameTime < protectedUntil : shownProtected;

    /// <summary>Seconds of protection left, on the owner's copy; 0 when none.</summary>
    public float ProtectionLeft => IsMine ? (float)Math.Max(0, protectedUntil - Engine.Time.GameTime) : 0;

    private void StartProtection(float seconds)
    {
        if (seconds <= 0) return;
        protectedUntil = Engine.Time.GameTime + seconds;
        View!.RPC(nameof(ShowProtection), RemoteTarget.All, true);
        CallLater(nameof(EndProtection), seconds);
    }

    /// <summary>Ends the protection now (the player fired, or its time ran out).</summary>
    public void EndProtection()
    {
        if (!IsMine || protectedUntil < 0) return;
        protectedUntil = -1;
        CancelCalls(nameof(EndProtection));
        View!.RPC(nameof(ShowProtection), RemoteTarget.All, false);
    }

    /// <summary>The owner's word that this soldier is protected or not; only the owner may say it.</summary>
    [RemoteCallable]
    private void ShowProtection(bool on, RemoteCallInfo info)
    {
        if (!SentByOwner(info, nameof(ShowProtection))) return;
        shownProtected = on;
    }

    /// <summary>Where the shooter with this user id stands, as this client sees its soldier; null when it has none here.</summary>
    private Vector3? ShooterPosition(string shooterID)
    {
        var client = Network.Client;
        var shooter = MatchNames.ByUserId(client, shooterID);
        if (shooter is null) return null;
        foreach (var o in Engine.Scenes.Active.RootObjects)
            if (!o.IsDestroyed && o.GetComponent<NetworkView>() is { } view && view.OwnerActor == shooter.ActorNumber && o.GetComponent<MovementStateManager>() is not null)
                return o.Transform.Position;
        return null;
    }
}
