namespace MultiplayerPhoton;

/// <summary>A state of a networked character's movement; states hold no data of their own.</summary>
public abstract class MovementBaseState
{
    public abstract void EnterState(MovementStateManager movement);

    public abstract void UpdateState(MovementStateManager movement);
}
