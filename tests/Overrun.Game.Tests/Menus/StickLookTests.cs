using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Game.Scripts.AimStates;
using Overrun.Game.Scripts.Menu;
using Overrun.Game.Tests.Gameplay;
using Overrun.Game.Tests.Multiplayer;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;
using NetAim = MultiplayerPhoton.AimStateManager;

namespace Overrun.Game.Tests.Menus;

/// <summary>Looking round with a gamepad's stick, alone and in the match, and the look options that shape it.</summary>
public sealed class StickLookTests
{
    [Theory]
    [InlineData(0.1f, 0.15f, 1f, 0f)]        // inside the dead zone: nothing
    [InlineData(1f, 0.15f, 1.8f, 160f)]      // full tilt: the speed, whatever the curve
    [InlineData(0.575f, 0.15f, 1f, 80f)]     // half way past the dead zone, linear: half the speed
    [InlineData(0.575f, 0.15f, 2f, 40f)]     // the same lean on a curve: slower, for fine aim
    [InlineData(0.5f, 0f, 1f, 80f)]
    public void TheStickTurnsByItsLeanPastTheDeadZoneAlongTheCurveAtItsSpeed(float lean, float deadZone, float power, float degreesPerSecond)
    {
        var look = new LookResponse { deadZone = deadZone, curvePower = power, stickSpeed = 160f };
        var turn = look.StickDegrees(new Vector2(lean, 0f), 0.5f);
        Assert.Equal(degreesPerSecond * 0.5f, turn.X, 3);
        Assert.Equal(0f, turn.Y);
    }

    [Fact]
    public void AStickHeldStillKeepsTurningTheSoldierInTheTownEvenlyAndSlowerWhileAiming()
    {
        var fixture = GameplayFixture.Create();
        var aim = fixture.Player.Aim;
        aim.lookResponse = new LookResponse { stickSpeed = 120f, deadZone = 0f, curvePower = 1f, aimingFactor = 0.5f };
        var pad = fixture.Engine.Module<InputDevices>().Gamepad;
        fixture.Step(2);
        float before = aim.xAxis;
        pad.SetSticks(Vector2.Zero, new Vector2(0.5f, 0f));
        fixture.Step(60);
        Assert.Equal(before + 60f, aim.xAxis, 1); // half tilt at 120°/s for a second
        fixture.Tap(Key.Q); // aim down the sights
        float aiming = aim.xAxis;
        fixture.Step(60);
        Assert.Equal(aiming + 30f, aim.xAxis, 1);
    }

    [Fact]
    public void TheNetworkedSoldierKeepsTurningWhileTheStickLeansNotOnlyWhenItsValueChanges()
    {
        using var games = new OnlineGames();
        var anna = games.InLobby("Anna", 0);
        _ = new GameSettings(anna.Engine.Preferences) { StickLookSpeed = 120f, StickDeadZone = 0f, StickCurve = 0 }; // the options, as set in the menu
        Network(anna).Client.CreateRoom("Room 1", new Overrun.Net.RoomOptions());
        games.Until(() => SoldierGames.Soldiers(anna).Any(), "Anna's soldier stands");
        var aim = SoldierGames.Own(anna).GetComponent<NetAim>()!;
        anna.Step(2);
        var pad = anna.Engine.Module<InputDevices>().Gamepad;
        pad.SetSticks(Vector2.Zero, new Vector2(0.5f, 0f)); // held at half right
        anna.Step();
        float first = aim.xAxis;
        var steps = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            float at = aim.xAxis;
            anna.Step();
            steps.Add(aim.xAxis - at);
        }
        Assert.All(steps, step => Assert.Equal(1f, step, 2)); // 60°/s at half tilt: a degree every frame at 60 fps
        Assert.Equal(first + 30f, aim.xAxis, 1);
    }
}
