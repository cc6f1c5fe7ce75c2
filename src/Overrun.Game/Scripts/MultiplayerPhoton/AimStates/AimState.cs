/*
 * Sets the aiming animation on entry and returns to hip fire when Aim is triggered.
 */
namespace MultiplayerPhoton;

public class AimState : AimBaseState
{
    public override void EnterState(AimStateManager aim) => aim.animator.SetBool("Aiming", true);

    public override void UpdateState(AimStateManager aim)
    {
        if (aim.mControls.PlayerMain.Aim.Triggered) aim.SwitchState(aim.Hip);
    }
}
