using Overrun.Engine.Networking;

namespace MultiplayerPhoton;

/// <summary>
/// The recoil of a networked character's rifle: the single-player one, with the level's hip-fire
/// crosshair looked up by name. Only the owner's copy drives the crosshair: there is one on the
/// screen, and another player's copy, which never kicks, would hold it at its rest scale.
/// </summary>
public class WeaponRecoil : Overrun.Game.Scripts.WeaponRecoil
{
    protected override void OnStart()
    {
        if (GetComponentInParent<NetworkView>()?.IsMine ?? true) crosshair = Engine.Find(AimStateManager.FullCrosshairName)?.Transform;
        base.OnStart();
    }
}
