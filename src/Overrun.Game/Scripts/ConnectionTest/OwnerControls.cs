using Overrun.Engine.Core;
using Overrun.Engine.Networking;

namespace Overrun.Game.Scripts.ConnectionTest;

/// <summary>
/// On the copies of a networked character that other clients own, switches off the components
/// that read this machine's input; on the own copy, points the scene's camera pivot at it, switches
/// off the scene objects it does not use and, if asked, locks the cursor for looking around.
/// </summary>
public class OwnerControls : Component
{
    public Component[] ownerOnly = [];
    /// <summary>Scene objects (by name) that the own copy switches off when it starts, such as a camera it does not use.</summary>
    public string[] offForOwner = [];
    public bool lockCursor;

    protected override void OnStart()
    {
        bool mine = GetComponent<NetworkView>()?.IsMine ?? false;
        foreach (var c in ownerOnly) c.Enabled = mine;
        if (!mine) return;
        if (Engine.Find("CameraPivot")?.GetComponent<OrbitPivot>() is { } pivot)
        {
            pivot.target = Transform;
            pivot.yaw = Transform.EulerAngles.Y; // the view starts the way the character faces
        }
        foreach (var name in offForOwner) Engine.Find(name)?.SetActive(false);
        if (lockCursor) Engine.Platform.CursorLock = CursorLockMode.Locked;
    }
}
