namespace MultiplayerPhoton;

/// <summary>A state of a networked character's weapon action machine; states hold no data of their own.</summary>
public abstract class ActionBaseState
{
    public abstract void EnterState(ActionStateManager action);

    public abstract void UpdateState(ActionStateManager action);
}
