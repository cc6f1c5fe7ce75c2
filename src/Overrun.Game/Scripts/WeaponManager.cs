using Overrun.Engine.Core;
using Overrun.Engine.Input;

namespace Overrun.Game.Scripts;

/// <summary>
/// Stand-alone fire input: reads the left mouse button, allows a shot at most every
/// <see cref="fireRate"/> seconds (one per press when semi-automatic) and logs "Fire" for each.
/// </summary>
public class WeaponManager : Component
{
    /// <summary>Minimum seconds between two allowed shots (a period, not a rate).</summary>
    public float fireRate;
    public bool semiAuto;
    public float fireRateTimer;

    private Mouse mouse = null!;

    protected override void OnCreate() => mouse = Engine.Module<InputDevices>().Mouse;

    protected override void OnStart() => fireRateTimer = fireRate;

    protected override void OnUpdate()
    {
        if (ShouldFire()) Fire();
    }

    public bool ShouldFire()
    {
        fireRateTimer += Engine.Time.DeltaTime;
        if (fireRateTimer < fireRate) return false;
        return semiAuto ? mouse.WasPressedThisFrame(MouseButton.Left) : mouse.IsDown(MouseButton.Left);
    }

    public void Fire()
    {
        fireRateTimer = 0;
        Engine.Log.Info("Fire");
    }
}
