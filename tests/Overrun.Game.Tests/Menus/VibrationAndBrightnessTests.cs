using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts.Menu;
using Overrun.Game.Scripts.MovementStates;

namespace Overrun.Game.Tests.Menus;

/// <summary>The rumble of a blow on a gamepad, as the vibration option says, and the brightness handed to the window.</summary>
public sealed class VibrationAndBrightnessTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]  // vibration off
    [InlineData(true, false, false)]  // the keyboard was used last: no pad to shake
    public void ABlowRumblesTheGamepadWhenVibrationIsOn(bool vibration, bool padUsed, bool rumbles)
    {
        using var host = new HeadlessHost();
        _ = new GameSettings(host.Engine.Preferences) { Vibration = vibration };
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        host.Step(2);
        var devices = host.Engine.Module<InputDevices>();
        if (padUsed) devices.Gamepad.Press(GamepadButton.North);
        else devices.Keyboard.Press(Key.W);
        host.Step();
        devices.Gamepad.TakeRumble();
        host.Engine.Find("Player")!.GetComponent<MovementStateManager>()!.InflictDamage(10);
        host.Step();
        Assert.Equal(rumbles, devices.Gamepad.TakeRumble() is { Seconds: > 0 });
    }

    [Fact]
    public void TheBrightnessOptionReachesThePlatform()
    {
        using var host = new HeadlessHost();
        var settings = new GameSettings(host.Engine.Preferences) { Brightness = 1.3f };
        settings.ApplyToPlatform(host.Engine.Platform);
        Assert.Equal(1.3f, host.Engine.Platform.Brightness);
        settings.Brightness = 9f; // kept within what the window can show
        settings.ApplyToPlatform(host.Engine.Platform);
        Assert.Equal(GameSettings.MaxBrightness, host.Engine.Platform.Brightness);
    }
}
