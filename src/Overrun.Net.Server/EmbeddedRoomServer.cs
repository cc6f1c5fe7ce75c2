namespace Overrun.Net.Server;

/// <summary>
/// The room server a game hosts inside itself when its connection settings point at this machine.
/// It reads the same settings file as the standalone server, so limits set there hold for both;
/// the port is always the one the game connects to, and the game's own application is always served.
/// </summary>
public static class EmbeddedRoomServer
{
    /// <summary>
    /// Starts a server for <paramref name="client"/>'s port, with the settings of
    /// <paramref name="settingsPath"/> when that file exists (else the defaults, bound to this machine
    /// only). Null when the port is taken or the settings file cannot be used; either is said in
    /// one line to <paramref name="log"/>, and nothing is thrown.
    /// </summary>
    public static RoomServer? TryStart(NetworkSettings client, string? settingsPath, Action<string> log)
    {
        var settings = new RoomServerSettings { BindAddress = "127.0.0.1" };
        if (settingsPath is not null && File.Exists(settingsPath))
        {
            try { settings = RoomServerSettings.Load(settingsPath, log); }
            catch (SettingsException e)
            {
                log(e.Message + " Not hosting a room server.");
                return null;
            }
        }
        var key = new ApplicationKey(client.AppId, client.AppVersion);
        settings = settings with
        {
            Port = client.Port,
            Applications = settings.Applications.Contains(key) ? settings.Applications : [.. settings.Applications, key],
        };
        if (settings.Problem() is { } problem)
        {
            log($"Room server settings for this game: {problem} Not hosting a room server.");
            return null;
        }
        var server = new RoomServer(settings, log);
        if (server.Start(reportBindFailure: false)) return server; // the game says in one line that it uses the server already there
        server.Dispose();
        return null;
    }
}
