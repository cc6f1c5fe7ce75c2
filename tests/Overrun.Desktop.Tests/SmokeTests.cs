using Overrun.Engine.Core;
using Overrun.Game.Content;
using Raylib_cs;

namespace Overrun.Desktop.Tests;

/// <summary>The real executable opens its window under a virtual display and draws every scene of the build list.</summary>
public sealed class SmokeTests
{
    /// <summary>Every scene's game runs at once, each on a screen of its own, and each is judged on its own.</summary>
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
        var runs = scenes.Select(scene =>
        {
            string shot = Path.Combine(folder, scene, "shot.png");
            string log = Path.Combine(folder, scene, "game.log");
            Directory.CreateDirectory(Path.Combine(folder, scene));
            return (Scene: scene, Shot: shot, Log: log, Game: GameProcess.Start(Path.Combine(folder, scene), virtualDisplay: true, "--scene", scene, "--frames", "120", "--screenshot", shot, "--log", log));
        }).ToList();
        try
        {
            var results = runs.Select(r => (r.Scene, r.Shot, r.Log, Result: r.Game.Wait())).ToList();
            Assert.All(results, r => Check(r.Scene, r.Shot, r.Log, r.Result));
        }
        finally
        {
            foreach (var r in runs) r.Game.Dispose();
        }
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
