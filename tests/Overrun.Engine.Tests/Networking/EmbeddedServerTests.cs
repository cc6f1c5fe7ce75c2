/*
 * Covers two things a game needs before it can play over the network: a room server on its own
 * machine, and a settings file to read the address from. The first test runs two headless engines
 * against one port, where the first starts the server and the second finds it answering. The
 * second test takes one settings file through three states: absent, holding a port out of range,
 * and unparseable.
 */
using System.Net;
using System.Net.Sockets;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Net;
using Overrun.Net.Server;
using Overrun.TestSupport;

namespace Overrun.Engine.Tests.Networking;

public class EmbeddedServerTests
{
    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The probe is disposed on return,
    /// which frees that port for the embedded server to bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void The_first_game_on_this_machine_hosts_the_server_and_the_second_uses_it()
    {
        var settings = new NetworkSettings { Address = "localhost", Port = FreeUdpPort(), AppId = "embedded-test", AppVersion = "1" };
        using var first = new HeadlessHost();
        using var second = new HeadlessHost();
        var n1 = first.Engine.Module<NetworkClientModule>();
        var n2 = second.Engine.Module<NetworkClientModule>();
        n1.Settings = settings;
        n2.Settings = settings;
        // Both engines get the same factory, so the second one's refusal to start a server comes
        // from the port check and not from a missing factory.
        n1.EmbeddedServerFactory = n2.EmbeddedServerFactory = (s, log) => EmbeddedRoomServer.TryStart(s, null, log);

        Assert.True(n1.StartEmbeddedServerIfNeeded());
        Assert.False(n2.StartEmbeddedServerIfNeeded()); // the port answers already
        Assert.Null(n2.EmbeddedServer);
        Assert.True(n1.Connect());
        Assert.True(n2.Connect());
        // Connecting takes several frames, so both engines are stepped in turn until both clients
        // are ready, for at most 5 seconds.
        RealTime.Until(() => n1.Client.IsReady && n2.Client.IsReady, "both games connect to the embedded server", () =>
        {
            first.Step();
            second.Step();
        }, 5);
        Assert.Contains(first.MemoryLog.Lines, l => l.StartsWith("[room server] Room server listening on 127.0.0.1:"));
        Assert.False(new NetworkSettings { Address = "192.0.2.10" }.IsLoopback); // a remote address never starts a server here
    }

    [Fact]
    public void Settings_are_written_with_the_defaults_on_first_start_and_read_back()
    {
        // The process and thread ids keep parallel runs apart. The directory does not exist yet,
        // so LoadOrCreate has to create it along with the file.
        string dir = Path.Combine(Path.GetTempPath(), "overrun-net-settings-" + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId);
        string path = Path.Combine(dir, NetworkSettings.FileName);
        try
        {
            var first = NetworkSettings.LoadOrCreate(path);
            Assert.Equal(new NetworkSettings(), first);
            Assert.Contains("\"AppId\": \"overrun\"", File.ReadAllText(path));
            File.WriteAllText(path, """{ "Address": "10.0.0.5", "Port": 99999, "AppId": "overrun", "AppVersion": "2" }""");
            var lines = new List<string>();
            var read = NetworkSettings.LoadOrCreate(path, lines.Add);
            // A port above 65535 falls back to the default and is logged, while the valid address
            // and version from the same file are kept.
            Assert.Equal(("10.0.0.5", new NetworkSettings().Port, "2"), (read.Address, read.Port, read.AppVersion));
            Assert.Contains(lines, l => l.Contains("port 99999"));
            File.WriteAllText(path, "{ not json");
            // Text that does not parse yields the complete defaults instead of an exception.
            Assert.Equal(new NetworkSettings(), NetworkSettings.LoadOrCreate(path, lines.Add));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
