/*
 * Checks that preferences survive a reload, an interrupted save and an unreadable file. Each test
 * works on a real file in its own temporary folder and opens a second Preferences on the same path
 * to stand for a restart, so it sees only what reached the disk.
 */
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so tests never share a folder; Dispose removes
    /// it with all its files.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-prefs-").FullName;
    private string PathOf => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ValuesSurviveARestartAndTypesReplaceEachOther()
    {
        var log = new Log();
        var prefs = new Preferences(PathOf, log);
        prefs.SetInt("quickSaveSlot", 3);
        prefs.SetString("PlayerName", "Ana \"the\" ünïcode");
        prefs.SetInt("mixed", 1);
        prefs.SetString("mixed", "now text");
        prefs.Save();

        var again = new Preferences(PathOf, log);
        Assert.Equal(3, again.GetInt("quickSaveSlot"));
        Assert.Equal("Ana \"the\" ünïcode", again.GetString("PlayerName"));
        Assert.Equal("now text", again.GetString("mixed"));
        // A key holds one type at a time: the later SetString removed the integer, so the default
        // of 0 comes back.
        Assert.Equal(0, again.GetInt("mixed"));
        Assert.Equal(7, again.GetInt("absent", 7));
    }

    [Fact]
    public void AnInterruptedWriteLeavesThePreviousFileIntact()
    {
        var log = new Log();
        var prefs = new Preferences(PathOf, log);
        prefs.SetInt("a", 1);
        prefs.Save();
        // A crash in the middle of the next save leaves a half-written temporary file behind.
        File.WriteAllText(PathOf + ".tmp", "{\"ints\": {\"a\": 2");
        // Loading reads only the real file, so the broken temporary one has no effect; the next
        // save replaces it and leaves none behind.
        var again = new Preferences(PathOf, log);
        Assert.Equal(1, again.GetInt("a"));
        again.SetInt("a", 2);
        again.Save();
        Assert.Equal(2, new Preferences(PathOf, log).GetInt("a"));
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    /// <summary>
    /// Covers broken JSON, valid JSON of the wrong shape and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void ACorruptFileIsReportedKeptAsideAndReplaced(string content)
    {
        File.WriteAllText(PathOf, content);
        var log = new Log();
        var memory = new MemoryLogSink();
        log.AddSink(memory);
        var prefs = new Preferences(PathOf, log);
        Assert.Single(memory.ErrorLines);
        // The unreadable text is kept word for word beside the original path, so a later save
        // cannot destroy it.
        Assert.Equal(content, File.ReadAllText(PathOf + ".corrupt"));
        prefs.SetInt("b", 5);
        prefs.Save();
        Assert.Equal(5, new Preferences(PathOf, log).GetInt("b"));
    }

    [Fact]
    public void TheEngineSavesChangesAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost(preferencesPath: PathOf);
        host.Engine.Preferences.SetInt("quickSaveSlot", 9);
        Assert.False(File.Exists(PathOf));
        // The frame does the saving: no explicit Save is called, and the host is still open when
        // the file is read.
        host.Step();
        Assert.Equal(9, new Preferences(PathOf, new Log()).GetInt("quickSaveSlot"));
    }
}
