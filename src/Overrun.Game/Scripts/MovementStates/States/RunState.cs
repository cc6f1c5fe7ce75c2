/*
 * Holds no state of its own: entering and updating both forward the manager to MovementRules' run
 * methods.
 */
namespace Overrun.Game.Scripts.MovementStates.States;

public class RunState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement) => MovementRules.EnterRun(movement);

    public override void UpdateState(MovementStateManager movement) => MovementRules.UpdateRun(movement);
}
