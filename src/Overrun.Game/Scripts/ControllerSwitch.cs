/*
 * The flag secondActive alone decides who has control: Apply derives both controllers' enabled
 * state and the camera pivot's target from it, at start and after each Tab press.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Input;

namespace Overrun.Game.Scripts;

/// <summary>In the practice yard, Tab hands control between the two stand-alone controllers' characters.</summary>
public class ControllerSwitch : Component
{
    public PlayerController first = null!;
    public PlayerController2 second = null!;
    public OrbitPivot pivot = null!;
    public bool secondActive;

    private Keyboard keyboard = null!;

    protected override void OnCreate() => keyboard = Engine.Module<InputDevices>().Keyboard;

    /// <summary>
    /// Brings the controllers and pivot in line with the initial secondActive, whatever enabled
    /// states they began with.
    /// </summary>
    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        if (!keyboard.WasPressedThisFrame(Key.Tab)) return;
        secondActive = !secondActive;
        Apply();
    }

    private void Apply()
    {
        first.Enabled = !secondActive;
        second.Enabled = secondActive;
        pivot.target = secondActive ? second.Transform : first.Transform;
    }
}
