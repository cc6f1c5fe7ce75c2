/*
 * Carries one server's entry to and from JSON, refusing on the way in an entry without a usable
 * id, address, port or application list, so that readers can use those unchecked.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Overrun.Net.Server;

/// <summary>One server's entry in the shared directory: where players reach it and how loaded it is, renewed while it lives.</summary>
internal sealed record DirectoryServerEntry(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("address")] string Address,
    [property: JsonPropertyName("port")] int Port,
    [property: JsonPropertyName("load")] int Load,
    [property: JsonPropertyName("apps")] List<DirectoryAppLoad> Apps)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    public static DirectoryServerEntry? Parse(string? json)
    {
        if (json is null) return null;
        try
        {
            var entry = JsonSerializer.Deserialize<DirectoryServerEntry>(json);
            // A property missing from the JSON arrives as its type's default, so an absent port
            // reads as 0 and fails the range here.
            if (entry is null || string.IsNullOrEmpty(entry.Id) || string.IsNullOrEmpty(entry.Address) || entry.Port is < 1 or > 65535 || entry.Apps is null) return null;
            // One bad load refuses the whole entry; an empty list passes.
            return entry.Apps.Any(a => a is null || a.AppId is null || a.Version is null || a.Rooms < 0 || a.Players < 0) ? null : entry;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Null means this server does not serve that exact id and version.
    /// </summary>
    public DirectoryAppLoad? App(ApplicationKey key) => Apps.FirstOrDefault(a => a.AppId == key.AppId && a.Version == key.Version);
}
