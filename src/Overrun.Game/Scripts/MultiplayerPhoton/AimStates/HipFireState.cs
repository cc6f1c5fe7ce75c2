/*
 * Clears the animator's "Aiming" flag once on entry, then polls the Aim input each update to
 * switch to `aim.Aim`.
 */
namespace MultiplayerPhoton;

public class HipFireState : AimBaseState
{
    public override void EnterState(AimStateManager aim) => aim.animator.SetBool("Aiming", false);

    public override void UpdateState(AimStateManager aim)
    {
        if (aim.mControls.PlayerMain.Aim.Triggered) aim.SwitchState(aim.Aim);
    }
}
