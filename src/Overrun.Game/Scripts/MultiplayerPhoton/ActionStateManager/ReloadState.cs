namespace MultiplayerPhoton;

/// <summary>The hands let go of the rifle while the reload animation plays, until the rifle reports the reload done.</summary>
public class ReloadState : ActionBaseState
{
    public override void EnterState(ActionStateManager action)
    {
        action.rHandAim.Weight = 0;
        action.iKConstraint.Weight = 0;
        action.rifle.StartReloading(action);
        action.animator.SetTrigger("Reload");
    }

    public override void UpdateState(ActionStateManager action)
    {
        if (!action.rifle.IsReloading) action.SwitchState(action.defaultState);
    }
}
