namespace Overrun.Desktop.Tests;

/// <summary>
/// The shadow map mended from the static casters' own map each frame gives the picture a map drawn
/// whole gives: figures walking past a still camera leave no shadow behind and lose none.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class ShadowMapTests
{
    [XvfbTheory]
    [InlineData(90)]
    [InlineData(200)]
    public void AMendedMapShowsWhatAWholeOneShows(int frames)
    {
        string folder = GameProcess.NewFolder();
        string mended = Path.Combine(folder, "mended.png"), whole = Path.Combine(folder, "whole.png");
        // The showcase street: a still camera, twenty figures walking near it in the sun.
        string[] run = ["--scene", "Showcase", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--dt", "0.0166667", "--no-vsync"];

        var first = GameProcess.Run(folder, virtualDisplay: true, [.. run, "--screenshot", mended, "--stats"]);
        var second = GameProcess.Run(folder, virtualDisplay: true, [.. run, "--screenshot", whole, "--whole-shadows"]);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, first + "\n" + second);
        Assert.Contains("shadow_redrawn=0.0", first.Stdout);
        Assert.Equal(0, Screenshots.DifferentPixels(mended, whole));
        GameProcess.Remove(folder);
    }
}
