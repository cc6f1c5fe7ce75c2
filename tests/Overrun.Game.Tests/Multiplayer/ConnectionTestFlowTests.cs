/*
 * Runs the connection test scenes against a local room server and reads the result from the scene
 * objects, the on-screen label and the in-memory log. One test brings two games onto the same
 * floor, one leaves for the lobby scene, and a theory blocks entry to the room in two ways.
 * OnlineGames owns the server and the hosts, and its Until drives them until a condition holds, so
 * the checks that depend on the network come after such a wait.
 */
using System.Net;
using System.Net.Sockets;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Content.ConnectionTest;
using Overrun.Game.Scripts.ConnectionTest;
using Overrun.Net.Client;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

public class ConnectionTestFlowTests
{
    /// <summary>
    /// The player's name is stored beforehand, so the game goes on to connect without anyone
    /// typing. With null settings it uses the server that belongs to games.
    /// </summary>
    private static HeadlessHost Test(OnlineGames games, string player, Overrun.Net.NetworkSettings? settings = null) =>
        games.Game(player, settings, ConnectionTestScenes.StartScene, nameStored: true);

    /// <summary>
    /// Destroyed objects are filtered out because a soldier may still be listed among the roots
    /// after its destruction, which would spoil the counts.
    /// </summary>
    private static IEnumerable<SceneObject> Soldiers(HeadlessHost host) =>
        host.Engine.Scenes.Active.RootObjects.Where(o => o.Name == ConnectionTestScenes.Character.Name && !o.IsDestroyed);

    [Fact]
    public void TheFirstGameStillHearsTheSecondAfterTheFloorLoadedAndBothShowTheNames()
    {
        using var games = new OnlineGames();
        var anna = Test(games, "Anna");
        games.Until(() => anna.Engine.Scenes.Active.Name == MultiplayerManager.TestScene && Soldiers(anna).Count() == 1, "Anna stands on the floor");
        var bert = Test(games, "Bert");
        games.Until(() => Soldiers(anna).Count() == 2 && Soldiers(bert).Count() == 2, "both see both soldiers");

        Assert.Contains("Player entered: Bert (actor 2)", anna.MemoryLog.Lines);
        // The manager has to outlive the change to the floor scene to hear Bert enter, and there
        // must be exactly one, or events would be handled twice.
        Assert.Single(anna.Engine.Scenes.Persistent.RootObjects, o => o.GetComponent<MultiplayerManager>() is not null);
        games.Frames(2);
        foreach (var (host, other) in new[] { (anna, "Bert"), (bert, "Anna") })
        {
            var tags = Soldiers(host).Select(s => s.GetComponent<PlayerNameTag>()!).ToList();
            // Sorted first, since the two games may hold the soldiers in different orders.
            Assert.Equal(new[] { "Anna", "Bert" }, tags.Select(t => t.Text).Order());
            Assert.Equal(new[] { other }, tags.Where(t => t.IsShown).Select(t => t.Text)); // over the other soldier, not over one's own
        }
        Assert.All(games.Hosts, h => Assert.Empty(h.MemoryLog.ErrorLines));
    }

    [Fact]
    public void TheTestEndsWhenTheGameMovesToAnotherScene()
    {
        using var games = new OnlineGames();
        var anna = Test(games, "Anna");
        games.Until(() => Soldiers(anna).Any(), "Anna stands on the floor");
        anna.Engine.Scenes.LoadImmediately(MultiplayerPhoton.LobbyManager.LobbyScene);
        anna.Step();
        // The pattern matches only a manager that is not destroyed, so one that is still listed
        // but already destroyed passes.
        Assert.DoesNotContain(anna.Engine.Scenes.Persistent.RootObjects, o => o.GetComponent<MultiplayerManager>() is { IsDestroyed: false });
    }

    public static TheoryData<string, string> Problems() => new()
    {
        { "no server", "No room server answers at 127.0.0.1:" },
        { "no room", "The room \"Arena1\" could not be created: The server holds as many rooms as it can." },
    };

    /// <summary>
    /// "no server" points the game at a port where nothing listens; "no room" limits the server to
    /// one room and lets another client take it first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Problems))]
    public void AGameThatCannotEnterTheRoomSaysWhyOnScreenAndInTheLog(string problem, string reason)
    {
        using var games = new OnlineGames(maxRooms: problem == "no room" ? 1 : 10_000);
        using var holder = new RoomClient();
        if (problem == "no room")
        {
            // The server's one room is taken before the game asks for its own.
            holder.Connect(games.Settings);
            games.Until(() => { holder.Service(); return holder.IsReady; }, "the holder connects");
            holder.CreateRoom("Taken");
            games.Until(() => { holder.Service(); return holder.InRoom; }, "the holder takes the one room");
        }
        int port;
        // Port 0 makes the system pick a free port. The probe is closed at once, which leaves a
        // number that nothing answers on.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var anna = Test(games, "Anna", problem == "no server" ? games.Settings with { Port = port } : null);
        // Shortened so that the silent port is given up well within the 15 seconds waited below.
        Network(anna).Client.ConnectTimeoutMs = 600;
        var label = anna.Engine.Find("Connecting")!.GetComponent<Label>()!;
        Assert.StartsWith("Connecting", label.Text);

        // The holder is a bare client outside the hosted games, so it is serviced inside the wait
        // conditions to keep its room taken. In the "no server" case it never connected.
        games.Until(() => { holder.Service(); return label.Text.StartsWith(reason, StringComparison.Ordinal); }, "the reason shows", seconds: 15);
        Assert.Contains(anna.MemoryLog.ErrorLines, l => l.Contains(reason));
        if (problem != "no room") return;

        // Still connected, the test logs the lobby's list of rooms each time it changes.
        Network(anna).Client.JoinLobby();
        games.Until(() => { holder.Service(); return anna.MemoryLog.Lines.Any(l => l.StartsWith("rooms: ", StringComparison.Ordinal) && l.Contains("Taken")); }, "the room list is logged");
    }
}
