using System.Text.Json;

namespace Overrun.Net.Server;

/// <summary>What the room server binds to, which applications it serves, and its limits.</summary>
public sealed record RoomServerSettings
{
    public const string FileName = "server.json";

    /// <summary>
    /// The settings file that the standalone server and the game's embedded one both read when no
    /// other is named: "server.json" in the user's configuration folder ($OVERRUN_CONFIG_DIR, else
    /// the platform's user configuration folder, as the game's own settings).
    /// </summary>
    public static string DefaultPath => Path.Combine(
        Environment.GetEnvironmentVariable("OVERRUN_CONFIG_DIR") is { Length: > 0 } dir
            ? dir
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "overrun"),
        FileName);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNameCaseInsensitive = true };

    /// <summary>IPv4 address to listen on: "0.0.0.0" for every interface, "127.0.0.1" for this machine only.</summary>
    public string BindAddress { get; init; } = "0.0.0.0";

    /// <summary>UDP port; 0 picks a free one (tests).</summary>
    public int Port { get; init; } = new NetworkSettings().Port;

    /// <summary>The application ids and versions served; each pair has its own lobby and rooms.</summary>
    public List<ApplicationKey> Applications { get; init; } = [new ApplicationKey(new NetworkSettings().AppId, new NetworkSettings().AppVersion)];

    public int MaxConnections { get; init; } = 4000;

    public int MaxRoomsPerApplication { get; init; } = 10_000;

    /// <summary>A peer silent for this long is dropped.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>
    /// Sustained messages per second one connection may send; a burst of twice as many is allowed.
    /// The game sends a remote call every frame while not firing, so this leaves room for high frame rates.
    /// </summary>
    public int MessagesPerSecond { get; init; } = 600;

    /// <summary>Sustained bytes per second one connection may send; a burst of twice as many is allowed.</summary>
    public int BytesPerSecond { get; init; } = 256 * 1024;

    /// <summary>Whether the server answers the lobby's search for servers on the local network.</summary>
    public bool AnswerDiscovery { get; init; } = true;

    /// <summary>The name the server shows in the lobby's list of servers (at most 32 characters); empty for this machine's name.</summary>
    public string ServerName { get; init; } = "";

    public static RoomServerSettings Load(string path) =>
        JsonSerializer.Deserialize<RoomServerSettings>(File.ReadAllText(path), Json) ?? new RoomServerSettings();

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
