namespace Overrun.Game.Scripts.MovementStates;

/// <summary>A state of the player's movement; states hold no data of their own.</summary>
public abstract class MovementBaseState
{
    public abstract void EnterState(MovementStateManager movement);

    public abstract void UpdateState(MovementStateManager movement);
}
