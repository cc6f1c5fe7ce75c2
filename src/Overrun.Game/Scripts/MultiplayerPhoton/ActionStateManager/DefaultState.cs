using Overrun.Game.Scripts;

namespace MultiplayerPhoton;

/// <summary>Eases the grip back to full weight and starts a reload on the button or an empty magazine.</summary>
public class DefaultState : ActionBaseState
{
    public override void EnterState(ActionStateManager action) { }

    public override void UpdateState(ActionStateManager action)
    {
        GripRules.EaseGrip(action.HeadAim, action.rHandAim, action.iKConstraint, action.Engine.Time.DeltaTime);
        var rifle = action.rifle;
        if (GripRules.WantsReload(rifle.mControls.PlayerMain.Reload.IsPressed(), rifle.IsReloading, rifle.currentBullets, rifle.maxBullets)) action.SwitchState(action.reloadState);
    }
}
