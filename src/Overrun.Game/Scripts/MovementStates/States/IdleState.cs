namespace Overrun.Game.Scripts.MovementStates.States;

public class IdleState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement)
    {
        if (movement.rifle.IsReloading) return;
        movement.HeadAim.Weight = 1;
        movement.BodyAim.Weight = 0.4f;
        movement.rHandAim.Weight = 1;
        movement.iKConstraint.Weight = 1;
    }

    public override void UpdateState(MovementStateManager movement)
    {
        var input = movement.mControls.PlayerMain;
        if (movement.dir.Length() > 0.1f)
        {
            if (input.Run.Triggered && !input.Fire.IsPressed()) movement.SwitchState(movement.Run);
            else movement.SwitchState(movement.Walk);
        }
        if (input.Crouch.Triggered) movement.SwitchState(movement.Crouch);
    }
}
