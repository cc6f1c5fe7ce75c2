using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts;

/// <summary>
/// Turns each shot into a short backward kick of the recoil follow point and a widening of the
/// crosshair; both spring back over a fraction of a second.
/// </summary>
public class WeaponRecoil : Component
{
    public Transform? recoilFollowPos;
    public Transform? crosshair;
    public float kickBackAmount = -1;
    public float mobileKickBackAmount = -1;
    public float kickBackSpeed = 10;
    public float returnSpeed = 20;
    public float currentRecoilPosition;
    public float finalRecoilPosition;

    protected override void OnStart()
    {
        if (Engine.Platform.IsMobile) kickBackAmount = mobileKickBackAmount;
    }

    protected override void OnUpdate()
    {
        float dt = Engine.Time.DeltaTime;
        currentRecoilPosition += (0 - currentRecoilPosition) * Math.Clamp(returnSpeed * dt, 0f, 1f);
        finalRecoilPosition += (currentRecoilPosition - finalRecoilPosition) * Math.Clamp(kickBackSpeed * dt, 0f, 1f);
        if (recoilFollowPos is not null) recoilFollowPos.LocalPosition = new Vector3(0, 0, finalRecoilPosition);
        float s = 1 - finalRecoilPosition;
        if (crosshair is not null) crosshair.LocalScale = new Vector3(s, s, s);
    }

    /// <summary>One shot's kick; kicks add up without a cap.</summary>
    public void TriggerRecoil() => currentRecoilPosition += kickBackAmount;
}
