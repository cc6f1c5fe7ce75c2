using Raylib_cs;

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
    public void A_mended_map_shows_what_a_whole_one_shows(int frames)
    {
        string folder = GameProcess.NewFolder();
        string mended = Path.Combine(folder, "mended.png"), whole = Path.Combine(folder, "whole.png");
        // The showcase street: a still camera, twenty figures walking near it in the sun.
        string[] run = ["--scene", "Showcase", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--dt", "0.0166667", "--no-vsync"];

        var first = GameProcess.Run(folder, virtualDisplay: true, [.. run, "--screenshot", mended, "--stats"]);
        var second = GameProcess.Run(folder, virtualDisplay: true, [.. run, "--screenshot", whole, "--whole-shadows"]);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0, first + "\n" + second);
        Assert.Contains("shadow_redrawn=0.0", first.Stdout);
        Assert.Equal(0, DifferentPixels(mended, whole));
        GameProcess.Remove(folder);
    }

    private static int DifferentPixels(string a, string b)
    {
        var left = Raylib.LoadImage(a);
        var right = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((left.Width, left.Height), (right.Width, right.Height));
            int different = 0;
            for (int y = 0; y < left.Height; y++)
                for (int x = 0; x < left.Width; x++)
                {
                    var p = Raylib.GetImageColor(left, x, y);
                    var q = Raylib.GetImageColor(right, x, y);
                    if (p.R != q.R || p.G != q.G || p.B != q.B) different++;
                }
            return different;
        }
        finally
        {
            Raylib.UnloadImage(left);
            Raylib.UnloadImage(right);
        }
    }
}
