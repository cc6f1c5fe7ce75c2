using Overrun.Engine.Networking;

namespace MultiplayerPhoton;

/// <summary>Removes a network-created effect from every client 2 s after its creator's copy started; the other copies schedule nothing.</summary>
public class DestroyEffects : NetworkBehaviour
{
    public const float Lifetime = 2f;

    protected override void OnStart()
    {
        if (GetComponent<NetworkView>() is { ViewId: not 0 } view && view.IsMine) CallLater(nameof(SelfDestruction), Lifetime);
    }

    private void SelfDestruction() => Network.Destroy(SceneObject);
}
