/*
 * Derives control from one flag: a press in OnUpdate flips it, then Apply enables the matching
 * controller, disables the other and retargets the pivot.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Input;

namespace Overrun.Game.Scripts;

/// <summary>In the practice yard, Tab (or the gamepad's Select) hands control between the two stand-alone controllers' characters.</summary>
public class ControllerSwitch : Component
{
    public PlayerController first = null!;
    public PlayerController2 second = null!;
    public OrbitPivot pivot = null!;
    /// <summary>
    /// A value set before OnStart decides who begins, since Apply reads it there.
    /// </summary>
    public bool secondActive;

    private Keyboard keyboard = null!;
    private Gamepad pad = null!;

    protected override void OnCreate()
    {
        keyboard = Engine.Module<InputDevices>().Keyboard;
        pad = Engine.Module<InputDevices>().Gamepad;
    }

    protected override void OnStart() => Apply();

    protected override void OnUpdate()
    {
        // Pressing both in the same frame still flips once.
        if (!keyboard.WasPressedThisFrame(Key.Tab) && !pad.WasPressedThisFrame(GamepadButton.Select)) return;
        secondActive = !secondActive;
        Apply();
    }

    /// <summary>
    /// Needs all three references assigned; writes both Enabled states, so exactly one controller
    /// is left on.
    /// </summary>
    private void Apply()
    {
        first.Enabled = !secondActive;
        second.Enabled = secondActive;
        pivot.target = secondActive ? second.Transform : first.Transform;
    }
}
