using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>
/// Stand-alone view toggle: each press of Aim flips the current platform's aim and full cameras and
/// the two overlays. It inverts each object's own activation rather than tracking a state.
/// </summary>
public class CameraSwitch : Component
{
    public SceneObject AimPcCamera = null!;
    public SceneObject AimMobileCamera = null!;
    public SceneObject AimCanvas = null!;
    public SceneObject FullPcCamera = null!;
    public SceneObject FullCanvas = null!;
    public SceneObject FullMobileCamera = null!;
    public MobileControls mControls = null!;

    protected override void OnCreate() => mControls = new MobileControls(Engine);

    protected override void OnEnable() => mControls.Enable();

    protected override void OnDisable() => mControls.Disable();

    protected override void OnDestroy() => mControls.Dispose();

    protected override void OnUpdate()
    {
        if (mControls.PlayerMain.Aim.Triggered) ToggleCamera();
    }

    private void ToggleCamera()
    {
        if (Engine.Platform.IsMobile)
        {
            Flip(AimMobileCamera);
            Flip(FullMobileCamera);
        }
        else
        {
            Flip(AimPcCamera);
            Flip(FullPcCamera);
        }
        Flip(FullCanvas);
        Flip(AimCanvas);
    }

    private static void Flip(SceneObject obj) => obj.SetActive(!obj.ActiveSelf);
}
