using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering.Cameras;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.AimStates;
using SinglePlayerAim = Overrun.Game.Scripts.AimStates.AimStateManager;

namespace MultiplayerPhoton;

/// <summary>
/// The aim of a networked character, on its owner's copy only: each look event turns the yaw and
/// pitch at once and moves the level's aim point onto what the screen centre shows; hip fire and
/// aiming switch the level's two cameras and crosshairs, which are looked up by name at start.
/// </summary>
public class AimStateManager : Component
{
    public AimBaseState? currentState;
    public readonly HipFireState Hip = new();
    public readonly AimState Aim = new();
    public SceneObject? mobileUI;
    public float sensitivity = 1;
    public float mobileSensitivity = 6;
    public Transform camFollowPos = null!;
    public float xAxis;
    public float yAxis;
    public Animator animator = null!;
    public Transform? aimPos;
    public float aimSmoothSpeed = 20;
    public LayerMask aimMask;
    public MobileControls mControls = null!;
    public SceneObject? aimCamera;
    public SceneObject? fullCamera;
    public Image? fullCrosshair;
    public Image? aimCrosshair;
    public NetworkView? photonView;
    public Transform camerasLookAt = null!;
    /// <summary>The player's option: moving the mouse up looks down.</summary>
    public bool invertLook;
    /// <summary>The aiming sensitivity and the gamepad stick's dead zone, curve and speed.</summary>
    public LookResponse lookResponse = new();

    public const string AimPosName = "AimPos", MobileUIName = "MobileUI", AimCameraName = "AimCamrig", FullCameraName = "PCCamrig";
    public const string AimCrosshairName = "CrosshairAim", FullCrosshairName = "CrosshairFull";

    private PhysicsWorld physics = null!;
    private Gamepad pad = null!;

    private bool IsMine => photonView?.IsMine ?? false;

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
        photonView = GetComponent<NetworkView>();
        if (!IsMine) return;
        aimPos = Engine.Find(AimPosName)?.Transform;
        SwitchState(Hip);
        mobileUI = Engine.Find(MobileUIName);
        aimCamera = AimAt(Engine.Find(AimCameraName));
        fullCamera = AimAt(Engine.Find(FullCameraName));
        aimCrosshair = Engine.Find(AimCrosshairName)?.GetComponent<Image>();
        fullCrosshair = Engine.Find(FullCrosshairName)?.GetComponent<Image>();
        if (aimCrosshair is not null) aimCrosshair.Enabled = false;
        mControls.PlayerMain.LookAround.Performed += HandleInput;
        if (mobileUI is not null)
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
        }
        // The view starts the way the spawn point faces the character.
        xAxis = Transform.EulerAngles.Y;
        SetCameraLooking(Vector2.Zero);
    }

    protected override void OnUpdate()
    {
        if (!IsMine) return;
        currentState?.UpdateState(this);
        // A stick held still reports no new look value, yet the view must keep turning while it leans:
        // the stick turns by its lean every frame, at its speed in degrees a second.
        Turn(lookResponse.StickDegrees(pad.RightStick, Engine.Time.DeltaTime));
    }

    public void SwitchState(AimBaseState state)
    {
        ToggleCamera(state != Hip);
        currentState = state;
        state.EnterState(this);
    }

    private SceneObject? AimAt(SceneObject? rig)
    {
        if (rig?.GetComponent<VirtualCamera>() is { } camera)
        {
            camera.LookAt = camerasLookAt;
            camera.Follow = camerasLookAt;
        }
        return rig;
    }

    private void ToggleCamera(bool isAiming)
    {
        aimCamera?.SetActive(isAiming);
        fullCamera?.SetActive(!isAiming);
        if (fullCrosshair is not null) fullCrosshair.Enabled = !isAiming;
        if (aimCrosshair is not null) aimCrosshair.Enabled = isAiming;
    }

    private void HandleInput(InputAction.CallbackContext context)
    {
        if (!IsMine) return;
        Vector2 v = context.ReadValue<Vector2>();
        Engine.Log.Info($"TestInput {mControls.PlayerMain.LookAround.Phase}");
        Engine.Log.Info($"value x: {NumberText.General(v.X)} value y: {NumberText.General(v.Y)}");
        float length = v.Length();
        Vector2 n = length > 0.00001f ? v / length : Vector2.Zero;
        Engine.Log.Info($"value x normalized: {NumberText.General(n.X)} value y normalized: {NumberText.General(n.Y)}");
        SetCameraLooking(v);
    }

    private void SetCameraLooking(Vector2 looking) => Turn(looking * sensitivity);

    /// <summary>Turns the view by degrees (less while aiming), then places the aim point and turns the character.</summary>
    private void Turn(Vector2 degrees)
    {
        if (currentState == Aim) degrees *= lookResponse.aimingFactor;
        xAxis += degrees.X;
        yAxis -= invertLook ? -degrees.Y : degrees.Y;
        yAxis = Math.Clamp(yAxis, SinglePlayerAim.MinPitch, SinglePlayerAim.MaxPitch);
        if (aimPos is not null) ScreenCentreAim.Follow(Engine, physics, aimPos, aimMask, aimSmoothSpeed);
        Vector3 follow = camFollowPos.LocalEulerAngles;
        camFollowPos.LocalEulerAngles = new Vector3(yAxis, follow.Y, follow.Z);
        Vector3 body = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(body.X, xAxis, body.Z);
    }
}
