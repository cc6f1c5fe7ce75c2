/*
 * Drives a hosted soldier through a BotDevice registered as an input feed and checks that he
 * walks, turns and fires only as the device says. The phases share one game and run in order:
 * idle, move, turn, fire, then removal of the feed. Each phase resets its input before the next,
 * so a change in position, yaw or ammunition has one cause.
 */
using System.Numerics;
using Overrun.Engine.Input;
using Overrun.Game.Scripts.Bots;
using Overrun.Game.Tests.Multiplayer;
using static Overrun.Game.Tests.Multiplayer.SoldierGames;

namespace Overrun.Game.Tests.Bots;

public class BotDeviceTests
{
    [Fact]
    public void TheSoldierWalksTurnsAndFiresOnlyWhileTheDeviceIsDriven()
    {
        using var games = new OnlineGames();
        var host = Host(games, "Bot", 0, "Room 1");
        var soldier = Own(host);
        var device = new BotDevice();
        host.Engine.Module<InputDevices>().AddFeed(device);
        games.Frames(10);
        Vector3 start = soldier.Transform.Position;
        float yaw = soldier.Transform.EulerAngles.Y;
        int bullets = soldier.rifle.currentBullets;

        // Registered but idle: the soldier stands still, faces the same way and holds its fire.
        games.Frames(30);
        Assert.True(Vector3.Distance(start, soldier.Transform.Position) < 0.05f);
        Assert.Equal(yaw, soldier.Transform.EulerAngles.Y, 0.01f);
        Assert.Equal(bullets, soldier.rifle.currentBullets);

        device.Move = new Vector2(0, 1);
        games.Frames(40);
        Vector3 walked = soldier.Transform.Position - start;
        Assert.True(new Vector2(walked.X, walked.Z).Length() > 0.5f, $"the soldier walked {walked}");

        device.Move = Vector2.Zero;
        device.Turn = new Vector2(30, 0);
        games.Frames(3);
        // Turn is still set after three frames, yet the yaw has moved by 30 and not 90, so a turn
        // is spent once while Move acts for as long as it is held.
        Assert.Equal(30f, DeltaAngle(yaw, soldier.Transform.EulerAngles.Y), 1f);

        device.Fire = true;
        games.Until(() => soldier.rifle.currentBullets < bullets - 2, "the rifle fires three rounds");
        device.Fire = false;
        // These frames let the release reach the rifle before the count that must then stay
        // unchanged is taken.
        games.Frames(3);
        int left = soldier.rifle.currentBullets;
        games.Frames(30);
        Assert.Equal(left, soldier.rifle.currentBullets);

        // Once the device is gone nothing of it reaches the soldier any more.
        device.Move = new Vector2(0, 1);
        host.Engine.Module<InputDevices>().RemoveFeed(device);
        games.Frames(5);
        Vector3 stopped = soldier.Transform.Position;
        games.Frames(30);
        Assert.True(Vector3.Distance(stopped, soldier.Transform.Position) < 0.05f);
    }

    /// <summary>
    /// Gives the signed shortest turn in [-180, 180). From 350 to 20 the difference is -330, plus
    /// 540 is 210, and less 180 is 30.
    /// </summary>
    private static float DeltaAngle(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;
}
