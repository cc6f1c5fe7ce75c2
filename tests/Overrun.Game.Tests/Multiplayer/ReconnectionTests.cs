/*
 * Ben connects straight to the server and keeps the room alive, while Anna connects through a
 * LoopbackRelay, so cutting the relay silences her alone. DroppingPlayer takes her through the
 * lobby into Ben's room, which must therefore exist first. Each test then cuts the line, waits for
 * her reconnecting notice, changes something on the server's side, and only then restores the
 * line. That order matters: a change made before the cut or after the return would not show what
 * she missed. One test ends with her back in the match, the other in the lobby.
 */
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net;
using Overrun.Net.Client;
using Overrun.TestSupport;
using static Overrun.Game.Tests.Multiplayer.OnlineGames;

namespace Overrun.Game.Tests.Multiplayer;

/// <summary>A player whose network drops in the match, through a relay whose line the test cuts.</summary>
public class ReconnectionTests
{
    /// <summary>
    /// Soldiers are taken from the client's network views rather than from the scene, since the
    /// tests tell an old soldier from a new one by its ViewId.
    /// </summary>
    private static IEnumerable<NetworkView> Soldiers(HeadlessHost host) =>
        Network(host).Views.Values.Where(v => v.TemplateName == NetworkSoldier.TemplateName && !v.IsDestroyed);

    private static MyStats Stats(HeadlessHost host) => host.Engine.Find("MyStats")!.GetComponent<MyStats>()!;

    /// <summary>
    /// Valid only while the host is in the match, where a spawner exists.
    /// </summary>
    private static Label ReconnectingNotice(HeadlessHost host) => Spawner(host)!.textReconnecting!;

    /// <summary>A game behind <paramref name="relay"/> that notices a drop after 2 s and tries to come back for <paramref name="seconds"/>, in the match of <paramref name="room"/>.</summary>
    private static HeadlessHost DroppingPlayer(OnlineGames games, LoopbackRelay relay, string player, int team, string room, double seconds)
    {
        // The game is given the relay's port in place of the server's, so that all its traffic
        // stops when the relay is cut.
        var host = games.Game(player, games.Settings with { Port = relay.Port, ReconnectSeconds = seconds });
        // Set before connecting, and kept short so that the test need not wait long for the drop
        // to be noticed.
        Network(host).Client.DisconnectTimeoutMs = 2000;
        var lobby = Lobby(host);
        lobby.eTxtPlayerName.Text = player;
        lobby.ConnectToServer();
        games.Until(() => lobby.teamsPanel.ActiveSelf, player + " enters the lobby");
        lobby.SetTeam(team);
        // The room list fills in after the lobby is entered, so the row is waited for; it never
        // comes if nobody has opened the room.
        var row = games.Until(() => Lobby(host).listRoomObjects.FirstOrDefault(r => r.roomName == room), player + " sees the room");
        row.buttonJoin.Click();
        games.Until(() => Spawner(host) is not null && Soldiers(host).Any(v => v.IsMine), player + " stands in the match");
        return host;
    }

