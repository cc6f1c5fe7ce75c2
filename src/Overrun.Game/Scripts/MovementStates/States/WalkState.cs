namespace Overrun.Game.Scripts.MovementStates.States;

public class WalkState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement)
    {
        movement.HeadAim.Weight = 1;
        movement.BodyAim.Weight = 0.4f;
        movement.animator.SetBool("Walking", true);
        if (movement.rifle.IsReloading) return;
        movement.rHandAim.Weight = 1;
        movement.iKConstraint.Weight = 1;
    }

    public override void UpdateState(MovementStateManager movement)
    {
        var input = movement.mControls.PlayerMain;
        if (input.Run.IsPressed() && !input.Fire.IsPressed()) ExitState(movement, movement.Run);
        else if (input.Crouch.Triggered) ExitState(movement, movement.Crouch);
        else if (movement.dir.Length() < 0.1f) ExitState(movement, movement.Idle);
        movement.currentMoveSpeed = movement.vInput < 0 ? movement.walkBackSpeed : movement.walkingSpeed;
    }

    private void ExitState(MovementStateManager movement, MovementBaseState state)
    {
        movement.animator.SetBool("Walking", false);
        movement.SwitchState(state);
    }
}
