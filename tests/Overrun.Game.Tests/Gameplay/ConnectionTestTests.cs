/*
 * Runs two headless games against a room service hosted by the first, and checks that they meet in
 * one room, show both characters and let only the owner steer each. Game builds a host from the
 * shared settings and loads the start scene; Until steps the games it is given until a condition
 * holds. The first game must have created the room and spawned before the second is built, so that
 * the second finds a running service and hosts none.
 */
using System.Net;
using System.Net.Sockets;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Game.Content.ConnectionTest;
using Overrun.Game.Scripts.ConnectionTest;
using Overrun.Net;
using Overrun.Net.Server;
using Overrun.TestSupport;

namespace Overrun.Game.Tests.Gameplay;

public class ConnectionTestTests
{
    /// <summary>
    /// Binding to port 0 makes the system choose a free port. The probe is closed on return, which
    /// leaves the number free for the room service to bind.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// The settings and the server factory go in before the scene is loaded, so they are in place
    /// when its scripts first run.
    /// </summary>
    private static HeadlessHost Game(NetworkSettings settings)
    {
        var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        host.Engine.Module<NetworkClientModule>().Settings = settings;
        host.Engine.Module<NetworkClientModule>().EmbeddedServerFactory = (s, log) => EmbeddedRoomServer.TryStart(s, null, log);
        host.Engine.Scenes.LoadImmediately(ConnectionTestScenes.StartScene);
        return host;
    }

    /// <summary>
    /// Skips a character that is already destroyed but may still be listed among the roots, so it
    /// is not counted as a player.
    /// </summary>
    private static int Characters(HeadlessHost host) =>
        host.Engine.Scenes.Active.RootObjects.Count(o => o.Name == ConnectionTestScenes.Character.Name && !o.IsDestroyed);

    /// <summary>Steps both games with real time passing, as the network needs, until the condition holds.</summary>
    private static void Until(Func<bool> done, string what, params HeadlessHost[] games)
    {
        // Only the games passed in are stepped, so a caller has to name each game whose part in
        // the exchange it waits for.
        RealTime.Until(done, what, () =>
        {
            foreach (var g in games) g.Step();
        }, 10);
    }

    [Fact]
    public void TwoGamesMeetInTheFixedRoomAndSeeEachOthersCharacters()
    {
        var settings = new NetworkSettings { Address = "127.0.0.1", Port = FreeUdpPort(), AppId = "connection-test", AppVersion = "1" };
        using var first = Game(settings);
        Until(() => first.Engine.Scenes.Active.Name == MultiplayerManager.TestScene && Characters(first) == 1, "the first game creates Arena1 and spawns", first);
        Assert.Contains("I'm connected to the server!", first.MemoryLog.Lines);
        Assert.NotNull(first.Engine.Module<NetworkClientModule>().EmbeddedServer); // it hosts the room service

        using var second = Game(settings);
        Until(() => Characters(first) == 2 && Characters(second) == 2, "both games see both characters", first, second);
        Assert.Null(second.Engine.Module<NetworkClientModule>().EmbeddedServer);
        Assert.Contains(second.MemoryLog.Lines, l => l.Contains("I'm connected to the server!"));
        // The host's log also carries the lines of its room service, marked by their prefix.
        // Errors with that prefix are set aside here, while the second game, which hosts nothing,
        // must have none at all.
        Assert.DoesNotContain(first.MemoryLog.ErrorLines, l => !l.StartsWith("[room server]"));
        Assert.Empty(second.MemoryLog.ErrorLines);

        // Only the owner's copy takes input; the other copy follows the network.
        var copies = second.Engine.Scenes.Active.RootObjects.Where(o => o.Name == ConnectionTestScenes.Character.Name).ToList();
        Assert.Single(copies, c => c.GetComponent<NetworkView>()!.IsMine);
        Assert.All(copies.Where(c => !c.GetComponent<NetworkView>()!.IsMine), c => Assert.False(c.GetComponent<Overrun.Game.Scripts.PlayerController2>()!.Enabled));

        // Each game's own character starts at the spawn point of its place in the count of players.
        foreach (var (game, point) in new[] { (first, "SpawnPoint1"), (second, "SpawnPoint2") })
        {
            // Single throws unless the game owns exactly one character, so a double spawn fails
            // here too.
            var own = game.Engine.Scenes.Active.RootObjects.Single(o => o.Name == ConnectionTestScenes.Character.Name && o.GetComponent<NetworkView>()!.IsMine);
            var at = game.Engine.Find(point)!.Transform.Position;
            Assert.True(MathF.Abs(own.Transform.Position.X - at.X) < 0.5f, $"{point}: {own.Transform.Position} vs {at}");
        }
    }
}
