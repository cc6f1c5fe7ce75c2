namespace MultiplayerPhoton;

/// <summary>
/// The recoil of a networked character's rifle: the single-player one, with the level's hip-fire
/// crosshair looked up by name. Every copy springs back every frame, so a copy that never fires
/// holds the shared crosshair at its rest scale.
/// </summary>
public class WeaponRecoil : Overrun.Game.Scripts.WeaponRecoil
{
    protected override void OnStart()
    {
        crosshair = Engine.Find(AimStateManager.FullCrosshairName)?.Transform;
        base.OnStart();
    }
}
