/*
 * Holds no state of its own: entering and updating both forward the manager to MovementRules' walk
 * methods.
 */
namespace Overrun.Game.Scripts.MovementStates.States;

public class WalkState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement) => MovementRules.EnterWalk(movement);

    public override void UpdateState(MovementStateManager movement) => MovementRules.UpdateWalk(movement);
}
