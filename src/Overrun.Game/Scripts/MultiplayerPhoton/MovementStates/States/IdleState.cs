/*
 * Forwards entering and updating idle to MovementRules; anything that must last between updates
 * lives outside this class, which declares no fields.
 */
using Overrun.Game.Scripts.MovementStates;

namespace MultiplayerPhoton;

public class IdleState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement) => MovementRules.EnterIdle(movement);

    public override void UpdateState(MovementStateManager movement) => MovementRules.UpdateIdle(movement);
}
