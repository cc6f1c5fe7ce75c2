using System.Text.Json;
using System.Text.Json.Serialization;
using Overrun.Net.Protocol;

namespace Overrun.Net.Server;

/// <summary>
/// A room as the shared directory lists it: the server that holds it and what the lobby shows.
/// Stored and published as JSON; what another server wrote is read as untrusted text.
/// </summary>
internal sealed record DirectoryListing(
    [property: JsonPropertyName("s")] string Server,
    [property: JsonPropertyName("o")] bool Open,
    [property: JsonPropertyName("v")] bool Visible,
    [property: JsonPropertyName("p")] int Players,
    [property: JsonPropertyName("m")] int MaxPlayers,
    [property: JsonPropertyName("l")] string Listed)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>The listing in <paramref name="json"/>, or null when it is not a sound one.</summary>
    public static DirectoryListing? Parse(string? json)
    {
        if (json is null) return null;
        try
        {
            var listing = JsonSerializer.Deserialize<DirectoryListing>(json);
            if (listing is null || string.IsNullOrEmpty(listing.Server) || listing.Listed is null) return null;
            if (listing.Players is < 0 or > ProtocolLimits.MaxPlayersPerRoom || listing.MaxPlayers is < 0 or > ProtocolLimits.MaxPlayersPerRoom) return null;
            return listing.ListedProperties() is null ? null : listing;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The lobby-listed properties, decoded; null when they do not decode or are too large.</summary>
    public PropertyTable? ListedProperties()
    {
        try
        {
            byte[] bytes = Convert.FromBase64String(Listed);
            if (bytes.Length > ProtocolLimits.MaxListedPropertyBytes) return null;
            var reader = new WireReader(bytes);
            var table = reader.ReadTable();
            reader.ExpectEnd();
            return table;
        }
        catch (Exception e) when (e is FormatException or WireFormatException)
        {
            return null;
        }
    }

    public static string EncodeListed(PropertyTable listed)
    {
        var w = new WireWriter(256);
        w.WriteTable(listed);
        return Convert.ToBase64String(w.Span);
    }
}
