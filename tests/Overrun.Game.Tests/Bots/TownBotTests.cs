/*
 * Plays a whole run of the town without a window, on Easy and with a fixed seed, stepping the host
 * until the bot's run asks the platform to quit or 600 s of game time pass. The verdict is then
 * read from the bot's result, the log and the player's rifle.
 */
using Overrun.Engine.Core;
using Overrun.Game.Content;
using Overrun.Game.Content.Levels;
using Overrun.Game.Scripts;
using Overrun.Game.Scripts.Bots;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Tests.Bots;

/// <summary>The town played by the bot through its own input device, as --bot --scene Level plays it.</summary>
public class TownBotTests
{
    [Fact]
    public void TheBotClearsTheTownOnEasyThroughItsDeviceAndQuits()
    {
        using var host = new HeadlessHost(seed: 3);
        // Written before the level loads, so that the level finds Easy in the preferences when it
        // starts.
        DifficultyTuning.Write(host.Engine.Preferences, Difficulty.Easy);
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Scenes.LoadImmediately(LevelScene.Name);
        var bot = TownBotBrain.Start(host.Engine);
        while (!host.Engine.Platform.QuitRequested && host.Engine.Time.GameTime < 600) host.Step();

        // The loop also stops at the time limit, so only this tells a finished run from a stuck
        // one.
        Assert.True(host.Engine.Platform.QuitRequested, "the run never ended");
        var result = Assert.NotNull(bot.Result);
        Assert.True(result.Won, $"lost after {result.Seconds:0} s with {result.Kills} kills");
        Assert.Equal(0f, bot.SecondsDry);
        Assert.Contains(host.MemoryLog.Lines, l => l.StartsWith("Town bot: won (Town, Easy)", StringComparison.Ordinal));
        Assert.True(host.Engine.Find("Player")!.GetComponent<Overrun.Game.Scripts.MovementStates.MovementStateManager>()!.rifle.ShotsFired > 0);
        Assert.Empty(host.MemoryLog.ErrorLines);
    }
}
