using Overrun.Net.Server;

namespace Overrun.Net.Tests;

public class EmbeddedRoomServerTests
{
    [Fact]
    public void The_embedded_server_reads_the_standalone_settings_file_and_serves_the_game_on_its_port()
    {
        string dir = Directory.CreateTempSubdirectory("overrun-embedded-").FullName;
        string path = Path.Combine(dir, RoomServerSettings.FileName);
        try
        {
            File.WriteAllText(path, """{ "BindAddress": "127.0.0.1", "Port": 1, "Applications": [ { "AppId": "lan-party", "Version": "9" } ] }""");
            var lines = new List<string>();
            var game = new NetworkSettings { Address = "127.0.0.1", Port = FreePort(), AppId = "overrun-test", AppVersion = "1" };
            using var server = EmbeddedRoomServer.TryStart(game, path, l => { lock (lines) lines.Add(l); });

            Assert.NotNull(server);
            Assert.Equal(game.Port, server.Port); // the port the game connects to, not the file's
            lock (lines) Assert.Contains($"Room server listening on 127.0.0.1:{game.Port} for lan-party/9, overrun-test/1.", lines);

            // A second game on the same machine finds the port taken and hosts nothing.
            Assert.Null(EmbeddedRoomServer.TryStart(game, path, _ => { }));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
