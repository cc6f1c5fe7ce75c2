/*
 * Delegates entering and updating the walk to MovementRules, so an edit to those rules changes
 * this state without touching it.
 */
using Overrun.Game.Scripts.MovementStates;

namespace MultiplayerPhoton;

public class WalkState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement) => MovementRules.EnterWalk(movement);

    public override void UpdateState(MovementStateManager movement) => MovementRules.UpdateWalk(movement);
}
