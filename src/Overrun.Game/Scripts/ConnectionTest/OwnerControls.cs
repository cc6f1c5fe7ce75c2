using Overrun.Engine.Core;
using Overrun.Engine.Networking;

namespace Overrun.Game.Scripts.ConnectionTest;

/// <summary>
/// On the copies of a networked character that other clients own, switches off the components
/// that read this machine's input; on the own copy, points the scene's camera pivot at it.
/// </summary>
public class OwnerControls : Component
{
    public Component[] ownerOnly = [];

    protected override void OnStart()
    {
        bool mine = GetComponent<NetworkView>()?.IsMine ?? false;
        foreach (var c in ownerOnly) c.Enabled = mine;
        if (mine && Engine.Find("CameraPivot")?.GetComponent<OrbitPivot>() is { } pivot) pivot.target = Transform;
    }
}
