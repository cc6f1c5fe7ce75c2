using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.MovementStates;

namespace MultiplayerPhoton;

/// <summary>
/// A player's character in the online match. Every client has a copy of every character; only the
/// copy its owner's client holds moves it: gravity, the ground move, the move floats, the state
/// machine and the jump, as the single-player character does, with faster-settling move floats and
/// no per-frame log. The other copies stand still here and are placed by the network. The health,
/// team and kill side is in the other part of this class.
/// </summary>
public partial class MovementStateManager : NetworkBehaviour, IMovementStateHost
{
    public MobileControls mControls = null!;
    public float currentMoveSpeed;
    public CharacterMover controller = null!;
    public Vector3 dir;
    public float hInput;
    public float vInput;
    public float walkingSpeed = 3;
    public float walkBackSpeed = 2;
    public float sprintSpeed = 7;
    public float sprintBackSpeed = 5;
    public float crouchSpeed = 2;
    public float crouchingBackSpeed = 1;
    public float gravity = -9.8f;
    public float jumpForce = 1;
    public Vector3 verticalVelocity;
    public Animator animator = null!;
    public float groundYoffset;
    public LayerMask groundMask;
    public Vector3 spherePos;
    public Label? textHealth;
    public float currentHealth = 100;
    public MultiAimConstraint BodyAim = null!;
    public MultiAimConstraint HeadAim = null!;
    public MultiAimConstraint rHandAim = null!;
    public TwoBoneIKConstraint iKConstraint = null!;
    public Rifle rifle = null!;
    public SceneObject playerHead = null!;
    public SceneObject playerBody = null!;
    public Material awayUniform = null!;
    public Image? bloodEffect;
    public MyStats? myStats;
    public PlayersSpawner? spawner;
    public int myTeam = 1;
    public MovementBaseState? currentState;
    public readonly IdleState Idle = new();
    public readonly WalkState Walk = new();
    public readonly CrouchState Crouch = new();
    public readonly RunState Run = new();

    /// <summary>The match scene; a character made anywhere else removes itself from the room.</summary>
    public const string MatchSceneName = "LevelMultiplayer";
    private const float MoveFloatDamping = 0.01f;

    /// <summary>Metres below the ground under which a soldier has fallen out of the town.</summary>
    public const float FallLimit = -5f;

    private PhysicsWorld physics = null!;

    protected override void OnCreate()
    {
        physics = Engine.Module<PhysicsWorld>();
        if (Engine.Scenes.Active.Name != MatchSceneName)
        {
            // Only the owner can remove a character from every client; another copy goes here alone.
            if (IsMine) Network.Destroy(SceneObject);
            else SceneObject.Destroy();
        }
        mControls = new MobileControls(Engine);
    }

    protected override void OnEnable() => mControls.Enable();

    protected override void OnDisable() => mControls.Disable();

    protected override void OnDestroy() => mControls.Dispose();

    protected override void OnStart() => StartOwnCopy();

    protected override void OnUpdate()
    {
        if (!IsMine || currentState is null) return;
        // Fallen out of the town (through a gap in the ground, say): back to a free spot of its team.
        if (Transform.Position.Y < FallLimit && spawner is not null && spawner.PlaceBack(this))
        {
            verticalVelocity = Vector3.Zero;
            return;
        }
        GroundMotion.Frame(this, MoveFloatDamping);
    }

    /// <summary>The periodic stream of this component: nothing is written or read; the character's sync component carries its state.</summary>
    protected override void OnStreamState(NetworkStream stream) { }

    public void SwitchState(MovementBaseState state)
    {
        currentState = state;
        state.EnterState(this);
    }

    internal bool IsGrounded()
    {
        spherePos = GroundMotion.CheckPoint(Transform, groundYoffset);
        return GroundMotion.IsGrounded(physics, spherePos, controller, groundMask);
    }

    /// <summary>Jump animation event at take-off.</summary>
    public void StartJumpAnimation() => verticalVelocity.Y = GroundMotion.TakeOffSpeed(jumpForce, gravity);

    /// <summary>Jump animation event at the end of the jump.</summary>
    public void EndJumpAnimation() => animator.SetBool("IsJumping", false);

    CharacterMover IMovementStateHost.Controller => controller;
    MobileControls.PlayerMainActions IMovementStateHost.Input => mControls.PlayerMain;
    Animator IMovementStateHost.Animator => animator;
    Vector3 IMovementStateHost.Direction => dir;
    float IMovementStateHost.VerticalInput => vInput;
    bool IMovementStateHost.IsRifleReloading => rifle.IsReloading;
    MovementSpeeds IMovementStateHost.Speeds => new(walkingSpeed, walkBackSpeed, sprintSpeed, sprintBackSpeed, crouchSpeed, crouchingBackSpeed);
    float IMovementStateHost.CurrentMoveSpeed { get => currentMoveSpeed; set => currentMoveSpeed = value; }
    float IMovementStateHost.Gravity => gravity;
    ref Vector3 IMovementStateHost.VerticalVelocity => ref verticalVelocity;
    MultiAimConstraint IMovementStateHost.HeadAim => HeadAim;
    MultiAimConstraint IMovementStateHost.BodyAim => BodyAim;
    MultiAimConstraint IMovementStateHost.RightHandAim => rHandAim;
    TwoBoneIKConstraint IMovementStateHost.Grip => iKConstraint;
    bool IMovementStateHost.CheckGround() => IsGrounded();
    void IMovementStateHost.SetMoveInput(float h, float v, Vector3 direction) => (hInput, vInput, dir) = (h, v, direction);
    void IMovementStateHost.UpdateState() => currentState?.UpdateState(this);
    void IMovementStateHost.SwitchTo(MovementKind kind) => SwitchState(GroundMotion.StateFor<MovementBaseState>(kind, Idle, Walk, Crouch, Run));
}
