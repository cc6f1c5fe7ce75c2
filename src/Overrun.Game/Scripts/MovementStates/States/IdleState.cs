/*
 * Holds no state of its own: entering and updating both forward the manager to MovementRules' idle
 * methods.
 */
namespace Overrun.Game.Scripts.MovementStates.States;

public class IdleState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement) => MovementRules.EnterIdle(movement);

    public override void UpdateState(MovementStateManager movement) => MovementRules.UpdateIdle(movement);
}
