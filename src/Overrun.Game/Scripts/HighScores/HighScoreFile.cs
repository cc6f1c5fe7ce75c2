using System.Text.Json;
using Overrun.Engine.Core;
using Overrun.Game.Scripts.Save;
using Overrun.Game.Scripts.Survival;

namespace Overrun.Game.Scripts.HighScores;

/// <summary>
/// The local high scores: a table of the ten best per mode and difficulty, kept in one JSON file in
/// the data folder and written atomically, so a crash never leaves half a file. A file that cannot
/// be read is set aside as "*.corrupt" (its scores are kept there for a look), reported in the log
/// and in <see cref="Problem"/> for the menus to show, and the tables start again empty. Without a
/// file (a bot, a test) the tables live in memory only.
/// </summary>
public sealed class HighScoreFile
{
    public const int TableSize = 10;
    public const string FileName = "highscores.json";
    public const int MaxNameLength = 24;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly Log log;
    private Dictionary<string, List<HighScore>> tables = new();
    private bool loaded;
    // A file that could not be opened is left alone: writing over it would lose the scores it may still hold.
    private bool keepOff;

    public HighScoreFile(string? path, Log log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>
    /// The game's own table, in the data folder. A game whose preferences live elsewhere (a test, a
    /// tool) keeps its table beside them; one whose preferences live in memory (a bot) keeps it in memory.
    /// </summary>
    public static HighScoreFile For(GameEngine engine)
    {
        if (engine.Preferences.FilePath is not { } prefs) return new HighScoreFile(null, engine.Log);
        string full = Path.GetFullPath(prefs);
        string folder = full == Path.GetFullPath(Preferences.DefaultPath) ? UserFolders.Data : Path.GetDirectoryName(full) ?? ".";
        return new HighScoreFile(Path.Combine(folder, FileName), engine.Log);
    }

    public string? FilePath { get; }

    /// <summary>Why the file could not be read and where it went, or null when it was fine (or absent).</summary>
    public string? Problem { get; private set; }

    public static string Key(GameMode mode, Difficulty difficulty) => mode + "/" + difficulty;

    /// <summary>The table of <paramref name="mode"/> and <paramref name="difficulty"/>, best first.</summary>
    public IReadOnlyList<HighScore> Table(GameMode mode, Difficulty difficulty) => Table(Key(mode, difficulty));

    /// <summary>The co-op table of a party of <paramref name="partySize"/> players at <paramref name="difficulty"/>.</summary>
    public static string CoopKey(int partySize, Difficulty difficulty) => $"Coop{partySize}/{difficulty}";

    /// <summary>The table kept under <paramref name="key"/>, best first.</summary>
    public IReadOnlyList<HighScore> Table(string key)
    {
        Load();
        return tables.TryGetValue(key, out var list) ? list : [];
    }

    /// <summary>
    /// Enters a score; returns its place in the table from 0 (best), or −1 when it does not make the
    /// ten (a run that scored nothing never does). A tie goes below the scores already there. The
    /// file is written at once.
    /// </summary>
    public int Add(GameMode mode, Difficulty difficulty, HighScore score) => Add(Key(mode, difficulty), score);

    /// <summary>Enters a score in the table kept under <paramref name="key"/>, as <see cref="Add(GameMode, Difficulty, HighScore)"/> does.</summary>
    public int Add(string key, HighScore score)
    {
        Load();
        if (score.Score <= 0) return -1;
        if (!tables.TryGetValue(key, out var list)) tables[key] = list = new List<HighScore>();
        int place = list.FindIndex(s => s.Score < score.Score);
        if (place < 0) place = list.Count;
        if (place >= TableSize) return -1;
        string name = string.IsNullOrWhiteSpace(score.Name) ? "Player" : score.Name.Trim();
        if (name.Length > MaxNameLength) name = name[..MaxNameLength];
        list.Insert(place, score with { Name = name });
        if (list.Count > TableSize) list.RemoveRange(TableSize, list.Count - TableSize);
        Save();
        return place;
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        if (FilePath is null || !File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not read, not set aside: the scores may still be there next time.
            Problem = $"The high scores in {FilePath} cannot be read: {e.Message}";
            keepOff = true;
            log.Error(Problem);
            return;
        }
        string? problem;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, List<HighScore>>>(text, Json);
            problem = read is null ? "it is empty" : Check(read);
            if (problem is null) tables = read!;
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        if (problem is not null) SetAside(problem);
    }

    /// <summary>What is wrong with tables read from the file, or null when they can be used.</summary>
    private static string? Check(Dictionary<string, List<HighScore>> read)
    {
        foreach (var (key, list) in read)
        {
            if (list is null) return $"the table \"{key}\" is empty";
            if (list.Count > TableSize) return $"the table \"{key}\" holds more than {TableSize} scores";
            foreach (var s in list)
                if (s is null || s.Name is null || s.Date is null) return $"a score in \"{key}\" lacks its name or date";
            for (int i = 1; i < list.Count; i++)
                if (list[i].Score > list[i - 1].Score) return $"the table \"{key}\" is out of order";
        }
        return null;
    }

    private void Save()
    {
        if (FilePath is null || keepOff) return;
        try { AtomicFile.Write(FilePath, JsonSerializer.Serialize(tables, Json)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The high scores could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void SetAside(string problem)
    {
        Problem = $"The high scores in {FilePath} could not be read ({problem}); they were set aside as {UnreadableFile.SetAside(FilePath!)}.";
        log.Error(Problem);
    }
}
