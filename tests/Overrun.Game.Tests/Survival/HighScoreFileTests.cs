/*
 * Checks the high score file on a real disk: order and length of the tables, recovery from
 * unreadable content, and the cleaning of names. Each test writes through one HighScoreFile and
 * mostly reads back through a second one on the same path, so the result comes from the file and
 * not from memory. xUnit makes a new instance per test, which gives each its own folder and log.
 */
using Overrun.Engine.Core;
using Overrun.Game.Scripts.HighScores;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Tests.Survival;

public sealed class HighScoreFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-scores-").FullName;
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    public HighScoreFileTests() => log.AddSink(lines);

    private string FilePath => Path.Combine(folder, HighScoreFile.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private HighScoreFile Open() => new(FilePath, log);

    /// <summary>
    /// Places count from 0 and -1 means not entered. After ten scores the table runs from 900 down
    /// to 100; 1000 then pushes out the 100, and 50 is below the remaining lowest, 200.
    /// </summary>
    [Fact]
    public void ATableKeepsTheTenBestInOrderPerModeAndDifficultyAndIsReadBackAsWritten()
    {
        var file = Open();
        int[] scores = [500, 900, 100, 900, 700, 300, 800, 200, 600, 400, 1000, 50];
        var places = scores.Select(s => file.Add(GameMode.Survival, Difficulty.Hard, new HighScore("Ann", s, "2027-01-01"))).ToList();
        Assert.Equal(0, places[1]);
        Assert.Equal(1, places[3]); // a tie goes below the score already there
        Assert.Equal(0, places[10]);
        Assert.Equal(-1, places[11]); // not among the ten best
        Assert.Equal(0, file.Add(GameMode.Town, Difficulty.Hard, new HighScore("Bo", 10, "2027-01-02")));
        Assert.Equal(-1, file.Add(GameMode.Town, Difficulty.Easy, new HighScore("Bo", 0, "2027-01-02"))); // nothing scored, nothing entered

        var again = Open();
        Assert.Equal([1000, 900, 900, 800, 700, 600, 500, 400, 300, 200], again.Table(GameMode.Survival, Difficulty.Hard).Select(s => s.Score));
        Assert.Equal("Bo", Assert.Single(again.Table(GameMode.Town, Difficulty.Hard)).Name);
        Assert.Empty(again.Table(GameMode.Survival, Difficulty.Easy));
        // No temporary file may stay behind after saving.
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Null(again.Problem);
    }

    /// <summary>
    /// The cases are JSON cut off midway, an array in place of the tables, scores in rising order,
    /// and an entry without a name. The last two are valid JSON, so parsing alone does not make a
    /// file acceptable.
    /// </summary>
    [Theory]
    [InlineData("{ \"Survival/Hard\": [ { \"Name\": \"Ann\", \"Score\": 5")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"Town/Easy\": [ { \"Name\": \"A\", \"Score\": 1, \"Date\": \"x\" }, { \"Name\": \"B\", \"Score\": 9, \"Date\": \"x\" } ] }")]
    [InlineData("{ \"Town/Easy\": [ { \"Score\": 1 } ] }")]
    public void AnUnreadableFileIsSetAsideReportedAndTheTablesStartAgain(string content)
    {
        File.WriteAllText(FilePath, content);
        var file = Open();
        Assert.Empty(file.Table(GameMode.Town, Difficulty.Easy));
        Assert.NotNull(file.Problem);
        Assert.Contains("set aside", file.Problem);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        Assert.Contains(lines.ErrorLines, l => l.Contains(HighScoreFile.FileName));

        Assert.Equal(0, file.Add(GameMode.Town, Difficulty.Easy, new HighScore("Cy", 42, "2027-01-01")));
        // Opened afresh, so the new score was saved under the normal name despite the earlier
        // failure.
        Assert.Equal(42, Assert.Single(Open().Table(GameMode.Town, Difficulty.Easy)).Score);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt")); // the old scores are still there for a look
    }

    [Fact]
    public void AnEmptyNameIsEnteredAsPlayerAndALongOneIsCut()
    {
        var file = Open();
        // Two spaces count as an empty name too.
        file.Add(GameMode.Town, Difficulty.Normal, new HighScore("  ", 5, "2027-01-01"));
        file.Add(GameMode.Town, Difficulty.Normal, new HighScore(new string('x', 100), 4, "2027-01-01"));
        Assert.Equal(["Player", new string('x', HighScoreFile.MaxNameLength)], file.Table(GameMode.Town, Difficulty.Normal).Select(s => s.Name));
    }
}
