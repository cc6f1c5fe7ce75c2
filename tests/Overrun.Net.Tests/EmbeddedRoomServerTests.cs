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
            // Other tests bind ports of their own meanwhile: a port found free may be taken before it is used.
            NetworkSettings game = null!;
            RoomServer? started = null;
            for (int attempt = 0; attempt < 5 && started is null; attempt++)
            {
                game = new NetworkSettings { Address = "127.0.0.1", Port = FreePort(), AppId = "overrun-test", AppVersion = "1" };
                started = EmbeddedRoomServer.TryStart(game, path, l => { lock (lines) lines.Add(l); });
            }
            using var server = started;

            Assert.NotNull(server);
            Assert.Equal(game.Port, server.Port); // the port the game connects to, not the file's
            lock (lines) Assert.Contains($"Room server listening on 127.0.0.1:{game.Port} for lan-party/9, overrun-test/1.", lines);

            // A second game on the same machine finds the port taken and hosts nothing; the game says so itself.
            var second = new List<string>();
            Assert.Null(EmbeddedRoomServer.TryStart(game, path, second.Add));
            Assert.Empty(second);

            // A standalone server on the taken port says why in one line, and the transport's own
            // report of the failed bind (an exception with its stack) is not in its log besides.
            var standalone = new List<string>();
            using (var blocked = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = game.Port }, standalone.Add))
                Assert.False(blocked.Start());
            Assert.Equal([$"Room server: could not listen on 127.0.0.1:{game.Port} (Address already in use)."], standalone);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("[B]Bind exception: System.Net.Sockets.SocketException (98): Address already in use\n   at System.Net.Sockets.Socket.Bind(EndPoint localEP)", "Address already in use")]
    [InlineData("Some other trouble\nwith a second line", "Some other trouble")]
    public void A_transport_report_gives_its_first_line_or_the_socket_errors_reason(string text, string reason) =>
        Assert.Equal(reason, BindFailureCapture.SocketReason(text));

    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
