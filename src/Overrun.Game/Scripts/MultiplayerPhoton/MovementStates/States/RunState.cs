/*
 * Routes the run's two hooks to MovementRules, passing the manager along as the context they work
 * on.
 */
using Overrun.Game.Scripts.MovementStates;

namespace MultiplayerPhoton;

public class RunState : MovementBaseState
{
    public override void EnterState(MovementStateManager movement) => MovementRules.EnterRun(movement);

    public override void UpdateState(MovementStateManager movement) => MovementRules.UpdateRun(movement);
}
