using System.Text.Json.Serialization;

namespace Overrun.Net.Server;

/// <summary>Rooms and players of one application on one server.</summary>
internal sealed record DirectoryAppLoad(
    [property: JsonPropertyName("app")] string AppId,
    [property: JsonPropertyName("version")] string Version,
    [property: JsonPropertyName("rooms")] int Rooms,
    [property: JsonPropertyName("players")] int Players);
