/*
 * Drives the character once per frame: OnUpdate places the aim point, tests the ground, turns the
 * body, then applies vertical and horizontal movement as two separate moves. The ground result and
 * verticalVelocity are shared state, so that order matters. A jump has two stages: Jump only
 * starts the animation, and StartJumpAnimation later supplies the upward speed that ApplyGravity
 * uses up. The public Start and End methods for jumping and reloading are entered from outside the
 * frame loop.
 */
using System.Globalization;
using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts;

/// <summary>
/// A self-contained third-person controller: moves relative to the camera's heading, turns smoothly
/// toward the direction of travel, walks or sprints, jumps through animation events, keeps the aim
/// point on the screen centre and switches the rig off around reloads.
/// </summary>
public class PlayerController : Component
{
    public MobileControls mControls = null!;
    public float walkingSpeed = 2;
    public Label textHealth = null!;
    public float sprintSpeed = 3.2f;
    public float maxHealth = 120;
    public float currentHealth;
    public Transform playerCamera = null!;
    public CharacterMover controller = null!;
    /// <summary>
    /// Must stay negative while jumpForce is positive: StartJumpAnimation takes the square root of
    /// their product times -2, which would otherwise be NaN.
    /// </summary>
    public float gravity = -9.8f;
    public float jumpForce = 1;
    public Vector3 verticalVelocity;
    public float groundYoffset;
    public LayerMask groundMask;
    public Vector3 spherePos;
    public float turningPeriod;
    /// <summary>
    /// Working state of the turn, not a setting: SmoothDamp.Angle reads and rewrites it each frame,
    /// so resetting it makes the turn jerk.
    /// </summary>
    public float turningSpeed;
    public Animator animator = null!;
    public bool isGrounded;
    public bool isReloading;
    public RigBuilder rigBuilder = null!;
    public Transform aimPos = null!;
    public float aimSmoothSpeed = 20;
    public LayerMask aimMask;

    private const int ReloadLayer = 1;
    private const int JumpLayer = 2;

    private PhysicsWorld physics = null!;
    private InputSystem input = null!;

    protected override void OnCreate()
    {
        mControls = new MobileControls(Engine);
        physics = Engine.Module<PhysicsWorld>();
        input = Engine.Module<InputSystem>();
    }

    protected override void OnEnable() => mControls.Enable();

    protected override void OnDisable() => mControls.Disable();

    protected override void OnDestroy() => mControls.Dispose();

    protected override void OnStart()
    {
        rigBuilder = GetComponent<RigBuilder>()!;
        currentHealth = maxHealth;
        Engine.Platform.CursorLock = CursorLockMode.Locked;
        Engine.Platform.CursorVisible = false;
        textHealth.Text = NumberText.General(currentHealth);
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        ScreenCentreAim.Follow(Engine, physics, aimPos, aimMask, aimSmoothSpeed);
        isGrounded = IsGrounded();
        // Stops fall speed from building up on the ground while keeping a slight downward push
        // that holds contact. Only negative speeds are replaced, so a jump's upward speed survives
        // while the sphere still touches the ground.
        if (isGrounded && verticalVelocity.Y < 0) verticalVelocity.Y = -2;

        Vector2 m = mControls.PlayerMain.Move.ReadValue<Vector2>();
        animator.SetFloat("vInput", m.Y);
        animator.SetFloat("hInput", m.X);
        Engine.Log.Info(string.Create(CultureInfo.InvariantCulture, $"x {m.X}y {m.Y}"));

        Vector3 d = ControllerMath.Direction(m.X, m.Y);
        float targetAngel = ControllerMath.TargetAngle(d, playerCamera);
        Transform.Rotation = Rotations.FromEuler(0, SmoothDamp.Angle(Transform.EulerAngles.Y, targetAngel, ref turningSpeed, turningPeriod, dt), 0);

        ApplyGravity(dt);
        MovePlayer(d, targetAngel, m);
        if (mControls.PlayerMain.Jump.Triggered && isGrounded) Jump();
    }

