using System.Collections;
using System.Text;

namespace Overrun.Net;

/// <summary>
/// Custom properties of a room or a player: string keys to wire values. Writing null to a key in a
/// change removes that key from the stored table.
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly Dictionary<string, object?> entries = new(StringComparer.Ordinal);

    public PropertyTable() { }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> items)
    {
        foreach (var (key, value) in items) this[key] = value;
    }

    public int Count => entries.Count;

    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>The value under <paramref name="key"/>, or null when absent.</summary>
    public object? this[string key]
    {
        get => entries.TryGetValue(key, out var v) ? v : null;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(key);
            NetValue.Check(value, $"property \"{key}\"");
            entries[key] = value;
        }
    }

    /// <summary>Collection-initializer support: <c>new PropertyTable { { "MaxKills", 5 } }</c>.</summary>
    public void Add(string key, object? value) => this[key] = value;

    public bool ContainsKey(string key) => entries.ContainsKey(key);

    public bool TryGetValue(string key, out object? value) => entries.TryGetValue(key, out value);

    public bool Remove(string key) => entries.Remove(key);

    public void Clear() => entries.Clear();

    /// <summary>The int under <paramref name="key"/>, or <paramref name="fallback"/> when absent or of another type.</summary>
    public int GetInt(string key, int fallback = 0) => this[key] is int i ? i : fallback;

    /// <summary>Applies a change: null values remove their keys, others are stored.</summary>
    public void Merge(PropertyTable change)
    {
        foreach (var (key, value) in change.entries)
        {
            if (value is null) entries.Remove(key);
            else entries[key] = value;
        }
    }

    /// <summary>A deep copy, so a caller's later edits cannot reach stored state.</summary>
    public PropertyTable Clone()
    {
        var copy = new PropertyTable();
        foreach (var (key, value) in entries) copy.entries[key] = value is PropertyTable t ? t.Clone() : value;
        return copy;
    }

    public bool ContentEquals(PropertyTable other)
    {
        if (other.Count != Count) return false;
        foreach (var (key, value) in entries)
            if (!other.entries.TryGetValue(key, out var o) || !NetValue.AreEqual(value, o)) return false;
        return true;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Text form for logs: <c>{MaxKills=5, TeamA_Kills=1}</c>, keys in ordinal order.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var key in entries.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            if (!first) sb.Append(", ");
            first = false;
            sb.Append(key).Append('=').Append(NetValue.Format(entries[key]));
        }
        return sb.Append('}').ToString();
    }
}
