namespace MultiplayerPhoton;

/// <summary>A state of a networked character's aim machine; states hold no data of their own.</summary>
public abstract class AimBaseState
{
    public abstract void EnterState(AimStateManager aim);

    public abstract void UpdateState(AimStateManager aim);
}
