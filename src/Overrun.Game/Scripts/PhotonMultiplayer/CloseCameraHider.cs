using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;

namespace MultiplayerPhoton;

/// <summary>
/// Hides the local player's own soldier, rifle and scope included, while a wall has pulled the
/// camera in so close to his head that the view would be inside it; he shows again once the camera
/// has room. Other players' soldiers are never hidden.
/// </summary>
public class CloseCameraHider : Component
{
    /// <summary>Metres from the camera to the head under which the soldier is hidden.</summary>
    public float hideWithin = 0.9f;
    public float headHeight = 1.6f;

    private readonly List<MeshRenderer> renderers = new();
    private NetworkView? view;

    /// <summary>Whether the soldier is hidden now.</summary>
    public bool IsHidden { get; private set; }

    protected override void OnStart()
    {
        view = GetComponent<NetworkView>();
        SceneObject.GetComponentsInChildren(renderers);
    }

    protected override void OnAfterUpdate()
    {
        if (view is not { IsMine: true } || Camera.Main(Engine) is not { } camera) return;
        var head = Transform.Position + new Vector3(0, headHeight, 0);
        bool hide = Vector3.Distance(camera.Transform.Position, head) < hideWithin;
        if (hide == IsHidden) return;
        IsHidden = hide;
        foreach (var r in renderers) r.Enabled = !hide;
    }
}
