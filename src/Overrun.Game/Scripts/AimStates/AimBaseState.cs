namespace Overrun.Game.Scripts.AimStates;

/// <summary>A state of the aim machine; states hold no data of their own.</summary>
public abstract class AimBaseState
{
    public abstract void EnterState(AimStateManager aim);

    public abstract void UpdateState(AimStateManager aim);
}
