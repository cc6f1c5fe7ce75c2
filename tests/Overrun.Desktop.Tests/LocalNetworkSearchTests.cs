using System.Diagnostics;
using Overrun.Net;
using Overrun.Net.Server;

namespace Overrun.Desktop.Tests;

/// <summary>
/// The lobby's search by broadcast, end to end: the standalone server and a headless game inside a
/// user and network namespace that the test makes, whose only network is a virtual Ethernet pair,
/// so that the broadcast never leaves it.
/// </summary>
public sealed class LocalNetworkSearchTests
{
    private const string Network =
        "ip link set lo up && ip link add v0 type veth peer name v1 && " +
        "ip addr add 10.77.0.1/24 broadcast 10.77.0.255 dev v0 && ip link set v1 up && ip link set v0 up && ip route add default dev v0";

    // $1 dotnet, $2 the server, $3 the game, $4 the game's log: the server first, the game once the
    // server answers searches, and the server stopped when the game has ended.
    private const string Script =
        Network + " && { \"$1\" \"$2\" > server.log 2>&1 & server=$!; } && " +
        "i=0; until grep -q 'Answering the search' server.log; do i=$((i+1)); [ $i -gt 300 ] && break; sleep 0.1; done; " +
        "\"$1\" \"$3\" --headless --scene PhotonLobby --frames 6000 --log \"$4\" > game.out 2>&1; code=$?; kill $server; wait $server; exit $code";

    [NamespaceFact]
    public void AHeadlessLobbyFindsTheStandaloneServerByBroadcast()
    {
        string folder = GameProcess.NewFolder();
        string config = Path.Combine(folder, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, NetworkSettings.FileName), """{ "Port": 47810, "DiscoveryTargets": ["255.255.255.255"] }""");
        File.WriteAllText(Path.Combine(config, RoomServerSettings.FileName), """{ "BindAddress": "0.0.0.0", "Port": 47810, "ServerName": "Namespace hall" }""");
        string log = Path.Combine(folder, "game.log");

        var start = new ProcessStartInfo("unshare") { UseShellExecute = false, WorkingDirectory = folder };
        foreach (string a in new[] { "-rn", "--", "sh", "-c", Script, "sh", GameProcess.Dotnet, Path.Combine(AppContext.BaseDirectory, "Overrun.Server.dll"), GameProcess.Assembly, log })
            start.ArgumentList.Add(a);
        start.Environment["OVERRUN_CONFIG_DIR"] = config;
        start.Environment["OVERRUN_DATA_DIR"] = Path.Combine(folder, "data");
        start.Environment.Remove("DISPLAY");
        using var run = Process.Start(start)!;
        if (!run.WaitForExit(GameProcess.Timeout))
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("The namespace's server and game did not finish in time.");
        }
        string Read(string name) => File.Exists(Path.Combine(folder, name)) ? File.ReadAllText(Path.Combine(folder, name)) : "";
        string found = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n--- server\n{Read("server.log")}\n--- game\n{Read("game.out")}");
        Assert.Contains("Found the room server \"Namespace hall\" at 10.77.0.1:47810.", found);
        GameProcess.Remove(folder);
    }
}
