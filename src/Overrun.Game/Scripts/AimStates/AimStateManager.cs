using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;

namespace Overrun.Game.Scripts.AimStates;

/// <summary>
/// Turns look input into the character's yaw and the camera's pitch, keeps the aim point on what
/// the screen centre looks at, and toggles hip fire and aiming with their cameras and crosshairs.
/// </summary>
public class AimStateManager : Component
{
    public AimBaseState currentState = null!;
    public readonly HipFireState Hip = new();
    public readonly AimState Aim = new();
    public SceneObject mobileUI = null!;
    public float sensitivity = 1;
    public float mobileSensitivity = 6;
    public Transform camFollowPos = null!;
    public float xAxis;
    public float yAxis;
    public Animator animator = null!;
    public Transform aimPos = null!;
    public float aimSmoothSpeed = 20;
    public LayerMask aimMask;
    public MobileControls mControls = null!;
    public SceneObject AimCamera = null!;
    public SceneObject FullCamera = null!;
    public SceneObject FullCrosshair = null!;
    public SceneObject AimCrosshair = null!;
    /// <summary>The player's option: moving the mouse up looks down.</summary>
    public bool invertLook;
    /// <summary>The aiming sensitivity and the gamepad stick's dead zone, curve and speed.</summary>
    public LookResponse lookResponse = new();

    public const float MinPitch = -20;
    public const float MaxPitch = 80;

    private PhysicsWorld physics = null!;
    private Gamepad pad = null!;

    protected override void OnCreate()
    {
        mControls = new MobileControls(Engine);
        mControls.SeparateStickLook();
        physics = Engine.Module<PhysicsWorld>();
        pad = Engine.Module<InputDevices>().Gamepad;
    }

    protected override void OnEnable() => mControls.Enable();

    protected override void OnDisable() => mControls.Disable();

    protected override void OnDestroy() => mControls.Dispose();

    protected override void OnStart()
    {
        if (Engine.Platform.IsMobile)
        {
            sensitivity = mobileSensitivity;
            mobileUI.SetActive(true);
        }
        else
        {
            // On the desktop the touch controls show only when the game was started with them.
            mobileUI.SetActive(Engine.Platform.TouchControls);
        }
        SwitchState(Hip);
    }

    protected override void OnUpdate()
    {
        Vector2 look = mControls.PlayerMain.LookAround.ReadValue<Vector2>() * sensitivity
            + lookResponse.StickDegrees(pad.RightStick, Engine.Time.DeltaTime);
        if (currentState == Aim) look *= lookResponse.aimingFactor;
        xAxis += look.X;
        yAxis -= invertLook ? -look.Y : look.Y;
        yAxis = Math.Clamp(yAxis, MinPitch, MaxPitch);
        ScreenCentreAim.Follow(Engine, physics, aimPos, aimMask, aimSmoothSpeed);
        currentState.UpdateState(this);
    }

    protected override void OnAfterUpdate()
    {
        Vector3 follow = camFollowPos.LocalEulerAngles;
        camFollowPos.LocalEulerAngles = new Vector3(yAxis, follow.Y, follow.Z);
        Vector3 body = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(body.X, xAxis, body.Z);
    }

    public void SwitchState(AimBaseState state)
    {
        ToggleCamera(state != Hip);
        currentState = state;
        state.EnterState(this);
    }

    private void ToggleCamera(bool isAiming)
    {
        AimCamera.SetActive(isAiming);
        FullCamera.SetActive(!isAiming);
        FullCrosshair.SetActive(!isAiming);
        AimCrosshair.SetActive(isAiming);
    }
}
