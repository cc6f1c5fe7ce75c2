namespace Overrun.Game.Scripts.MovementStates.States;

/// <summary>Crouching changes only the animation and the speeds; the mover keeps its height.</summary>
public class CrouchState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement) => movement.animator.SetBool("Crouching", true);

    public override void UpdateState(MovementStateManager movement)
    {
        var input = movement.mControls.PlayerMain;
        if (input.Run.Triggered && !input.Fire.IsPressed()) ExitState(movement, movement.Run);
        if (input.Crouch.Triggered) ExitState(movement, movement.dir.Length() < 0.1f ? movement.Idle : movement.Walk);
        movement.currentMoveSpeed = movement.vInput < 0 ? movement.crouchingBackSpeed : movement.crouchSpeed;
    }

    private void ExitState(MovementStateManager movement, MovementBaseState state)
    {
        movement.animator.SetBool("Crouching", false);
        movement.SwitchState(state);
    }
}
