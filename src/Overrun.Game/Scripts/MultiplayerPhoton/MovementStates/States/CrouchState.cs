/*
 * Hands the crouch's enter and update steps to MovementRules and adds no fields, so its behaviour
 * changes there.
 */
using Overrun.Game.Scripts.MovementStates;

namespace MultiplayerPhoton;

public class CrouchState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement) => MovementRules.EnterCrouch(movement);

    public override void UpdateState(MovementStateManager movement) => MovementRules.UpdateCrouch(movement);
}
