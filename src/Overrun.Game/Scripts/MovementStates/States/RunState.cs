namespace Overrun.Game.Scripts.MovementStates.States;

/// <summary>Running drops the head, body and right-hand aim; leaving it brings them back after the next state's entry.</summary>
public class RunState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement)
    {
        movement.animator.SetBool("Running", true);
        movement.HeadAim.Weight = 0;
        movement.BodyAim.Weight = 0;
        movement.rHandAim.Weight = 0;
        if (!movement.rifle.IsReloading) movement.iKConstraint.Weight = 1;
    }

    public override void UpdateState(MovementStateManager movement)
    {
        var input = movement.mControls.PlayerMain;
        if (!input.Run.IsPressed() || input.Fire.IsPressed()) ExitState(movement, movement.Walk);
        else if (movement.dir.Length() < 0.1f) ExitState(movement, movement.Idle);
        movement.currentMoveSpeed = movement.vInput < 0 ? movement.sprintBackSpeed : movement.sprintSpeed;
    }

    private void ExitState(MovementStateManager movement, MovementBaseState state)
    {
        movement.animator.SetBool("Running", false);
        movement.SwitchState(state);
        movement.HeadAim.Weight = 1;
        movement.BodyAim.Weight = 0.4f;
        if (movement.rifle.IsReloading) return;
        movement.rHandAim.Weight = 1;
        movement.iKConstraint.Weight = 1;
    }
}
