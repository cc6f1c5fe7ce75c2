using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;

namespace Overrun.Game.Scripts.MovementStates;

/// <summary>The character managers' gravity, ground check and ground move, shared by the single-player and the networked one.</summary>
public static class GroundMotion
{
    /// <summary>The ground-check sphere's centre: <paramref name="groundYoffset"/> below the origin.</summary>
    public static Vector3 CheckPoint(Transform transform, float groundYoffset)
    {
        Vector3 p = transform.Position;
        return new Vector3(p.X, p.Y - groundYoffset, p.Z);
    }

    /// <summary>Whether the ground mask holds anything within the capsule's radius less 0.05 of <paramref name="spherePos"/>; triggers are ignored.</summary>
    public static bool IsGrounded(PhysicsWorld physics, Vector3 spherePos, CharacterMover controller, LayerMask groundMask) =>
        physics.CheckSphere(spherePos, controller.Radius - 0.05f, groundMask, TriggerQuery.Ignore);

    /// <summary>
    /// One frame of a character's movement, in this order: gravity, the ground move along the move
    /// input at the current state's speed, the move floats eased over <paramref name="floatDamping"/>
    /// seconds, the current state's frame, and a jump started when Jump was pressed on the ground
    /// (a fresh check, after this frame's moves). <paramref name="moveRead"/> sees the move input as it is read.
    /// </summary>
    public static void Frame(IMovementStateHost c, float floatDamping, Action<Vector2>? moveRead = null)
    {
        var engine = c.Engine;
        float dt = engine.Time.DeltaTime;
        ApplyGravity(c.Controller, ref c.VerticalVelocity, c.CheckGround(), c.Gravity, dt);
        Vector2 m = c.Input.Move.ReadValue<Vector2>();
        moveRead?.Invoke(m);
        c.SetMoveInput(m.X, m.Y, Move(c.Controller, c.Transform, m.X, m.Y, c.CurrentMoveSpeed, dt));
        c.Animator.SetFloat("vInput", m.Y, floatDamping, dt);
        c.Animator.SetFloat("hInput", m.X, floatDamping, dt);
        c.UpdateState();
        if (c.Input.Jump.Triggered && c.CheckGround())
        {
            engine.Log.Info("Jumping ");
            c.Animator.SetBool("IsJumping", true);
        }
    }

    /// <summary>The state object that stands for <paramref name="kind"/>, of either manager's set.</summary>
    public static T StateFor<T>(MovementKind kind, T idle, T walk, T crouch, T run) => kind switch
    {
        MovementKind.Walk => walk,
        MovementKind.Crouch => crouch,
        MovementKind.Run => run,
        _ => idle,
    };

    /// <summary>One frame of gravity, applied through the mover.</summary>
    public static void ApplyGravity(CharacterMover controller, ref Vector3 verticalVelocity, bool grounded, float gravity, float dt)
    {
        if (!grounded) verticalVelocity.Y += gravity * dt;
        else if (verticalVelocity.Y < 0) verticalVelocity.Y = -2;
        // Gravity is added a second time in every frame: airborne frames fall twice as fast, and a
        // grounded frame keeps a small downward push that holds the capsule on the ground.
        verticalVelocity.Y += gravity * dt;
        controller.Move(verticalVelocity * dt);
    }

    /// <summary>The move input as a ground direction relative to the character, and the move along it at <paramref name="speed"/>; returns the direction.</summary>
    public static Vector3 Move(CharacterMover controller, Transform transform, float hInput, float vInput, float speed, float dt)
    {
        Vector3 dir = transform.Forward * vInput + transform.Right * hInput;
        float length = dir.Length();
        Vector3 n = length > 0.00001f ? dir / length : Vector3.Zero;
        controller.Move(n * (speed * dt));
        return dir;
    }

    /// <summary>The jump's take-off speed, √(jumpForce · −2 · gravity).</summary>
    public static float TakeOffSpeed(float jumpForce, float gravity) => MathF.Sqrt(jumpForce * -2 * gravity);
}