    /// <summary>No component calls it; kept for damage sources of the practice scene.</summary>
    internal void InflictDamage(float damage)
    {
        // Health stops at zero: with 10 left, a hit of 15 gives 0, not -5.
        if (currentHealth < damage) currentHealth = 0;
        else currentHealth -= damage;
        textHealth.Text = NumberText.General(currentHealth);
    }

    public void Die() { }

    /// <summary>
    /// Launch speed for a peak about jumpForce units up, from v² = 2gh: with 1 and -9.8 it is
    /// √19.6, about 4.43 units per second.
    /// </summary>
    public void StartJumpAnimation() => verticalVelocity.Y = MathF.Sqrt(jumpForce * -2 * gravity);

    public void EndJumpAnimation()
    {
        animator.SetBool("IsJumping", false);
        animator.SetLayerWeight(JumpLayer, 0);
    }

    public void StartReloadingAnimation()
    {
        // Flips the rig instead of setting it, so start and end calls must alternate; two starts
        // in a row would switch it back on during the reload.
        rigBuilder.Enabled = !rigBuilder.Enabled;
        isReloading = true;
        animator.SetBool("IsReloading", true);
        animator.SetLayerWeight(ReloadLayer, 1);
    }

    public void EndReloadingAnimation()
    {
        rigBuilder.Enabled = !rigBuilder.Enabled;
        isReloading = false;
        animator.SetBool("IsReloading", false);
        animator.SetLayerWeight(ReloadLayer, 0);
    }

    private void StartFireAnimation() => animator.SetBool("IsFiring", true);

    private void EndFireAnimation() => animator.SetBool("IsFiring", false);

    private bool IsGrounded()
    {
        Vector3 p = Transform.Position;
        spherePos = new Vector3(p.X, p.Y - groundYoffset, p.Z);
        // The sphere is 0.05 narrower than the controller, so a wall touching the character's side
        // is not taken for ground.
        return physics.CheckSphere(spherePos, controller.Radius - 0.05f, groundMask);
    }

    private void ApplyGravity(float dt)
    {
        // The time step is applied twice, once to turn acceleration into speed and once to turn
        // speed into distance.
        verticalVelocity.Y += gravity * dt;
        controller.Move(verticalVelocity * dt);
    }

    private void MovePlayer(Vector3 direction, float targetAngel, Vector2 movement)
    {
        // Input shorter than 0.1 counts as standing still. This skips only the horizontal move;
        // turning and gravity have already run this frame.
        if (direction.Length() < 0.1f)
        {
            animator.SetBool("IsWalking", false);
            animator.SetBool("IsRunning", false);
            return;
        }
        Vector3 travel = ControllerMath.Travel(targetAngel);
        // On mobile, pushing the stick past 0.95 of its length stands in for the sprint button. In
        // the air or during a reload the character drops to walking speed.
        bool sprint = (input.GetButton("Sprint") || (Engine.Platform.IsMobile && movement.Length() > 0.95f)) && isGrounded && !isReloading;
        float dt = Engine.Time.DeltaTime;
        if (sprint)
        {
            controller.Move(travel * sprintSpeed * dt);
            animator.SetBool("IsWalking", true);
            animator.SetBool("IsRunning", true);
        }
        else
        {
            // Travel gets only the angle, so a half-tilted stick walks as fast as a full one.
            controller.Move(travel * walkingSpeed * dt);
            animator.SetBool("IsWalking", true);
            animator.SetBool("IsRunning", false);
        }
    }

    private void Jump()
    {
        // Leaves verticalVelocity alone; the layer weight set here stays at 1 until
        // EndJumpAnimation clears it.
        animator.SetBool("IsJumping", true);
        animator.SetLayerWeight(JumpLayer, 1);
    }
}
