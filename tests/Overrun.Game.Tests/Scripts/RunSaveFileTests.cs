/*
 * Writes runs to real files and reads them back, and feeds the loader texts it has to turn down.
 * Each test gets its own temporary folder and a log that keeps its lines in memory, so both the
 * files left behind and the errors reported can be checked.
 */
using Overrun.Engine.Core;
using Overrun.Game.Scripts.Save;

namespace Overrun.Game.Tests.Scripts;

public sealed class RunSaveFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-save-").FullName;
    private readonly Log log = new();
    private readonly MemoryLogSink lines = new();

    public RunSaveFileTests() => log.AddSink(lines);

    /// <summary>
    /// Deletes recursively, because tests leave save files or ".corrupt" files behind.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PathOf(string name) => Path.Combine(folder, name);

    [Fact]
    public void ARunReadsBackAsItWasWritten()
    {
        var file = new RunSaveFile(PathOf("save1.json"), log);
        // Edge values are chosen on purpose: a yaw of 370 must not be wrapped to 10, and a zombie
        // with health 0 is still a valid entry.
        var run = new SavedRun
        {
            Player = new SavedPlayer { Position = [1.5f, 0, -3], Yaw = 370, Pitch = -12, Health = 87.5f, Magazine = 12, Reserve = 40 },
            Zombies = [new SavedZombie { Kind = "WalkerZombie", Position = [4, 0, 5], Yaw = 90, Health = 0 }],
            Kills = 7,
            SecondsSurvived = 125.25f,
        };
        Assert.True(file.Save(run));
        // No temporary file may remain beside the save once it has succeeded.
        Assert.False(File.Exists(PathOf("save1.json.tmp")));
        var back = file.Load()!;
        Assert.Equal((87.5f, 12, 40, 370f), (back.Player.Health, back.Player.Magazine, back.Player.Reserve, back.Player.Yaw));
        Assert.Equal(new[] { 1.5f, 0, -3 }, back.Player.Position);
        Assert.Equal(("WalkerZombie", 0f), (back.Zombies[0].Kind, back.Zombies[0].Health));
        Assert.Equal((7, 125.25f), (back.Kills, back.SecondsSurvived));
        file.Delete();
        Assert.False(file.Exists);
        // A missing file is no error: Load gives null and the log stays empty.
        Assert.Null(file.Load());
        Assert.Empty(lines.ErrorLines);
    }

    /// <summary>
    /// The rows go from text that is no JSON, over wrong types and nulls, to well-formed values out
    /// of range, such as a position with two numbers instead of three.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("{ \"Version\": 1, \"Player\": { \"Health\": \"lots\" } }")]
    [InlineData("{ \"Version\": 1, \"Player\": null }")]
    [InlineData("{ \"Version\": 2 }")]
    [InlineData("{ \"Version\": 1, \"Player\": { \"Health\": -5 } }")]
    [InlineData("{ \"Version\": 1, \"Player\": { \"Position\": [1, 2] } }")]
    [InlineData("{ \"Version\": 1, \"Player\": { \"Magazine\": -1 } }")]
    [InlineData("{ \"Version\": 1, \"Zombies\": [ { \"Kind\": \"\" } ] }")]
    [InlineData("{ \"Version\": 1, \"Zombies\": [ null ] }")]
    [InlineData("{ \"Version\": 1, \"Kills\": -3 }")]
    public void AFileThatCannotBePlayedIsReportedAndSetAside(string text)
    {
        string path = PathOf("save1.json");
        File.WriteAllText(path, text);
        var file = new RunSaveFile(path, log);
        Assert.Null(file.Load());
        Assert.False(File.Exists(path));
        // The text is kept unchanged under the new name, and the old path is free for the next
        // save.
        Assert.Equal(text, File.ReadAllText(path + ".corrupt"));
        Assert.Contains(lines.ErrorLines, l => l.Contains(path) && l.Contains("set aside"));
    }
}
