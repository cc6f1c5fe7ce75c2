/*
 * Checks how NetworkSettings.LoadOrCreate fills missing, null and out-of-range values and cuts a
 * target list that is too long. Each test writes a JSON file, or lets the load create one, and
 * then asserts on the settings it gets back and, where it passes a log callback, on the lines
 * logged.
 */
namespace Overrun.Net.Tests;

public sealed class NetworkSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder, deleted again
    /// by Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-settings-").FullName;

    private string PathOf(string name) => Path.Combine(folder, name);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheFirstStartWritesTheHostsDefaultsAndOtherwiseTheSearchStaysOnThisMachine()
    {
        var shipped = new NetworkSettings { DiscoveryTargets = NetworkSettings.LocalNetworkTargets };
        // No file exists yet, so the host's defaults are used and also written; the next load
        // passes no defaults and can get both targets only from that file.
        Assert.Equal(["255.255.255.255", "127.0.0.1"], NetworkSettings.LoadOrCreate(PathOf("game.json"), defaults: shipped).DiscoveryTargets);
        Assert.Equal(["255.255.255.255", "127.0.0.1"], NetworkSettings.LoadOrCreate(PathOf("game.json")).DiscoveryTargets); // as written

        // Built without a host's defaults, or from a file that does not name targets: loopback only.
        Assert.Equal(["127.0.0.1"], NetworkSettings.LoadOrCreate(PathOf("plain.json")).DiscoveryTargets);
        File.WriteAllText(PathOf("older.json"), """{ "Address": "10.0.0.5", "Port": 5000 }""");
        Assert.Equal(["127.0.0.1"], NetworkSettings.LoadOrCreate(PathOf("older.json")).DiscoveryTargets);
        File.WriteAllText(PathOf("null.json"), """{ "DiscoveryTargets": null }""");
        Assert.Equal(["127.0.0.1"], NetworkSettings.LoadOrCreate(PathOf("null.json")).DiscoveryTargets);
    }

    [Theory]
    [InlineData("""{ "ReconnectSeconds": 4.5 }""", 4.5, false)]
    [InlineData("""{ "ReconnectSeconds": 0 }""", 0, false)]
    [InlineData("""{ "Address": "10.0.0.5" }""", 10, false)]
    [InlineData("""{ "ReconnectSeconds": -1 }""", 10, true)]
    [InlineData("""{ "ReconnectSeconds": 301 }""", 10, true)]
    public void TheTimeToReconnectIsReadWithinItsBounds(string json, double expected, bool complains)
    {
        // Zero and 4.5 are taken as given and a missing value gives 10 silently; -1 and 301 also
        // give 10, but with a log line.
        File.WriteAllText(PathOf("reconnect.json"), json);
        var log = new List<string>();
        Assert.Equal(expected, NetworkSettings.LoadOrCreate(PathOf("reconnect.json"), log.Add).ReconnectSeconds);
        Assert.Equal(complains, log.Any(l => l.Contains("reconnect time")));
    }

    [Fact]
    public void AFileWithTooManyTargetsIsCutToTheLimitWithALogLine()
    {
        string targets = string.Join(", ", Enumerable.Range(1, 20).Select(i => $"\"10.0.0.{i}\""));
        // With two dollar signs only the doubled braces interpolate; the single ones are literal
        // JSON.
        File.WriteAllText(PathOf("many.json"), $$"""{ "DiscoveryTargets": [{{targets}}] }""");
        var log = new List<string>();
        var read = NetworkSettings.LoadOrCreate(PathOf("many.json"), log.Add);
        Assert.Equal(NetworkSettings.MaxDiscoveryTargets, read.DiscoveryTargets.Count);
        Assert.Equal("10.0.0.16", read.DiscoveryTargets[^1]);
        Assert.Contains(log, l => l.Contains("20 discovery targets"));
    }
}
