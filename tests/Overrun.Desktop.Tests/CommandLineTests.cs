/*
 * Starts the game as a child process through GameProcess.Run and judges it from outside, by its
 * exit code, its console output and the files it leaves. Each test works in a folder of its own,
 * which holds the logs and scripts and, under "config" and "data", the player's files. The exit
 * codes are part of what is tested: 0 for a completed run, 2 for bad arguments or a bad script, 3
 * when no window can open. Removing the folder is the last step, so a failed assertion skips it
 * and the logs stay to be read.
 */
namespace Overrun.Desktop.Tests;

/// <summary>The executable's command line, run headless: frames, logs, scenes, scripts and deterministic replays.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each press has its release, and the mouse deltas at 45 and 46 fall while the right button is
    /// held (45 to 47). The last input comes at 91, which leaves the second shot 29 of the replay's
    /// 120 frames to land.
    /// </summary>
    private const string Walk = """
        # walk forward, turn with the mouse, fire twice
        1 <Keyboard>/w 1
        40 <Keyboard>/w 0
        45 <Mouse>/rightButton 1
        45 <Mouse>/delta 30,-5
        46 <Mouse>/delta 30,0
        47 <Mouse>/rightButton 0
        50 <Keyboard>/space 1
        51 <Keyboard>/space 0
        60 <Keyboard>/d 1
        80 <Keyboard>/d 0
        90 <Mouse>/leftButton 1
        91 <Mouse>/leftButton 0
        """;

    [Fact]
    public void HeadlessRunStopsAfterTheFramesAndWritesTheLog()
    {
        string folder = GameProcess.NewFolder();
        string log = Path.Combine(folder, "run.log");

        var result = GameProcess.Run(folder, virtualDisplay: false, "--headless", "--scene", "Showcase", "--frames", "30", "--log", log, "--size", "800x600");

        // Asserted with True, not Equal, so that a failure prints the whole result and not just
        // two numbers.
        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.StartsWith("Showcase: ", StringComparison.Ordinal));
        // An error that is only logged need not change the exit code, so the log is searched as
        // well.
        Assert.DoesNotContain(lines, l => l.StartsWith("[error] ", StringComparison.Ordinal));
        // The console and the user's log file carry the same lines.
        Assert.Contains(lines[0], result.Stdout);
        Assert.Equal(lines, File.ReadAllLines(Path.Combine(folder, "data", "overrun.log")));
        GameProcess.Remove(folder);
    }

    [Fact]
    public void AHeadlessBotPlaysTheTownAtTheDifficultyAskedForAndQuitsWhenItIsOver()
    {
        string folder = GameProcess.NewFolder();
        string log = Path.Combine(folder, "town.log");

        // The 60000 frames are only a ceiling: the "won" line below shows that the bot finished
        // the town within them.
        var result = GameProcess.Run(folder, virtualDisplay: false, "--headless", "--bot", "--scene", "Level", "--difficulty", "easy", "--seed", "3", "--frames", "60000", "--log", log);

        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.StartsWith("Town bot: won (Town, Easy)", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[error] ", StringComparison.Ordinal));
        // A bot keeps the player's own preferences and log alone.
        Assert.False(File.Exists(Path.Combine(folder, "config", "preferences.json")));
        Assert.False(File.Exists(Path.Combine(folder, "data", "overrun.log")));
        GameProcess.Remove(folder);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "big")]
    [InlineData("--seed", "x")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--bogus", "1")]
    [InlineData("--dt", "-1")]
    public void BadArgumentsFailWithAMessage(string option, string value)
    {
        string folder = GameProcess.NewFolder();

        // The tested pair comes after a valid "--frames 5", so in the "--frames 0" case the option
        // appears twice and the later, bad value must still be refused.
        var result = GameProcess.Run(folder, virtualDisplay: false, "--headless", "--frames", "5", option, value);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.False(string.IsNullOrWhiteSpace(result.Stderr));
        GameProcess.Remove(folder);
    }

    [Fact]
    public void WithoutADisplayTheWindowIsNotOpenedAndTheReasonIsGiven()
    {
        string folder = GameProcess.NewFolder();

        // Without "--headless" the game needs a window, and no virtual display is provided for it.
        var result = GameProcess.Run(folder, virtualDisplay: false, "--frames", "5");

        Assert.True(result.ExitCode == 3, result.ToString());
        Assert.Contains("No display", result.Stderr);
        GameProcess.Remove(folder);
    }

    [Fact]
    public void BadScriptLinesAreReportedWithTheirLineNumbers()
    {
        string folder = GameProcess.NewFolder();
        string script = Path.Combine(folder, "bad.txt");
        File.WriteAllText(script, "1 <Keyboard>/w 1\n2 <Keyboard>/nope 1\n# fine\nx <Keyboard>/w 0\n");

        var result = GameProcess.Run(folder, virtualDisplay: false, "--headless", "--frames", "5", "--input", script);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("line 2", result.Stderr);
        Assert.Contains("line 4", result.Stderr);
        Assert.DoesNotContain("line 1:", result.Stderr);
        GameProcess.Remove(folder);
    }

    [Fact]
    public void ARecordedScriptReplaysToTheSameLogEveryTime()
    {
        string folder = GameProcess.NewFolder();
        string script = Path.Combine(folder, "walk.txt");
        string recorded = Path.Combine(folder, "recorded.txt");
        File.WriteAllText(script, Walk);
        // Holds scene, seed and frame count the same for the three runs, so only the input file,
        // the log and the recording option differ.
        string[] Args(string input, string log, params string[] more) =>
            ["--headless", "--scene", "Showcase", "--seed", "7", "--frames", "120", "--input", input, "--log", log, .. more];

        // Must run first: it plays the handwritten script and writes the recording that the next
        // two runs read.
        var first = GameProcess.Run(folder, false, Args(script, Path.Combine(folder, "0.log"), "--record", recorded));
        var second = GameProcess.Run(folder, false, Args(recorded, Path.Combine(folder, "1.log")));
        var third = GameProcess.Run(folder, false, Args(recorded, Path.Combine(folder, "2.log")));

        Assert.All(new[] { first, second, third }, r => Assert.True(r.ExitCode == 0, r.ToString()));
        var original = File.ReadAllLines(Path.Combine(folder, "0.log"));
        // Equal logs would prove nothing if the input were ignored, so the first run must show a
        // second shot and a camera away from (0.00, 4.50, -9.00).
        Assert.Contains("Showcase shot 2 lands at", string.Join('\n', original));
        Assert.Contains(original, l => l.StartsWith("Showcase camera at", StringComparison.Ordinal) && !l.Contains("(0.00, 4.50, -9.00)"));
        // Compared line by line, so anything logged that varies between runs, such as a clock time
        // or the log's own path, breaks this test.
        Assert.Equal(original, File.ReadAllLines(Path.Combine(folder, "1.log")));
        Assert.Equal(original, File.ReadAllLines(Path.Combine(folder, "2.log")));
        GameProcess.Remove(folder);
    }

    [Fact]
    public void AnotherSeedGivesAnotherLevel()
    {
        string folder = GameProcess.NewFolder();
        string a = Path.Combine(folder, "a.log"), b = Path.Combine(folder, "b.log");

        GameProcess.Run(folder, false, "--headless", "--scene", "Showcase", "--frames", "2", "--seed", "1", "--log", a);
        GameProcess.Run(folder, false, "--headless", "--scene", "Showcase", "--frames", "2", "--seed", "2", "--log", b);

        // Only the first line is compared, so that line has to depend on the seed.
        Assert.NotEqual(File.ReadAllLines(a)[0], File.ReadAllLines(b)[0]);
        GameProcess.Remove(folder);
    }
}
