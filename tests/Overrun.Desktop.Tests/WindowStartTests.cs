namespace Overrun.Desktop.Tests;

/// <summary>A game opened in a window smaller than the screen starts looking where it would full-screen: the cursor lock's jump of the pointer does not turn the view.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class WindowStartTests
{
    [XvfbTheory]
    [InlineData("1920x1080")]
    [InlineData("1600x900")]
    public void TheViewHoldsStillWhileAWindowSmallerThanTheScreenOpens(string screen)
    {
        string folder = GameProcess.NewFolder();
        string fitting = Path.Combine(folder, "fitting.png"), smaller = Path.Combine(folder, "smaller.png");
        string[] run = ["--scene", "Level", "--size", "1280x720", "--frames", "30", "--dt", "0.0166667", "--no-vsync"];

        var first = GameProcess.RunOnScreen(folder, "1280x720", [.. run, "--screenshot", fitting]);
        var second = GameProcess.RunOnScreen(folder, screen, [.. run, "--screenshot", smaller]);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, first + "\n" + second);
        Assert.Equal(0, Screenshots.DifferentPixels(fitting, smaller));
        GameProcess.Remove(folder);
    }
}
