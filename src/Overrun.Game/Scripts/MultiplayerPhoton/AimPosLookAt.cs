using Overrun.Engine.Core;
using Overrun.Engine.Networking;

namespace MultiplayerPhoton;

/// <summary>
/// On a child of a networked character: on the owner's copy it follows the level's aim point after
/// every frame, so that the child marks where the owner looks (the rig aims at it). Other copies
/// leave it to the network.
/// </summary>
public class AimPosLookAt : Component
{
    public SceneObject? lookAtRef;
    public NetworkView? photonView;

    protected override void OnStart()
    {
        lookAtRef = Engine.Find(AimStateManager.AimPosName);
        photonView = GetComponentInParent<NetworkView>();
    }

    protected override void OnAfterUpdate()
    {
        if (photonView is { IsMine: true } && lookAtRef is not null) Transform.Position = lookAtRef.Transform.Position;
    }
}
