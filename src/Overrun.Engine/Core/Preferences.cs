using System.Text.Json;
using System.Text.Json.Nodes;

namespace Overrun.Engine.Core;

/// <summary>
/// Persistent preferences: integers and strings by key, kept in one JSON file. Changes are written
/// at the end of the frame in which they were made (or by <see cref="Save"/>), atomically: the new
/// content goes to a temporary file that then replaces the old one, so an interrupted write leaves
/// the previous file intact. A corrupt file is reported, kept aside for inspection and replaced.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log log;

    /// <param name="path">The file; null keeps the preferences in memory only.</param>
    public Preferences(string? path, Log log)
    {
        FilePath = path;
        this.log = log;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Whether changes are waiting to be written.</summary>
    public bool IsDirty { get; private set; }

    public static string DefaultPath => Path.Combine(UserFolders.Config, "preferences.json");

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out int v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out string? v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        if (ints.TryGetValue(key, out int old) && old == value) return;
        ints[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        if (strings.TryGetValue(key, out string? old) && old == value) return;
        strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) IsDirty = true;
    }

    /// <summary>Writes the preferences now if anything changed. Failures are logged; the values stay in memory.</summary>
    public void Save()
    {
        if (!IsDirty || FilePath is null) { IsDirty = false; return; }
        try
        {
            AtomicFile.Write(FilePath, Serialize());
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not save preferences to {FilePath}: {e.Message}");
        }
    }

    internal string Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = new JsonObject(ints.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
            ["strings"] = new JsonObject(strings.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, (JsonNode?)p.Value))),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (FilePath is null || !File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not read preferences from {FilePath}: {e.Message}. Starting with defaults.");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the file does not hold an object");
            if (root["ints"] is JsonObject intNodes)
                foreach (var (key, node) in intNodes)
                    if (node is JsonValue v && v.TryGetValue(out int i)) ints[key] = i;
            if (root["strings"] is JsonObject stringNodes)
                foreach (var (key, node) in stringNodes)
                    if (node is JsonValue v && v.TryGetValue(out string? s) && s is not null) strings[key] = s;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            string aside = FilePath + ".corrupt";
            try { File.Copy(FilePath, aside, overwrite: true); }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException) { aside = "(could not keep a copy)"; }
            log.Error($"Preferences file {FilePath} is corrupt ({e.Message}); kept it as {aside} and started with defaults.");
            ints.Clear();
            strings.Clear();
            IsDirty = true; // replace the broken file at the next save
        }
    }
}
