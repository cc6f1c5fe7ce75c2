using System.Text.RegularExpressions;
using Overrun.Engine.Core;

namespace Overrun.Desktop.Tests;

/// <summary>
/// The real game in its window, played by an input script that presses only keys, or only gamepad
/// buttons: from the main menu into the town, an option changed in the pause, back to the menu and out.
/// </summary>
public sealed partial class OneDeviceScriptTests
{
    private static readonly string[] Scripts = ["keys-only.txt", "gamepad-only.txt"];

    /// <summary>Both games play at once, each on a screen of its own, and each is judged on its own.</summary>
    [XvfbFact]
    public void EachDeviceAloneReachesTheTownChangesAnOptionAndComesBack()
    {
        var runs = Scripts.Select(script =>
        {
            string folder = GameProcess.NewFolder();
            string input = Path.Combine(AppContext.BaseDirectory, "Scripts", script);
            var game = GameProcess.Start(folder, virtualDisplay: true, "--input", input, "--frames", "3000", "--stats", "--log", Path.Combine(folder, "game.log"));
            return (Script: script, Folder: folder, Game: game);
        }).ToList();
        try
        {
            var results = runs.Select(r => (r.Script, r.Folder, Result: r.Game.Wait())).ToList();
            Assert.All(results, r => Check(r.Script, r.Folder, r.Result));
            foreach (var r in results) GameProcess.Remove(r.Folder);
        }
        finally
        {
            foreach (var r in runs) r.Game.Dispose();
        }
    }

    private static void Check(string script, string folder, GameProcess.Result result)
    {
        Assert.True(result.ExitCode == 0, $"{script}: {result}");
        // Quit from the menu ended the game long before the frame limit.
        var frames = Frames().Match(result.Stdout);
        Assert.True(frames.Success && int.Parse(frames.Groups[1].Value) < 1000, $"{script}: the game was not quit from the menu\n{result}");
        var prefs = new Preferences(Path.Combine(folder, "config", "preferences.json"), new Log());
        Assert.True(prefs.GetInt("options.invertLook") == 1, $"{script}: the option was not changed in the town's pause");
        Assert.True(File.Exists(Path.Combine(folder, "config", "save1.json")), $"{script}: the town was not left for the menu through the pause\n{result}");
        Assert.DoesNotContain(File.ReadLines(Path.Combine(folder, "game.log")), l => l.StartsWith("[error] ", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"stats: frames=(\d+)")]
    private static partial Regex Frames();
}
