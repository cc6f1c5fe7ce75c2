namespace Overrun.Game.Scripts;

/// <summary>Eases the grip back to full weight and starts a reload on the button or an empty magazine.</summary>
public class DefaultState : ActionBaseState
{
    public override void EnterState(ActionStateManager action) { }

    public override void UpdateState(ActionStateManager action)
    {
        // While running the head aim is held at 0, so the right hand does not come up.
        if (action.HeadAim.Weight != 0) action.rHandAim.Weight = action.EaseTowardFull(action.rHandAim.Weight);
        action.iKConstraint.Weight = action.EaseTowardFull(action.iKConstraint.Weight);

        var rifle = action.rifle;
        bool reloadAsked = rifle.mControls.PlayerMain.Reload.IsPressed() && !rifle.IsReloading && rifle.currentBullets < rifle.maxBullets;
        bool empty = rifle.currentBullets <= 0 && !rifle.IsReloading;
        if (reloadAsked || empty) action.SwitchState(action.reloadState);
    }
}
