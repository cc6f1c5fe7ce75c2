/*
 * Drives one character through the shared movement rules and keeps its health. Each update hands
 * the object to GroundMotion.Frame, which reads and writes the fields below through the explicit
 * IMovementStateHost members and then runs the current state, which may switch to another. A
 * grounded jump press only sets IsJumping; the upward speed comes when the animation calls
 * StartJumpAnimation, and the next gravity step uses it. Health runs apart from movement, through
 * InflictDamage and FullHealth.
 */
using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;
using Overrun.Engine.UI;
using Overrun.Game.Scripts.MovementStates.States;

namespace Overrun.Game.Scripts.MovementStates;

/// <summary>
/// Moves the single-player character: gravity, the ground move in the direction of the move input
/// at the current state's speed, the move floats for the animation, the state machine, and the
/// jump, whose take-off and landing come from the jump animation's events. Also keeps the player's
/// health with its label and the blood overlay.
/// </summary>
public class MovementStateManager : Component, IMovementStateHost
{
    public MobileControls mControls = null!;
    /// <summary>
    /// Written by the states after the frame's ground move, so a change acts one frame late: on
    /// going from walk to run, the first frame in Run still moves at 3, and the next at 7. Idle
    /// leaves it unchanged.
    /// </summary>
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
    /// <summary>
    /// Must be negative while jumpForce is positive, or the take-off square root has no real
    /// result. The defaults give √(1 · −2 · −9.8) ≈ 4.43.
    /// </summary>
    public float gravity = -9.8f;
    public float jumpForce = 1;
    public Vector3 verticalVelocity;
    public Animator animator = null!;
    public float groundYoffset;
    public LayerMask groundMask;
    /// <summary>
    /// Centre of the latest ground check, rewritten by each IsGrounded call.
    /// </summary>
    public Vector3 spherePos;
    public Label textHealth = null!;
    public float currentHealth = FullHealthValue;
    public MultiAimConstraint BodyAim = null!;
    public MultiAimConstraint HeadAim = null!;
    public MultiAimConstraint rHandAim = null!;
    public TwoBoneIKConstraint iKConstraint = null!;
    public Rifle rifle = null!;
    public SceneObject bloodEffect = null!;
    public MovementBaseState currentState = null!;
    public readonly IdleState Idle = new();
    public readonly WalkState Walk = new();
    public readonly CrouchState Crouch = new();
    public readonly RunState Run = new();

    public const float FullHealthValue = 100;
    private const float BloodEffectSeconds = 2;
    private const float MoveFloatDamping = 0.1f;

    private PhysicsWorld physics = null!;
    private readonly RepeatedText magnitudeLine = new("magnitude: ");
    private readonly RepeatedText healthText = new("");
    /// <summary>
    /// Built once in OnCreate and kept, so that the frame call doesn't create a new delegate each
    /// time.
    /// </summary>
    private Action<Vector2> logMagnitude = null!;

    protected override void OnCreate()
    {
        mControls = new MobileControls(Engine);
        physics = Engine.Module<PhysicsWorld>();
        // The single-player frame logs the move input's length every frame.
        logMagnitude = m => Engine.Log.Info(magnitudeLine.With(m.Length()));
    }

    protected override void OnEnable() => mControls.Enable();

    protected override void OnDisable() => mControls.Disable();

    protected override void OnDestroy() => mControls.Dispose();

    /// <summary>
    /// Entering Idle here gives currentState a value before the first update uses it. Idle's entry
    /// reads the rifle and the aim constraints, so those must already be assigned.
    /// </summary>
    protected override void OnStart()
    {
        animator = GetComponent<Animator>()!;
        Engine.Platform.CursorLock = CursorLockMode.Locked;
        Engine.Platform.CursorVisible = false;
        SwitchState(Idle);
        textHealth.Text = healthText.With(currentHealth);
    }

    protected override void OnUpdate() => GroundMotion.Frame(this, MoveFloatDamping, logMagnitude);

    /// <summary>
    /// The new state is stored before its entry runs. Its first UpdateState comes in the next
    /// frame, while the old state's update still finishes after the switch.
    /// </summary>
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

    /// <summary>A zombie's blow. A blow larger than the remaining health leaves 0; nothing dies in single-player.</summary>
    internal void InflictDamage(float damage)
    {
        // Only a blow strictly larger than the health lands here; 30 damage at 30 health takes the
        // other branch, which also leaves 0 but shows the blood.
        if (currentHealth < damage)
        {
            currentHealth = 0;
        }
        else
        {
            // Dropping the pending hide restarts the two seconds: with hits at 0 s and 1.5 s, the
            // overlay goes at 3.5 s, not 2 s.
            CancelCalls(nameof(DisableBloodEffect));
            bloodEffect.SetActive(true);
            CallLater(nameof(DisableBloodEffect), BloodEffectSeconds);
            currentHealth -= damage;
        }
        textHealth.Text = healthText.With(currentHealth);
    }

    public void FullHealth()
    {
        currentHealth = FullHealthValue;
        textHealth.Text = healthText.With(currentHealth);
    }

    /// <summary>Jump animation event at take-off.</summary>
    public void StartJumpAnimation() => verticalVelocity.Y = GroundMotion.TakeOffSpeed(jumpForce, gravity);

    /// <summary>Jump animation event at the end of the jump.</summary>
    public void EndJumpAnimation() => animator.SetBool("IsJumping", false);

    private void DisableBloodEffect() => bloodEffect.SetActive(false);

    CharacterMover IMovementStateHost.Controller => controller;
    MobileControls.PlayerMainActions IMovementStateHost.Input => mControls.PlayerMain;
    Animator IMovementStateHost.Animator => animator;
    Vector3 IMovementStateHost.Direction => dir;
    float IMovementStateHost.VerticalInput => vInput;
    bool IMovementStateHost.IsRifleReloading => rifle.IsReloading;
    MovementSpeeds IMovementStateHost.Speeds => new(walkingSpeed, walkBackSpeed, sprintSpeed, sprintBackSpeed, crouchSpeed, crouchingBackSpeed);
    float IMovementStateHost.CurrentMoveSpeed { get => currentMoveSpeed; set => currentMoveSpeed = value; }
    float IMovementStateHost.Gravity => gravity;
    /// <summary>
    /// Returned by reference so that the gravity step changes the field itself, not a copy.
    /// </summary>
    ref Vector3 IMovementStateHost.VerticalVelocity => ref verticalVelocity;
    MultiAimConstraint IMovementStateHost.HeadAim => HeadAim;
    MultiAimConstraint IMovementStateHost.BodyAim => BodyAim;
    MultiAimConstraint IMovementStateHost.RightHandAim => rHandAim;
    TwoBoneIKConstraint IMovementStateHost.Grip => iKConstraint;
    bool IMovementStateHost.CheckGround() => IsGrounded();
    void IMovementStateHost.SetMoveInput(float h, float v, Vector3 direction) => (hInput, vInput, dir) = (h, v, direction);
    void IMovementStateHost.UpdateState() => currentState.UpdateState(this);
    /// <summary>
    /// The type argument is spelled out because the four state types differ and give the compiler
    /// no common type to infer.
    /// </summary>
    void IMovementStateHost.SwitchTo(MovementKind kind) => SwitchState(GroundMotion.StateFor<MovementBaseState>(kind, Idle, Walk, Crouch, Run));
}
