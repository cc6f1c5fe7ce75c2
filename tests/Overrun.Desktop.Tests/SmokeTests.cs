using Overrun.Engine.Core;
using Overrun.Game.Content;
using Raylib_cs;

namespace Overrun.Desktop.Tests;

/// <summary>The real executable opens its window under a virtual display and draws every scene of the build list.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class SmokeTests
{
    public static TheoryData<string> Scenes()
    {
        using var engine = new GameEngine();
        GameScenes.Register(engine.Scenes);
        var data = new TheoryData<string>();
        foreach (var scene in engine.Scenes.BuildList) data.Add(scene.Name);
        return data;
    }

    [XvfbTheory]
    [MemberData(nameof(Scenes))]
    public void EverySceneRendersAPictureAndExitsCleanly(string scene)
    {
        string folder = GameProcess.NewFolder();
        string shot = Path.Combine(folder, "shots", scene + ".png");
        string log = Path.Combine(folder, "game.log");

        var result = GameProcess.Run(folder, virtualDisplay: true, "--scene", scene, "--frames", "120", "--screenshot", shot, "--log", log);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + result);
        Assert.DoesNotContain(File.ReadLines(log), l => l.StartsWith("[error] ", StringComparison.Ordinal));
        var (distinct, brightness, width, height) = Measure(shot);
        Assert.Equal((1280, 720), (width, height));
        Assert.True(distinct > 1, $"the screenshot of {scene} is one flat colour");
        Assert.True(brightness > 12, $"the screenshot of {scene} is nearly black (mean {brightness:0.0} of 255)");
        GameProcess.Remove(folder);
    }

    /// <summary>Number of distinct colours and mean brightness in a coarse sample of the picture, and its size.</summary>
    private static (int Distinct, double Brightness, int Width, int Height) Measure(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = new HashSet<(byte, byte, byte)>();
            double sum = 0;
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                    sum += (c.R + c.G + c.B) / 3.0;
                }
            int samples = ((image.Width + 7) / 8) * ((image.Height + 7) / 8);
            return (colours.Count, sum / Math.Max(1, samples), image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
