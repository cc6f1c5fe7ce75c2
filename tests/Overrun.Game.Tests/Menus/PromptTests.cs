/*
 * Checks the control names shown to the player at two levels. A theory asks ControlPrompt.For
 * about single actions on a given device; the second test runs the level headlessly, pauses it and
 * reads the hint label while key and button presses alternate. Each test builds its own
 * HeadlessHost, so the device used last in one cannot reach the other.
 */
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.Menu;

namespace Overrun.Game.Tests.Menus;

/// <summary>Prompts name the controls of the device the player used last.</summary>
public sealed class PromptTests
{
    [Theory]
    [InlineData("Reload", InputDeviceKind.Keyboard, "R")]
    [InlineData("Reload", InputDeviceKind.Gamepad, "(X)")]
    [InlineData("Fire", InputDeviceKind.Mouse, "F")]
    [InlineData("Fire", InputDeviceKind.Gamepad, "RT")]
    [InlineData("Run", InputDeviceKind.Gamepad, "LS")]
    [InlineData("Move", InputDeviceKind.Gamepad, "D-pad ▲")]
    public void AnActionsPromptIsItsControlOnTheDevice(string action, InputDeviceKind device, string prompt)
    {
        using var host = new HeadlessHost();
        using var controls = new MobileControls(host.Engine);
        Assert.Equal(prompt, ControlPrompt.For(controls.FindAction(action, throwIfNotFound: true)!, device));
    }

    [Fact]
    public void ThePausesPromptsFollowTheDeviceUsedLast()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step(2);
        var devices = host.Engine.Module<InputDevices>();
        // Escape does two jobs here: it pauses the level, which is why the hints are looked up
        // only afterwards, and it makes the keyboard the device used last.
        devices.Keyboard.Press(Key.Escape);
        host.Step(2);
        var hints = host.Engine.Find("ControlHints")!.GetComponent<ControlHints>()!;
        Assert.StartsWith("↑ ↓  move", hints.label.Text);
        devices.Gamepad.Press(GamepadButton.DpadDown);
        host.Step(2);
        Assert.Contains("(B)  back", hints.label.Text);
        devices.Keyboard.Press(Key.DownArrow);
        host.Step(2);
        Assert.Contains("Esc  back", hints.label.Text);
    }
}
