using Overrun.Engine.Animation;

namespace Overrun.Game.Scripts;

/// <summary>The weapon action states' grip and reload rules, shared by the single-player and the networked managers.</summary>
public static class GripRules
{
    public const float GripEaseRate = 10;

    /// <summary>One frame of easing a weight toward 1 at 10 per second.</summary>
    public static float EaseTowardFull(float weight, float dt) => weight + (1 - weight) * Math.Clamp(GripEaseRate * dt, 0f, 1f);

    /// <summary>The default state's frame: the grip eases back to full, and the right hand too unless running holds the head aim at 0.</summary>
    public static void EaseGrip(MultiAimConstraint headAim, MultiAimConstraint rHandAim, TwoBoneIKConstraint iKConstraint, float dt)
    {
        if (headAim.Weight != 0) rHandAim.Weight = EaseTowardFull(rHandAim.Weight, dt);
        iKConstraint.Weight = EaseTowardFull(iKConstraint.Weight, dt);
    }

    /// <summary>Whether to reload: asked with rounds missing, or the magazine ran empty, and no reload is running.</summary>
    public static bool WantsReload(bool reloadPressed, bool isReloading, int currentBullets, int maxBullets) =>
        !isReloading && ((reloadPressed && currentBullets < maxBullets) || currentBullets <= 0);
}
