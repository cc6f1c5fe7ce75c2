using Overrun.Engine.Core;
using Overrun.Game.Content;
using Raylib_cs;

namespace Overrun.Desktop.Tests;

/// <summary>The real executable opens its window under a virtual display and draws every scene of the build list.</summary>
public sealed class SmokeTests
{
    /// <summary>The scenes' games run side by side, each on a screen of its own, and each is judged on its own.</summary>
    [XvfbFact]
    public void EverySceneRendersAPictureAndExitsCleanly()
    {
        string[] scenes;
        using (var engine = new GameEngine())
        {
            GameScenes.Register(engine.Scenes);
            scenes = engine.Scenes.BuildList.Select(s => s.Name).ToArray();
        }
        string folder = GameProcess.NewFolder();
        string Place(string scene, string file) => Path.Combine(folder, scene, file);
        foreach (var scene in scenes) Directory.CreateDirectory(Path.Combine(folder, scene));
        var results = GameProcess.RunSideBySide(scenes.Select(scene =>
            (Path.Combine(folder, scene), new[] { "--scene", scene, "--frames", "120", "--screenshot", Place(scene, "shot.png"), "--log", Place(scene, "game.log") })));
        Assert.All(Enumerable.Range(0, scenes.Length), i => Check(scenes[i], Place(scenes[i], "shot.png"), Place(scenes[i], "game.log"), results[i]));
        GameProcess.Remove(folder);
    }

    private static void Check(string scene, string shot, string log, GameProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"{scene}: {result}");
        Assert.True(File.Exists(shot), $"{scene}: no screenshot was written\n{result}");
        Assert.DoesNotContain(File.ReadLines(log), l => l.StartsWith("[error] ", StringComparison.Ordinal));
        var (distinct, brightness, width, height) = Measure(shot);
        Assert.True((width, height) == (1280, 720), $"{scene}: the screenshot is {width}×{height}");
        Assert.True(distinct > 1, $"the screenshot of {scene} is one flat colour");
        Assert.True(brightness > 12, $"the screenshot of {scene} is nearly black (mean {brightness:0.0} of 255)");
    }

    /// <summary>Number of distinct colours and mean brightness in a coarse sample of the picture, and its size.</summary>
    private static (int Distinct, double Brightness, int Width, int Height) Measure(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colours = new HashSet<(byte, byte, byte)>();
            double sum = 0;
            // A step of 8 both ways takes 160 × 90 = 14,400 samples from a 1280×720 picture.
            for (int y = 0; y < image.Height; y += 8)
                for (int x = 0; x < image.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                    sum += (c.R + c.G + c.B) / 3.0;
                }
            // Rounding up matches the loops, which also sample a last partial step: a width of 10
            // gives x = 0 and 8, and (10 + 7) / 8 = 2.
            int samples = ((image.Width + 7) / 8) * ((image.Height + 7) / 8);
            return (colours.Count, sum / Math.Max(1, samples), image.Width, image.Height);
        }
        finally
        {
            // The pixels lie in native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }
}
