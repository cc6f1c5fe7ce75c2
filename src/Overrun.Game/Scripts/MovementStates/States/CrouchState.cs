/*
 * Holds no state of its own: entering and updating both forward the manager to MovementRules'
 * crouch methods.
 */
namespace Overrun.Game.Scripts.MovementStates.States;

public class CrouchState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement) => MovementRules.EnterCrouch(movement);

    public override void UpdateState(MovementStateManager movement) => MovementRules.UpdateCrouch(movement);
}
