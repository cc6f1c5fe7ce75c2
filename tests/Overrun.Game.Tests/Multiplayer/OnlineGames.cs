using System.Diagnostics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Game.Content;
using Overrun.Net;
using Overrun.Net.Server;
using Overrun.TestSupport;

namespace Overrun.Game.Tests.Multiplayer;

/// <summary>
/// A real room server on a free loopback port and whole games (every scene of the build list) on
/// headless hosts that talk to it, each with its own preferences file, stepped together.
/// </summary>
internal sealed class OnlineGames : IDisposable
{
    private readonly List<HeadlessHost> hosts = new();
    private readonly string folder = Directory.CreateTempSubdirectory("overrun-online-").FullName;

    /// <param name="serverClock">The time the server counts its limits and matches in; the real clock when null.</param>
    public OnlineGames(int maxRooms = 10_000, int disconnectTimeoutMs = 5000, IClock? serverClock = null)
    {
        // The games step frames as fast as they can, faster than real time: their rifles land more hits a real second than a player's could.
        // A test's games all step on its one thread, which a loaded machine can hold up for longer than a
        // co-op room lets its horde's game fall silent: the horde is handed on by a leave here, not by a stall.
        Server = new RoomServer(new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey("lobby-test", "1")], MaxRoomsPerApplication = maxRooms, DisconnectTimeoutMs = disconnectTimeoutMs, MatchHitsPerSecond = 1000, HordeSilenceMs = 60_000 }, clock: serverClock);
        Assert.True(Server.Start());
        Settings = new NetworkSettings { Address = "127.0.0.1", Port = Server.Port, AppId = "lobby-test", AppVersion = "1" };
    }

    public RoomServer Server { get; }

    public NetworkSettings Settings { get; }

    public IReadOnlyList<HeadlessHost> Hosts => hosts;

    /// <summary>
    /// Whether the games made by <see cref="InMatch"/> and <see cref="JoinMatch"/> (and the test
    /// helpers that build on them) play without spawn protection and with their next soldier at
    /// once after a death, so that a test can fire and kill as it likes; off for the tests of those.
    /// </summary>
    public bool Unhurried { get; set; } = true;

    /// <summary>
    /// A game showing the lobby (or <paramref name="scene"/>), not connected yet; <paramref name="settings"/>
    /// replaces the server's, and <paramref name="nameStored"/> gives it the player's name as a lobby visit before would.
    /// </summary>
    public HeadlessHost Game(string player, NetworkSettings? settings = null, string scene = LobbyManager.LobbyScene, bool nameStored = false)
    {
        var host = new HeadlessHost(preferencesPath: Path.Combine(folder, player + ".json"));
        if (nameStored) host.Engine.Preferences.SetString(LobbyManager.PlayerNameKey, player);
        hosts.Add(host);
        GameScenes.Register(host.Engine.Scenes);
        var net = host.Engine.Module<NetworkClientModule>();
        net.Settings = settings ?? Settings;
        host.Engine.Scenes.LoadImmediately(scene);
        host.Step();
        return host;
    }

    /// <summary>A game in the lobby's room list with <paramref name="team"/> (0 or 1) chosen, having typed its name; <paramref name="settings"/> replaces the server's.</summary>
    public HeadlessHost InLobby(string player, int team, NetworkSettings? settings = null)
    {
        var host = Game(player, settings);
        var lobby = Lobby(host);
        lobby.eTxtPlayerName.Text = player;
        lobby.ConnectToServer();
        Until(() => lobby.teamsPanel.ActiveSelf, player + " enters the lobby");
        lobby.SetTeam(team);
        return host;
    }

    /// <summary>A game that created <paramref name="room"/> from its lobby and stands in the match.</summary>
    public HeadlessHost InMatch(string player, int team, string room, NetworkSettings? settings = null)
    {
        var host = InLobby(player, team, settings);
        var lobby = Lobby(host);
        lobby.ToggleRoomCreationPanel();
        lobby.eTxtRoomrName.Text = room;
        lobby.CreateRoom();
        Until(() => Spawner(host) is not null, player + " enters the match");
        Hurry(host);
        return host;
    }

    /// <summary>A game that joined <paramref name="room"/> from its lobby's room list and stands in the match.</summary>
    /// <remarks>Without <paramref name="steerToSmallerTeam"/> the player keeps its team however many play in each.</remarks>
    public HeadlessHost JoinMatch(string player, int team, string room, NetworkSettings? settings = null, bool steerToSmallerTeam = true)
    {
        var host = InLobby(player, team, settings);
        Lobby(host).steerToSmallerTeam = steerToSmallerTeam;
        var row = Until(() => Lobby(host).listRoomObjects.FirstOrDefault(r => r.roomName == room), player + " sees the room " + room);
        row.buttonJoin.Click();
        Until(() => Spawner(host) is not null, player + " joins the match");
        Hurry(host);
        return host;
    }

    /// <summary>Takes away the spawn protection and the wait for the next soldier, when <see cref="Unhurried"/> says so.</summary>
    public void Hurry(HeadlessHost host)
    {
        if (!Unhurried) return;
        var spawner = Spawner(host)!;
        spawner.protectionSeconds = 0;
        spawner.respawnSeconds = 0;
        if (spawner.IsOver) return;
        var own = Until(() => spawner.Soldiers().FirstOrDefault(s => s.IsMine), "the soldier stands");
        own.EndProtection();
    }

    /// <summary>Leaves the match as a player does: Escape, "LEAVE MATCH", then "LEAVE".</summary>
    public static void LeaveByMenu(HeadlessHost host)
    {
        var menu = host.Engine.Find("PauseMenu")!.GetComponent<MatchMenu>()!;
        Keyboard(host).Press(Key.Escape);
        host.Step();
        Keyboard(host).Release(Key.Escape);
        menu.pause.menuButton.Click();
        menu.confirmLeave.Click();
    }

    public static LobbyManager Lobby(HeadlessHost host) =>
        host.Engine.Find("Lobby")?.GetComponent<LobbyManager>() ?? throw new InvalidOperationException("The lobby is not the active scene.");

    /// <summary>The match manager once the match scene has started, else null.</summary>
    public static PlayersSpawner? Spawner(HeadlessHost host) =>
        host.Engine.Scenes.Active.Name == LobbyManager.MatchScene && host.Engine.Find("PlayersSpawner")?.GetComponent<PlayersSpawner>() is { IsStarted: true } spawner ? spawner : null;

    public static NetworkClientModule Network(HeadlessHost host) => host.Engine.Module<NetworkClientModule>();

    public static Keyboard Keyboard(HeadlessHost host) => host.Engine.Module<InputDevices>().Keyboard;

    /// <summary>Steps every game a frame at a time until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 10) => Until(() => condition() ? "" : null, what, seconds);

    public T Until<T>(Func<T?> value, string what, double seconds = 10) where T : class => RealTime.Until(value, what, StepAll, seconds, Logs);

    private void StepAll()
    {
        foreach (var h in hosts) h.Step();
    }

    /// <summary>The last lines of every game's log, to show with a failure.</summary>
    private string Logs() => string.Join("\n", hosts.Select((h, i) =>
        $"--- game {i} in {h.Engine.Scenes.Active.Name}:\n" + string.Join("\n", h.MemoryLog.Lines.TakeLast(25))));

    /// <summary>Steps every game <paramref name="count"/> frames, with real time passing for the network.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            foreach (var h in hosts) h.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps every game for <paramref name="seconds"/> of real time, for checks that something does not happen.</summary>
    public void For(double seconds) => RealTime.For(seconds, StepAll);

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        Server.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
