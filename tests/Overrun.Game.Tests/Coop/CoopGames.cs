using MultiplayerPhoton;
using MultiplayerPhoton.Coop;
using Overrun.Engine.Core;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Tests.Multiplayer;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Coop;

/// <summary>Games of one co-op room on a real server: made from the lobby, with the horde and the soldiers of each at hand.</summary>
internal static class CoopGames
{
    /// <summary>A game that created the co-op room <paramref name="room"/> from its lobby and stands in the town.</summary>
    public static HeadlessHost Create(OnlineGames games, string player, string room)
    {
        var host = games.InLobby(player, 0);
        var lobby = Lobby(host);
        lobby.ToggleRoomCreationPanel();
        lobby.SetMode(true);
        lobby.eTxtRoomrName.Text = room;
        lobby.CreateRoom();
        games.Until(() => Own(host) is not null, player + " stands in the co-op town");
        return host;
    }

    /// <summary>A game that joined <paramref name="room"/> from its lobby's list and stands in the town.</summary>
    public static HeadlessHost Join(OnlineGames games, string player, string room)
    {
        var host = games.InLobby(player, 0);
        var row = games.Until(() => Lobby(host).listRoomObjects.FirstOrDefault(r => r.roomName == room), player + " sees the room " + room);
        row.buttonJoin.Click();
        games.Until(() => Own(host) is not null, player + " stands in the co-op town");
        return host;
    }

    public static Horde Horde(HeadlessHost host) => host.Engine.Find(CoopScene.HordeName)!.GetComponent<Horde>()!;

    public static CoopSoldier? Own(HeadlessHost host) =>
        host.Engine.Find(CoopScene.HordeName)?.GetComponent<Horde>()?.OwnSoldier() is { IsStarted: true } s ? s : null;

    /// <summary><paramref name="owner"/>'s soldier as <paramref name="host"/> has it, once the network has placed it; else null.</summary>
    public static CoopSoldier? CopyOf(HeadlessHost host, HeadlessHost owner) =>
        SoldierGames.CopyOf(host, owner)?.GetComponent<CoopSoldier>();

    /// <summary>The standing zombies of the horde on <paramref name="host"/>, by view id.</summary>
    public static Dictionary<int, CoopZombie> Standing(HeadlessHost host) =>
        Horde(host).Zombies().Where(z => !z.Shared.IsDead && !z.IsDying).ToDictionary(z => z.Shared.View!.ViewId);

    /// <summary>
    /// Gives the soldiers of <paramref name="hosts"/> health no wave gets through, for the tests of
    /// anything but going down: the games step faster than real time while a test waits for the
    /// network, and a wave left to hunt idle soldiers would end the run under a slow machine.
    /// </summary>
    public static void Sturdy(params HeadlessHost[] hosts)
    {
        foreach (var h in hosts) Own(h)!.movement.currentHealth = 1e9f;
    }

    /// <summary>Cuts the break before the first wave short on the game that runs the horde.</summary>
    public static void StartWave(OnlineGames games, HeadlessHost runner, int atLeast = 1)
    {
        var waves = Horde(runner).waves;
        waves.State = waves.State with { BreakLeft = 0.01f };
        games.Until(() => Standing(runner).Count >= atLeast, $"{atLeast} zombies rise");
    }
}
