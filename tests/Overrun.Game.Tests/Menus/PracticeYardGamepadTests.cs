/*
 * Loads the practice yard on a headless host and taps Select on the gamepad, then checks that
 * control passed to the second controller and that the hint names the gamepad's buttons.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Practice;
using Overrun.Game.Scripts;

namespace Overrun.Game.Tests.Menus;

/// <summary>The practice yard on a gamepad: Select hands over between the two controllers, and the hint says so.</summary>
public sealed class PracticeYardGamepadTests
{
    [Fact]
    public void SelectSwitchesTheControllerAndTheHintNamesTheButton()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(PracticeScene.Name);
        host.Step(2);
        var pad = host.Engine.Module<InputDevices>().Gamepad;
        var yard = host.Engine.Find("ControllerSwitch")!.GetComponent<ControllerSwitch>()!;
        // The button is down for one whole frame and released in the next, so the switch sees a
        // single press.
        pad.Press(GamepadButton.Select);
        host.Step();
        pad.Release(GamepadButton.Select);
        host.Step();
        Assert.True(yard.secondActive);
        Assert.Equal("Select: switch controller    Start: menu", host.Engine.Find("Hint")!.GetComponent<Label>()!.Text);
    }
}