    [Fact]
    public void ADroppedPlayerComesBackByItselfWithItsTeamAndCountsAndANewSoldierAtASpawnPoint()
    {
        using var games = new OnlineGames();
        using var relay = new LoopbackRelay(games.Server.Port);
        var ben = games.InMatch("Ben", 0, "drops");
        var anna = DroppingPlayer(games, relay, "Anna", 1, "drops", seconds: 10);
        var client = Network(anna).Client;
        // Two kills and one death are counted before the drop and one more death during it, so she
        // must come back with 2 and 2.
        Stats(anna).UpdateKills();
        Stats(anna).UpdateKills();
        Stats(anna).UpdateDeaths();
        int old = Soldiers(anna).Single(v => v.IsMine).ViewId;
        // The kills must have reached her player properties before the cut, or the test could not
        // tell counts that were kept from counts sent late.
        games.Until(() => Soldiers(ben).Count() == 2 && client.LocalPlayer.Properties[PlayerStats.KillsKey] is 2, "Ben sees Anna, and her counts are out");
        var (actor, userId) = (client.LocalPlayer.ActorNumber, client.UserId);

        relay.Cut = true;
        games.Until(() => ReconnectingNotice(anna).SceneObject.ActiveInHierarchy, "Anna's HUD says she is reconnecting");
        Assert.Equal("Reconnecting…", ReconnectingNotice(anna).Text);
        Stats(anna).UpdateDeaths(); // counted while away: the room hears of it once she is back
        games.Server.SetMatchScoresForTest("drops", 1, 0); // a kill while she is away: her board shows it once she is back
        // Ben's board proves that the server has given out the score while Anna is still cut off,
        // so she can learn of it only by coming back.
        games.Until(() => Spawner(ben)!.textTeamA_Kills.Text == "1", "Ben's board has the kill");
        relay.Cut = false;
        games.Until(() => client.InRoom && Soldiers(anna).Any(v => v.IsMine), "Anna is back with a soldier");
        // A count of two would also hold with the old soldier still standing and the new one not
        // yet arrived, so the old view must be gone as well.
        games.Until(() => Soldiers(ben).Count() == 2 && Network(ben).FindView(old) is null, "Ben sees Anna's new soldier in place of the old one");
        // A few more frames bring out a late duplicate soldier or a notice that returns.
        games.Frames(5);

        Assert.False(ReconnectingNotice(anna).SceneObject.ActiveInHierarchy);
        Assert.Equal(("1", "0"), (Spawner(anna)!.textTeamA_Kills.Text, Spawner(anna)!.textTeamB_Kills.Text));
        Assert.Equal(LobbyManager.MatchScene, anna.Engine.Scenes.Active.Name); // no lobby in between
        // The same actor number and user id show that she took up her old place and did not join
        // as a new player. Team index 1 is the team named B.
        Assert.Equal((actor, userId, "B"), (client.LocalPlayer.ActorNumber, client.UserId, client.LocalPlayer.GetTeam()?.Name));
        Assert.Equal(("Kills: 2", "Deaths: 2"), (Stats(anna).textKills.Text, Stats(anna).textDeaths.Text));
        // Checked on both sides: her own properties and Ben's copy of them must include the death
        // counted while she was away.
        games.Until(() => client.LocalPlayer.Properties[PlayerStats.DeathsKey] is 2 && Network(ben).Client.CurrentRoom!.GetPlayer(actor)!.Properties[PlayerStats.DeathsKey] is 2, "the room holds her counts");
        Assert.Equal(2, client.LocalPlayer.Properties[PlayerStats.KillsKey]);
        var fresh = Soldiers(anna).Single(v => v.IsMine);
        Assert.NotEqual(old, fresh.ViewId);
        var at = fresh.Transform.Position; // team B starts at the away end
        // Only X and Z are compared, within 0.05; the height is left out.
        Assert.Contains(Spawner(anna)!.spawnPointsAway, p => MathF.Abs(p.Position.X - at.X) < 0.05f && MathF.Abs(p.Position.Z - at.Z) < 0.05f);
        Assert.Single(Soldiers(anna), v => !v.IsMine); // Ben's, once
        Assert.Empty(anna.MemoryLog.ErrorLines.Concat(ben.MemoryLog.ErrorLines));
    }

    [Fact]
    public void APlayerWhoseRoomEndedDuringTheDropIsBackInTheLobbyWithTheReason()
    {
        using var games = new OnlineGames();
        using var relay = new LoopbackRelay(games.Server.Port);
        var ben = games.InMatch("Ben", 0, "short");
        var anna = DroppingPlayer(games, relay, "Anna", 1, "short", seconds: 10);

        relay.Cut = true;
        games.Until(() => ReconnectingNotice(anna).SceneObject.ActiveInHierarchy, "Anna's HUD says she is reconnecting");
        Spawner(ben)!.LeaveRoom();
        // The line stays cut until the server has dropped the room, or she could still find it and
        // rejoin. Her 10 s of trying must outlast this wait.
        games.Until(() => games.Server.RoomCount == 0, "the room ends without Anna");
        relay.Cut = false;
        games.Until(() => anna.Engine.Scenes.Active.Name == LobbyManager.LobbyScene && Lobby(anna).serverConnectPanel.ActiveSelf, "Anna is back in the lobby");
        // The extra frames would show a status text that is overwritten or a connection that is
        // started again.
        games.Frames(3);

        Assert.Equal("The room \"short\" ended while the connection was lost.", Lobby(anna).txtConnectStatus!.Text);
        Assert.Equal(ClientState.Disconnected, Network(anna).Client.State);
    }
}
