using MultiplayerPhoton;
using Overrun.Engine.Input;
using Overrun.Game.Scripts.Menu;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Multiplayer;

/// <summary>The gamepad rumbles for the own match soldier's shots and blows, as the vibration option says.</summary>
public class MatchRumbleTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]  // vibration off
    [InlineData(true, false, false)]  // the keyboard was used last: no pad to shake
    public void ShotsAndBlowsRumbleTheGamepadWhenVibrationIsOn(bool vibration, bool padUsed, bool rumbles)
    {
        using var games = new OnlineGames();
        var anna = Host(games, "Anna", 0, "Alone");
        _ = new GameSettings(anna.Engine.Preferences) { Vibration = vibration };
        var soldier = Own(anna);
        var devices = anna.Engine.Module<InputDevices>();
        if (padUsed) devices.Gamepad.Press(GamepadButton.North);
        else devices.Keyboard.Press(Key.W);
        anna.Step();
        devices.Gamepad.TakeRumble();

        soldier.InflictDamage(10, 2, null);
        anna.Step();
        Assert.Equal(rumbles, devices.Gamepad.TakeRumble() is { Seconds: > 0.2f });

        soldier.rifle.currentBullets--;
        anna.Step();
        Assert.Equal(rumbles, devices.Gamepad.TakeRumble() is { Seconds: > 0 and < 0.1f });
    }
}
