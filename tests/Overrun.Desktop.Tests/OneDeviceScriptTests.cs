using System.Text.RegularExpressions;
using Overrun.Engine.Core;

namespace Overrun.Desktop.Tests;

/// <summary>
/// The real game in its window, played by an input script that presses only keys, or only gamepad
/// buttons: from the main menu into the town, an option changed in the pause, back to the menu and out.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed partial class OneDeviceScriptTests
{
    [XvfbTheory]
    [InlineData("keys-only.txt")]
    [InlineData("gamepad-only.txt")]
    public void OneDeviceReachesTheTownChangesAnOptionAndComesBack(string script)
    {
        string folder = GameProcess.NewFolder();
        string log = Path.Combine(folder, "game.log");
        string input = Path.Combine(AppContext.BaseDirectory, "Scripts", script);

        var result = GameProcess.Run(folder, virtualDisplay: true, "--input", input, "--frames", "3000", "--stats", "--log", log);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Quit from the menu ended the game long before the frame limit.
        var frames = Frames().Match(result.Stdout);
        Assert.True(frames.Success && int.Parse(frames.Groups[1].Value) < 1000, "the game was not quit from the menu\n" + result);
        var prefs = new Preferences(Path.Combine(folder, "config", "preferences.json"), new Log());
        Assert.Equal(1, prefs.GetInt("options.invertLook")); // the option changed in the town's pause
        Assert.True(File.Exists(Path.Combine(folder, "config", "save1.json")), "the town was not left for the menu through the pause\n" + result);
        Assert.DoesNotContain(File.ReadLines(log), l => l.StartsWith("[error] ", StringComparison.Ordinal));
        GameProcess.Remove(folder);
    }

    [GeneratedRegex(@"stats: frames=(\d+)")]
    private static partial Regex Frames();
}
