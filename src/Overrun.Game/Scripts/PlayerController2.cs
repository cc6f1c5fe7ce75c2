/*
 * Drives a character with two mover calls per frame: first the fall or rise held in
 * verticalVelocity, then camera-relative travel from MovePlayer. The jump button is checked last
 * and only sets an animator flag through Jump; the upward speed comes from StartJumpAnimation, and
 * EndJumpAnimation clears the flag. The ground ray gates the fall reset, sprinting and jumping.
 */
using System.Numerics;
using Overrun.Engine.Animation;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Physics;

namespace Overrun.Game.Scripts;

/// <summary>
/// The smaller stand-alone controller: reads the engine's named axes and buttons, turns toward the
/// direction of travel only while there is input, walks or sprints and jumps; grounding is a short
/// ray under the capsule.
/// </summary>
public class PlayerController2 : Component
{
    public float walkingSpeed = 2;
    public float sprintSpeed = 3.2f;
    public Transform playerCamera = null!;
    public CharacterMover controller = null!;
    public float gravity = -9.8f;
    public float jumpForce = 1;
    public Vector3 verticalVelocity;
    public float turningPeriod;
    /// <summary>
    /// Working state of the SmoothDamp call, carried from frame to frame by ref, not a setting for
    /// how fast to turn.
    /// </summary>
    public float turningSpeed;
    public Animator animator = null!;

    private PhysicsWorld physics = null!;
    private InputSystem input = null!;

    protected override void OnCreate()
    {
        physics = Engine.Module<PhysicsWorld>();
        input = Engine.Module<InputSystem>();
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        // Resets only a falling speed, so a jump's positive speed survives while the ray still
        // reaches the ground; -2 keeps a slight downward push.
        if (IsGrounded() && verticalVelocity.Y < 0) verticalVelocity.Y = -2;
        verticalVelocity.Y += gravity * dt;
        controller.Move(verticalVelocity * dt);
        MovePlayer();
        if (input.GetButton("Jump") && IsGrounded())
        {
            Engine.Log.Info("space");
            Jump();
        }
    }

    public void Jump() => animator.SetBool("IsJumping", true);

    /// <summary>
    /// Launch speed for a rise of jumpForce units: 1 with gravity -9.8 gives √19.6 ≈ 4.43. Gravity
    /// must be negative, or the root is NaN for a positive jumpForce.
    /// </summary>
    public void StartJumpAnimation() => verticalVelocity.Y = MathF.Sqrt(jumpForce * -2 * gravity);

    public void EndJumpAnimation() => animator.SetBool("IsJumping", false);

    /// <summary>Ground within 0.1 below the capsule: a 0.3 ray down from 0.2 above its bottom.</summary>
    private bool IsGrounded()
    {
        var bounds = controller.Bounds;
        Vector3 c = bounds.Center;
        var origin = new Vector3(c.X, c.Y - bounds.Size.Y / 2 + 0.2f, c.Z);
        return physics.Raycast(origin, -Vector3.UnitY, out _, 0.3f, LayerMask.DefaultRaycastLayers);
    }

    private void MovePlayer()
    {
        Vector3 d = ControllerMath.Direction(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        if (d.Length() < 0.1f)
        {
            animator.SetBool("IsWalking", false);
            return;
        }
        float dt = Engine.Time.DeltaTime;
        float targetAngel = ControllerMath.TargetAngle(d, playerCamera);
        Transform.Rotation = Rotations.FromEuler(0, SmoothDamp.Angle(Transform.EulerAngles.Y, targetAngel, ref turningSpeed, turningPeriod, dt), 0);
        // Travel uses the target angle, not the smoothed one, so movement changes direction at
        // once while the body is still turning.
        Vector3 travel = ControllerMath.Travel(targetAngel);
        // Off the ground, a held Sprint falls through to walking speed.
        if (input.GetButton("Sprint") && IsGrounded())
        {
            controller.Move(travel * sprintSpeed * dt);
            animator.SetBool("IsRunning", true);
        }
        else
        {
            controller.Move(travel * walkingSpeed * dt);
            animator.SetBool("IsWalking", true);
            animator.SetBool("IsRunning", false);
        }
    }
}
