using System.Net;
using System.Net.Sockets;
using System.Reflection;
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

    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>IPv4 address to listen on: "0.0.0.0" for every interface, "127.0.0.1" for this machine only.</summary>
    public string BindAddress { get; init; } = "0.0.0.0";

    /// <summary>UDP port; 0 picks a free one (tests).</summary>
    public int Port { get; init; } = new NetworkSettings().Port;

    /// <summary>The application ids and versions served; each pair has its own lobby and rooms.</summary>
    public List<ApplicationKey> Applications { get; init; } = [new ApplicationKey(new NetworkSettings().AppId, new NetworkSettings().AppVersion)];

    public int MaxConnections { get; init; } = 4000;

    /// <summary>Connections from one IP address at once; players behind one router share an address.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;

    public int MaxRoomsPerApplication { get; init; } = 10_000;

    /// <summary>Open rooms one connection may have created at once.</summary>
    public int MaxRoomsPerConnection { get; init; } = 4;

    /// <summary>Open rooms the connections of one IP address may have created at once, whether or not they are still connected.</summary>
    public int MaxRoomsPerAddress { get; init; } = 32;

    /// <summary>Longest a room keeps an inactive player's place; longer requests, and −1 (while the room lives), get this.</summary>
    public int MaxPlayerTimeToLiveMs { get; init; } = 300_000;

    /// <summary>Longest an empty room stays open; longer requests get this.</summary>
    public int MaxEmptyRoomTimeToLiveMs { get; init; } = 300_000;

    /// <summary>A peer silent for this long is dropped (at least 2000: idle clients ping once a second).</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>
    /// Sustained messages per second one connection may send; a burst of twice as many is allowed.
    /// The game sends a remote call every frame while not firing, so this leaves room for high frame rates.
    /// </summary>
    public int MessagesPerSecond { get; init; } = 600;

    /// <summary>Sustained bytes per second one connection may send; a burst of twice as many is allowed.</summary>
    public int BytesPerSecond { get; init; } = 256 * 1024;

    /// <summary>
    /// A connection may enter rooms (create, join, take a place back) three times in a row, then
    /// once per this many milliseconds; sooner requests are refused with "try again later".
    /// </summary>
    public int RoomEntryCooldownMs { get; init; } = 1000;

    /// <summary>
    /// Bytes per second of room snapshots, replays and room lists one connection may draw. A join
    /// is refused while the connection is over it; the lobby's room list comes in pages as it allows.
    /// </summary>
    public int BulkBytesPerSecond { get; init; } = 256 * 1024;

    /// <summary>A connection with more than this many bytes waiting to be sent (it does not read them) is dropped.</summary>
    public int MaxQueuedBytesPerConnection { get; init; } = 4 << 20;

    /// <summary>
    /// While many connections have something to send, the server sends every this many
    /// milliseconds, several messages to one peer in one datagram; when few have, it sends at once.
    /// A busy server's time goes mostly into its datagrams, one per peer each interval: 20 ms
    /// (50 a second) keeps 400 players of rooms of 8 under half a core.
    /// </summary>
    public int SendIntervalMs { get; init; } = 20;

    /// <summary>
    /// Hits a second a player of a team match may land (and shots a co-op player may fire at zombies), after a burst of five: the rifle's rate of
    /// fire. Faster hits are refused; only a test whose games run faster than real time needs more.
    /// </summary>
    public int MatchHitsPerSecond { get; init; } = (int)TeamMatch.RifleFireRate;

    /// <summary>
    /// Milliseconds the game running a co-op room's horde may go without streaming while others are
    /// in the room before the server hands the horde to another game: a game that froze or whose
    /// network died goes long before the connection's timeout.
    /// </summary>
    public int HordeSilenceMs { get; init; } = 600;

    /// <summary>Whether the server answers the lobby's search for servers on the local network.</summary>
    public bool AnswerDiscovery { get; init; } = true;

    /// <summary>The name the server shows in the lobby's list of servers (at most 32 characters); empty for this machine's name.</summary>
    public string ServerName { get; init; } = "";

    /// <summary>
    /// The shared directory that several servers join to show players one lobby, as
    /// "redis://HOST:PORT"; empty for a server that works alone. A password comes from the
    /// environment variable OVERRUN_DIRECTORY_PASSWORD, never from this file.
    /// </summary>
    public string Directory { get; init; } = "";

    /// <summary>The address players reach this server at, told to them when the directory hands them over here; empty for the bind address (this machine's name when that is every interface).</summary>
    public string PublicAddress { get; init; } = "";

    /// <summary>How often the server renews its entry in the directory, in milliseconds.</summary>
    public int DirectoryKeepAliveMs { get; init; } = 500;

    /// <summary>How long an entry lives unrenewed: a server silent for this long is dropped from the directory with its rooms.</summary>
    public int DirectoryTimeToLiveMs { get; init; } = 3000;

    /// <summary>How long a seat reservation given for a hand-over to another server stays valid.</summary>
    public int SeatReservationMs { get; init; } = 5000;

    /// <summary>
    /// Reads and checks the settings in <paramref name="path"/>. Throws <see cref="SettingsException"/>
    /// with one line that names the file and the key when the file cannot be read, is not JSON, or
    /// holds a value the server cannot run with; <paramref name="warn"/> hears of keys it does not know.
    /// </summary>
    public static RoomServerSettings Load(string path, Action<string>? warn = null)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SettingsException($"Room server settings {path}: cannot be read ({e.Message})");
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            throw new SettingsException($"Room server settings {path}: not valid JSON at line {e.LineNumber + 1}.");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException($"Room server settings {path}: the file must hold one JSON object.");
            var known = typeof(RoomServerSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance).ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!known.TryGetValue(property.Name, out var info)) { warn?.Invoke($"Room server settings {path}: unknown key \"{property.Name}\" is ignored."); continue; }
                if (property.Value.ValueKind == JsonValueKind.Null) throw new SettingsException($"Room server settings {path}: \"{info.Name}\" is null; {Expected(info.PropertyType)}.");
            }
            RoomServerSettings? read;
            try { read = document.RootElement.Deserialize<RoomServerSettings>(Json); }
            catch (JsonException e)
            {
                string key = KeyOf(e.Path);
                string expected = known.TryGetValue(key.Split('[', '.')[0], out var info) ? Expected(info.PropertyType) : "see the documentation";
                throw new SettingsException($"Room server settings {path}: \"{key}\" has a value of the wrong type; {expected}.");
            }
            var settings = read ?? new RoomServerSettings();
            if (settings.Problem() is { } problem) throw new SettingsException($"Room server settings {path}: {problem}");
            return settings;
        }
    }

    /// <summary>The first value the server cannot run with, as a sentence that names its key; null when all are fine.</summary>
    public string? Problem()
    {
        if (!IPAddress.TryParse(BindAddress, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
            return $"\"BindAddress\" must be an IPv4 address such as \"0.0.0.0\" (it is \"{BindAddress}\").";
        if (Port is < 0 or > 65535) return $"\"Port\" must be 0 to 65535 (it is {Port}).";
        if (Applications is null || Applications.Count == 0) return "\"Applications\" must list at least one { \"AppId\", \"Version\" } to serve.";
        for (int i = 0; i < Applications.Count; i++)
        {
            var app = Applications[i];
            if (app is null) return $"\"Applications[{i}]\" must be an object with \"AppId\" and \"Version\".";
            if (!IsName(app.AppId)) return $"\"Applications[{i}].AppId\" must be a name of 1 to {ProtocolLimits.MaxNameLength} characters.";
            if (!IsName(app.Version)) return $"\"Applications[{i}].Version\" must be a name of 1 to {ProtocolLimits.MaxNameLength} characters.";
            if (Applications.IndexOf(app) != i) return $"\"Applications[{i}]\" repeats {app}.";
        }
        var atLeast = new (string Key, int Value, int Min)[]
        {
            (nameof(MaxConnections), MaxConnections, 1),
            (nameof(MaxConnectionsPerAddress), MaxConnectionsPerAddress, 1),
            (nameof(MaxRoomsPerApplication), MaxRoomsPerApplication, 1),
            (nameof(MaxRoomsPerConnection), MaxRoomsPerConnection, 1),
            (nameof(MaxRoomsPerAddress), MaxRoomsPerAddress, 1),
            (nameof(MaxPlayerTimeToLiveMs), MaxPlayerTimeToLiveMs, 0),
            (nameof(MaxEmptyRoomTimeToLiveMs), MaxEmptyRoomTimeToLiveMs, 0),
            // Idle clients only ping once a second; a shorter silence would drop them.
            (nameof(DisconnectTimeoutMs), DisconnectTimeoutMs, 2000),
            (nameof(MessagesPerSecond), MessagesPerSecond, 1),
            (nameof(BytesPerSecond), BytesPerSecond, ProtocolLimits.MaxMessageBytes),
            (nameof(RoomEntryCooldownMs), RoomEntryCooldownMs, 0),
            (nameof(BulkBytesPerSecond), BulkBytesPerSecond, ProtocolLimits.MaxMessageBytes),
            // A joiner has the replay of a busy room waiting at once.
            (nameof(MaxQueuedBytesPerConnection), MaxQueuedBytesPerConnection, 2 << 20),
            (nameof(SendIntervalMs), SendIntervalMs, 0),
            (nameof(MatchHitsPerSecond), MatchHitsPerSecond, 1),
            // The horde streams twenty times a second; a few lost or late states are no silence.
            (nameof(HordeSilenceMs), HordeSilenceMs, 300),
        };
        foreach (var (key, value, min) in atLeast)
            if (value < min) return $"\"{key}\" must be at least {min} (it is {value}).";
        if (!string.IsNullOrEmpty(Directory) && DirectoryAddress.Parse(Directory, out string? directoryProblem) is null) return $"\"Directory\": {directoryProblem}.";
        if (PublicAddress is null || PublicAddress.Length > 253 || PublicAddress.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return "\"PublicAddress\" must be a host name or an IPv4 address, or empty.";
        if (DirectoryKeepAliveMs is < 100 or > 10_000) return $"\"DirectoryKeepAliveMs\" must be 100 to 10000 (it is {DirectoryKeepAliveMs}).";
        if (DirectoryTimeToLiveMs < 2 * DirectoryKeepAliveMs) return $"\"DirectoryTimeToLiveMs\" must be at least twice \"DirectoryKeepAliveMs\" (it is {DirectoryTimeToLiveMs}).";
        if (SeatReservationMs is < 500 or > 60_000) return $"\"SeatReservationMs\" must be 500 to 60000 (it is {SeatReservationMs}).";
        if (SendIntervalMs > 100) return $"\"SendIntervalMs\" must be at most 100 (it is {SendIntervalMs}).";
        return null;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    private static bool IsName(string? s) => !string.IsNullOrEmpty(s) && s.Length <= ProtocolLimits.MaxNameLength && !s.Any(char.IsControl);

    /// <summary>"$.Applications[0].AppId" → "Applications[0].AppId".</summary>
    private static string KeyOf(string? jsonPath) => string.IsNullOrEmpty(jsonPath) ? "?" : jsonPath.TrimStart('$', '.');

    private static string Expected(Type type) =>
        type == typeof(int) ? "it must be a whole number"
        : type == typeof(bool) ? "it must be true or false"
        : type == typeof(string) ? "it must be a string"
        : "it must be a list of { \"AppId\": \"...\", \"Version\": \"...\" }";
}
