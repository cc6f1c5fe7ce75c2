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
        var folders = Scripts.Select(_ => GameProcess.NewFolder()).ToArray();
        var results = GameProcess.RunSideBySide(Scripts.Zip(folders, (script, folder) =>
            (folder, new[] { "--input", Path.Combine(AppContext.BaseDirectory, "Scripts", script), "--frames", "3000", "--stats", "--log", Path.Combine(folder, "game.log") })));
        Assert.All(Enumerable.Range(0, Scripts.Length), i => Check(Scripts[i], folders[i], results[i]));
        foreach (var folder in folders) GameProcess.Remove(folder);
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
