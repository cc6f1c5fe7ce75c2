/*
 * Checks how command-line arguments become launch options. Parse returns the options with a null
 * error, or null with a message when an argument is unknown, lacks its value or breaks a rule.
 * Bots() then turns accepted options into the match bots to start, and it is empty without --bot
 * or when the bot plays a scene by itself.
 */
namespace Overrun.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var o = LaunchOptions.Parse(
            ["--scene", "MainMenu", "--size", "1920x1080", "--touch", "--seed", "-4", "--log", "a.log", "--frames", "9",
             "--screenshot", "s.png", "--headless", "--dt", "0.02", "--input", "in.txt", "--record", "out.txt", "--zombies", "200", "--whole-shadows"], out string? error);

        Assert.Null(error);
        Assert.NotNull(o);
        // The seed -4 is accepted as a value despite its leading dash.
        Assert.Equal(("MainMenu", 1920, 1080, true, -4), (o.Scene, o.Width, o.Height, o.Touch, o.Seed));
        Assert.Equal(("a.log", 9, "s.png", true, 0.02f), (o.LogFile, o.Frames, o.Screenshot, o.Headless, o.DeltaTime));
        Assert.Equal(("in.txt", "out.txt", true), (o.InputScript, o.RecordScript, o.FixedDeltaTime));
        Assert.Equal((200, false), (o.Zombies, o.StaticShadows));
    }

    [Fact]
    public void BotOptionsNameOneBotOrSeveralNumberedOnes()
    {
        var one = LaunchOptions.Parse(["--bot", "--name", "Ann", "--team", "B", "--room", "R 1", "--kills", "7"], out _)!;
        // Team B becomes index 1. A lone bot keeps its name as given, whereas several get a number
        // appended, as in B 1 to B 3.
        Assert.Equal([new("Ann", 1, "R 1", 7) { QuitAfterMatch = true }], one.Bots());
        Assert.Empty(LaunchOptions.Parse(["--name", "Ann"], out _)!.Bots());

        var many = LaunchOptions.Parse(["--headless", "--bot", "--count", "3", "--name", "B"], out _)!;
        Assert.Equal(["B 1", "B 2", "B 3"], many.Bots().Select(b => b.Name));
        Assert.All(many.Bots(), b => Assert.Equal((0, "Bots", 20), (b.Team, b.Room, b.Kills)));
    }

    [Fact]
    public void ABotInTheTownOrSurvivalPlaysItAtTheDifficultyGivenInsteadOfJoiningAMatch()
    {
        var town = LaunchOptions.Parse(["--headless", "--bot", "--scene", "Level", "--difficulty", "HARD"], out _)!;
        // The upper-case HARD is accepted, so case does not matter here.
        Assert.Equal((true, Overrun.Game.Scripts.Survival.Difficulty.Hard), (town.BotPlaysTown, town.Difficulty));
        Assert.Empty(town.Bots());
        Assert.True(LaunchOptions.Parse(["--bot", "--scene", "Survival"], out _)!.BotPlaysTown);
        Assert.False(LaunchOptions.Parse(["--bot"], out _)!.BotPlaysTown);
        Assert.Null(LaunchOptions.Parse(["--scene", "Level"], out _)!.Difficulty);
    }

    /// <summary>
    /// Several cases fail only in combination: two bots are refused without --headless, and refused
    /// again with it when the scene is Level. An option where a value belongs, as in --log
    /// --headless, counts as a missing value. Zero is out of range for kills, zombies and the time
    /// step.
    /// </summary>
    [Theory]
    [InlineData("--difficulty", "extreme")]
    [InlineData("--headless", "--bot", "--scene", "Level", "--count", "2")]
    [InlineData("--team", "C")]
    [InlineData("--kills", "0")]
    [InlineData("--name", " ")]
    [InlineData("--bot", "--count", "2")]
    [InlineData("--headless", "--bot", "--count", "99")]
    [InlineData("--scene")]
    [InlineData("--log", "--headless")]
    [InlineData("--size", "1280*720")]
    [InlineData("--size", "10x10")]
    [InlineData("--frames", "-3")]
    [InlineData("--zombies", "0")]
    [InlineData("--dt", "0")]
    [InlineData("--what")]
    public void MistakesAreRefused(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
