using System.Text.Json;
using System.Text.Json.Serialization;

namespace Overrun.Net.Server;

/// <summary>
/// A one-time permission to create or join a room on another server, kept in the directory under
/// an unguessable token for a few seconds. It names the player it was given to and the server and
/// room it is good for; the server that honours it deletes it, so it is used once at most.
/// </summary>
internal sealed record SeatReservation(
    [property: JsonPropertyName("k")] bool Create,
    [property: JsonPropertyName("u")] string UserId,
    [property: JsonPropertyName("r")] string Room,
    [property: JsonPropertyName("s")] string Server,
    [property: JsonPropertyName("a")] string App)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    public static SeatReservation? Parse(string? json)
    {
        if (json is null) return null;
        try
        {
            var r = JsonSerializer.Deserialize<SeatReservation>(json);
            return r is null || r.UserId is null || r.Room is null || r.Server is null || r.App is null ? null : r;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
