using System.Text.Json;

namespace Overrun.Net.Server;

/// <summary>The message announcing changed listings: the sending server's id, then each room's name with its listing or null when it is gone.</summary>
internal static class DirectoryChange
{
    public static string Encode(string server, IReadOnlyList<(string Name, DirectoryListing? Listing)> changes)
    {
        var rooms = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (name, listing) in changes) rooms[name] = listing?.ToJson();
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["s"] = server, ["r"] = rooms });
    }

    /// <summary>The sender and the changes of <paramref name="message"/>; null when it does not read as one.</summary>
    public static (string Server, List<(string Name, DirectoryListing? Listing)> Changes)? Decode(string message)
    {
        try
        {
            using var doc = JsonDocument.Parse(message);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("s", out var s) || s.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("r", out var r) || r.ValueKind != JsonValueKind.Object) return null;
            var changes = new List<(string, DirectoryListing?)>();
            foreach (var p in r.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Null) changes.Add((p.Name, null));
                else if (p.Value.ValueKind == JsonValueKind.String && DirectoryListing.Parse(p.Value.GetString()) is { } listing) changes.Add((p.Name, listing));
            }
            return (s.GetString()!, changes);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
