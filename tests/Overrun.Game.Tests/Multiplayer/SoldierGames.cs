using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Engine.Rendering;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

/// <summary>Finding, aiming and firing the networked soldiers of games in one match.</summary>
internal static class SoldierGames
{
    public static IEnumerable<MovementStateManager> Soldiers(HeadlessHost host) =>
        host.Engine.Scenes.Active.RootObjects
            .Where(o => o.Name == NetworkSoldier.TemplateName && !o.IsDestroyed)
            .Select(o => o.GetComponent<MovementStateManager>()!);

    /// <summary>The soldier that <paramref name="host"/> itself owns.</summary>
    public static MovementStateManager Own(HeadlessHost host) => Soldiers(host).Single(s => s.IsMine);

    /// <summary><paramref name="owner"/>'s living soldier as <paramref name="host"/> has it, once its first state has arrived; else null.</summary>
    public static MovementStateManager? CopyOf(HeadlessHost host, HeadlessHost owner)
    {
        int actor = Network(owner).Client.LocalPlayer.ActorNumber;
        var copy = Soldiers(host).FirstOrDefault(s => s.View!.OwnerActor == actor);
        if (copy is null || host == owner) return copy;
        return copy.GetComponent<NetworkTransformSync>()!.HasReceived ? copy : null;
    }

    /// <summary>
    /// A game in a room of its own making with the given kill limit, its soldier standing; the room
    /// keeps a dropped player's place for <paramref name="placeKeptMs"/>, as the lobby's rooms do.
    /// </summary>
    public static HeadlessHost Host(OnlineGames games, string player, int team, string room, int maxKills = 5, int placeKeptMs = 0)
    {
        var host = games.InLobby(player, team);
        var options = new RoomOptions { PublishUserIds = true, EchoPropertyChanges = true, CleanUpOnLeave = true, PlayerTimeToLiveMs = placeKeptMs, CustomProperties = new PropertyTable { { "TeamA_Kills", 0 }, { "TeamB_Kills", 0 }, { "MaxKills", maxKills } } };
        Network(host).Client.CreateRoom(room, options);
        games.Until(() => Spawner(host) is not null && Soldiers(host).Any(), player + " stands in the match");
        games.Hurry(host);
        return host;
    }

    /// <summary>
    /// Waits until every game has every other game's soldier with its state, none of them protected,
    /// and no other: a dead soldier whose removal has not reached a game yet would stand in for its successor.
    /// </summary>
    public static void AllSeeAll(OnlineGames games, params HeadlessHost[] hosts) =>
        games.Until(() => hosts.All(h => Soldiers(h).Count() == hosts.Length && hosts.All(o => CopyOf(h, o) is { IsProtected: false })), "every game sees every soldier");

    /// <summary>
    /// Points the shooter's rifle at <paramref name="victim"/>'s soldier as the shooter sees it: its
    /// hit ray then starts just above the soldier's head and runs straight down into it.
    /// </summary>
    public static void AimAt(HeadlessHost shooter, HeadlessHost victim)
    {
        var target = CopyOf(shooter, victim)!;
        var rifle = Own(shooter).rifle;
        var sight = shooter.Engine.Find("TestSight") ?? shooter.Engine.Scenes.Active.CreateObject("TestSight");
        var camera = sight.GetComponent<Camera>() ?? sight.AddComponent(new Camera { Enabled = false });
        sight.Transform.Position = target.Transform.Position + new Vector3(0, 2.4f, 0);
        sight.Transform.EulerAngles = new Vector3(90, 0, 0);
        rifle.cam = camera;
    }

    /// <summary>Points the own rifle's ray straight down at the ground a little in front of the soldier, where a shot harms nobody.</summary>
    public static void AimAtGround(HeadlessHost host)
    {
        var soldier = Own(host);
        var sight = host.Engine.Scenes.Active.CreateObject("GroundSight");
        var camera = sight.AddComponent(new Camera { Enabled = false });
        sight.Transform.Position = soldier.Transform.Position + soldier.Transform.Forward * 3 + new Vector3(0, 2, 0);
        sight.Transform.EulerAngles = new Vector3(90, 0, 0);
        soldier.rifle.cam = camera;
    }

    /// <summary>Holds the fire button until the shooter's rifle has fired one round, then lets go.</summary>
    public static void FireOnce(OnlineGames games, HeadlessHost shooter)
    {
        var rifle = Own(shooter).rifle;
        int before = rifle.currentBullets;
        var mouse = shooter.Engine.Module<InputDevices>().Mouse;
        mouse.Press(MouseButton.Left);
        games.Until(() => rifle.currentBullets < before, "the rifle fires");
        mouse.Release(MouseButton.Left);
        shooter.Step();
    }

    public static int Count(HeadlessHost host, string line) => host.MemoryLog.Lines.Count(l => l == line);

    public static int CountStarting(HeadlessHost host, string start) => host.MemoryLog.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    public static (int A, int B) Scores(HeadlessHost host)
    {
        var p = Network(host).Client.CurrentRoom!.Properties;
        return (p.GetInt("TeamA_Kills"), p.GetInt("TeamB_Kills"));
    }
}
