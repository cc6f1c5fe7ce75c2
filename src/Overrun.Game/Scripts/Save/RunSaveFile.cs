using System.Text.Json;
using Overrun.Engine.Core;

namespace Overrun.Game.Scripts.Save;

/// <summary>
/// The saved run of the town, one JSON file per quick save slot beside the preferences. It is
/// written atomically, so a crash never leaves half a save; a file that cannot be read is reported
/// once, set aside as "*.corrupt" for a look, and treated as no save. Without a preferences file
/// (a test or tool that keeps them in memory) no run is saved.
/// </summary>
public sealed class RunSaveFile
{
    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly Log log;

    public RunSaveFile(string? path, Log log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file of the quick save slot the menu chose ("quickSaveSlot", 1 if none).</summary>
    public static RunSaveFile For(GameEngine engine)
    {
        if (engine.Preferences.FilePath is not { } prefs) return new RunSaveFile(null, engine.Log);
        int slot = engine.Preferences.GetInt(Menu.MainMenuController.QuickSaveSlotKey, 1);
        string folder = Path.GetDirectoryName(Path.GetFullPath(prefs)) ?? ".";
        return new RunSaveFile(Path.Combine(folder, $"save{slot}.json"), engine.Log);
    }

    public string? FilePath { get; }

    public bool Exists => FilePath is not null && File.Exists(FilePath);

    /// <summary>The saved run, or null when there is none or it cannot be read (reported, and the file set aside).</summary>
    public SavedRun? Load()
    {
        if (!Exists) return null;
        string text;
        try { text = File.ReadAllText(FilePath!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The saved run {FilePath} cannot be read: {e.Message}");
            return null;
        }
        string? problem;
        SavedRun? run = null;
        try
        {
            run = JsonSerializer.Deserialize<SavedRun>(text, Json);
            problem = run is null ? "it is empty" : run.Problem();
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        if (problem is null) return run;
        SetAside(problem);
        return null;
    }

    /// <summary>Writes the run; a failure is reported and the previous save stays as it was.</summary>
    public bool Save(SavedRun run)
    {
        if (FilePath is null) return false;
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.Serialize(run, Json));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The run could not be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Removes the save: the run it held is over.</summary>
    public void Delete()
    {
        if (!Exists) return;
        try { File.Delete(FilePath!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The finished run's save {FilePath} could not be removed: {e.Message}");
        }
    }

    private void SetAside(string problem) =>
        log.Error($"The saved run {FilePath} cannot be read ({problem}); it was set aside as {UnreadableFile.SetAside(FilePath!)}.");
}
