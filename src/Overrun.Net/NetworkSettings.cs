using System.Text.Json;

namespace Overrun.Net;

/// <summary>
/// Where the room server is and which application the client speaks for. Kept in a JSON file
/// ("network.json" in the user's configuration folder), written with the defaults on first start.
/// </summary>
public sealed record NetworkSettings
{
    public const string FileName = "network.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNameCaseInsensitive = true };

    public string Address { get; init; } = "127.0.0.1";

    public int Port { get; init; } = 47810;

    public string AppId { get; init; } = "overrun";

    public string AppVersion { get; init; } = "1";

    /// <summary>
    /// Where the lobby sends its search for room servers: IPv4 addresses, each optionally with
    /// ":port" (else <see cref="Port"/>). A broadcast address searches a whole network; the
    /// default looks on this machine only, the game's first start writes <see cref="LocalNetworkTargets"/>.
    /// </summary>
    public List<string> DiscoveryTargets { get; init; } = ["127.0.0.1"];

    /// <summary>The search the shipped game makes: the local network (by broadcast) and this machine.</summary>
    public static List<string> LocalNetworkTargets => ["255.255.255.255", "127.0.0.1"];

    /// <summary>
    /// Seconds a client whose connection drops in a room keeps trying to come back into its place,
    /// from the moment it notices the loss; 0 returns at once to the lobby.
    /// </summary>
    public double ReconnectSeconds { get; init; } = 10;

    /// <summary>Longest time to reconnect the settings may ask for.</summary>
    public const double MaxReconnectSeconds = 300;

    /// <summary>Most discovery targets read from the file.</summary>
    public const int MaxDiscoveryTargets = 16;

    /// <summary>
    /// Reads the settings from <paramref name="path"/>, writing <paramref name="defaults"/> (else
    /// the built-in defaults) there first if it does not exist.
    /// </summary>
    public static NetworkSettings LoadOrCreate(string path, Action<string>? log = null, NetworkSettings? defaults = null)
    {
        if (!File.Exists(path))
        {
            defaults ??= new NetworkSettings();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                string temp = path + ".tmp";
                File.WriteAllText(temp, JsonSerializer.Serialize(defaults, Json));
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Invoke($"Could not write network settings to {path}: {e.Message}");
            }
            return defaults;
        }
        try
        {
            var read = JsonSerializer.Deserialize<NetworkSettings>(File.ReadAllText(path), Json) ?? new NetworkSettings();
            return read.Validated(log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Invoke($"Network settings in {path} could not be read ({e.Message}); using the defaults.");
            return new NetworkSettings();
        }
    }

    /// <summary>Settings are equal when every value is, the discovery targets item by item and in order.</summary>
    public bool Equals(NetworkSettings? other) =>
        other is not null && Address == other.Address && Port == other.Port && AppId == other.AppId && AppVersion == other.AppVersion && ReconnectSeconds.Equals(other.ReconnectSeconds) &&
        (ReferenceEquals(DiscoveryTargets, other.DiscoveryTargets) || (DiscoveryTargets is not null && other.DiscoveryTargets is not null && DiscoveryTargets.SequenceEqual(other.DiscoveryTargets)));

    public override int GetHashCode() => HashCode.Combine(Address, Port, AppId, AppVersion, DiscoveryTargets?.Count ?? 0);

    private bool PrintMembers(System.Text.StringBuilder b)
    {
        b.Append($"Address = {Address}, Port = {Port}, AppId = {AppId}, AppVersion = {AppVersion}, ReconnectSeconds = {ReconnectSeconds}, DiscoveryTargets = [{string.Join(", ", DiscoveryTargets ?? [])}]");
        return true;
    }

    /// <summary>True when <see cref="Address"/> names this machine's loopback interface.</summary>
    public bool IsLoopback =>
        string.Equals(Address, "localhost", StringComparison.OrdinalIgnoreCase) ||
        (System.Net.IPAddress.TryParse(Address, out var ip) && System.Net.IPAddress.IsLoopback(ip));

    private NetworkSettings Validated(Action<string>? log)
    {
        var defaults = new NetworkSettings();
        var s = this;
        if (string.IsNullOrWhiteSpace(Address)) { log?.Invoke("Network settings: empty address, using the default."); s = s with { Address = defaults.Address }; }
        if (Port is < 1 or > 65535) { log?.Invoke($"Network settings: port {Port} out of range, using the default."); s = s with { Port = defaults.Port }; }
        if (string.IsNullOrEmpty(AppId) || AppId.Length > ProtocolLimits.MaxNameLength) { log?.Invoke("Network settings: bad application id, using the default."); s = s with { AppId = defaults.AppId }; }
        if (string.IsNullOrEmpty(AppVersion) || AppVersion.Length > ProtocolLimits.MaxNameLength) { log?.Invoke("Network settings: bad version, using the default."); s = s with { AppVersion = defaults.AppVersion }; }
        if (!(ReconnectSeconds >= 0 && ReconnectSeconds <= MaxReconnectSeconds))
        {
            log?.Invoke($"Network settings: reconnect time {ReconnectSeconds} s is outside 0 to {MaxReconnectSeconds} s, using the default.");
            s = s with { ReconnectSeconds = defaults.ReconnectSeconds };
        }
        if (DiscoveryTargets is null) s = s with { DiscoveryTargets = defaults.DiscoveryTargets };
        else if (DiscoveryTargets.Count > MaxDiscoveryTargets)
        {
            log?.Invoke($"Network settings: {DiscoveryTargets.Count} discovery targets, using the first {MaxDiscoveryTargets}.");
            s = s with { DiscoveryTargets = DiscoveryTargets.GetRange(0, MaxDiscoveryTargets) };
        }
        return s;
    }
}
