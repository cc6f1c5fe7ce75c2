using System.Globalization;
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Desktop.InputScript;
using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Scripts.Bots;
using Overrun.Net;
using Overrun.Net.Server;

namespace Overrun.Desktop.Tests;

/// <summary>
/// Two headless games meet in a room of a room server, play it out to its kill limit and return to
/// the lobby: the first is driven through the lobby by an input script, creating the room with a
/// limit of three kills, the second is a bot that joins it; in the match a bot plays the first
/// game's soldier too. Both games and the server run in this process on one stepped clock, a frame
/// at a time, as fast as the machine goes: the server's rules (spawns, rates of fire, the match)
/// and the transports' timers all see the games' time, so the run is the same on a loaded machine.
/// </summary>
public sealed class HeadlessMatchTests
{
    private const float FrameSeconds = 1f / 60f;

    /// <summary>Where a lobby button sits on a 1280×720 screen (engine pixels, bottom-left origin), read from the lobby scene itself.</summary>
    private static Dictionary<string, Vector2> LobbyButtons()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        var scene = host.Engine.Scenes.LoadImmediately(LobbyScene.Name);
        var all = scene.AllObjects().ToList();
        SceneObject Named(string panel, string name) => all.Single(o => o.Name == name && o.Transform.Parent?.SceneObject.Name == panel);
        foreach (var panel in new[] { "TeamsPanel", "RoomsListPanel", "RoomCreatePanel" }) all.Single(o => o.Name == panel).SetActive(true);
        var rows = all.Single(o => o.Name == "Rows");
        var row = host.Engine.Instantiate(LobbyScene.RoomRow, Vector3.Zero, Quaternion.Identity, rows.Transform);
        var kills = Named("RoomCreatePanel", "MaxKills").GetComponent<Dropdown>()!;
        host.Engine.Module<UIEventSystem>().UpdateLayout();
        Vector2 killsAt = Centre(kills.SceneObject);
        kills.Open();
        host.Engine.Module<UIEventSystem>().UpdateLayout();
        Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.GetWorldRect().Center;
        return new()
        {
            ["connect"] = Centre(Named("ServerConnectPanel", "Connect")),
            ["teamA"] = Centre(Named("TeamsPanel", "TeamA")),
            ["teamB"] = Centre(Named("TeamsPanel", "TeamB")),
            ["openCreate"] = Centre(Named("RoomsListPanel", "CreateRoom")),
            ["create"] = Centre(Named("RoomCreatePanel", "Create")),
            ["kills"] = killsAt,
            ["kills3"] = kills.GetOptionRect(Array.IndexOf(LobbyScene.KillLimits, "3")).Center,
            ["join"] = Centre(row.Transform.Children.Single(c => c.SceneObject.Name == "Join").SceneObject),
        };
    }

    private static string Click(int frame, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} <Mouse>/position {at.X:0},{at.Y:0}\n{frame + 1} <Mouse>/leftButton 1\n{frame + 3} <Mouse>/leftButton 0\n");

    [Fact]
    public void TwoHeadlessGamesMeetPlayTheMatchOutAndGoBackToTheLobby()
    {
        var at = LobbyButtons();
        var clock = new SteppedClock();
        var serverLog = new List<string>();
        var settings = new RoomServerSettings { BindAddress = "127.0.0.1", Port = 0, Applications = [new ApplicationKey("overrun", "1")], AnswerDiscovery = false };
        using var server = new RoomServer(settings, line => serverLog.Add($"{clock.Now:0.00} {line}"), clock);
        Assert.True(server.Start(ownThread: false));
        var network = new NetworkSettings { Address = "127.0.0.1", Port = server.Port, AppId = "overrun", AppVersion = "1" };
        string folder = GameProcess.NewFolder();

        using var anna = Game(network, clock, Path.Combine(folder, "anna.json"));
        anna.Engine.Preferences.SetString(LobbyManager.PlayerNameKey, "Anna");
        var events = InputScriptFile.Parse(Click(5, at["connect"]) + Click(60, at["teamA"]) + Click(90, at["openCreate"])
            + Click(110, at["kills"]) + Click(125, at["kills3"]) + Click(140, at["create"]), []);
        using var script = new InputPipeline(new ScriptPlayer(events), null);
        var devices = anna.Engine.Module<InputDevices>();
        HeadlessHost? bert = null;
        BotPilot? annasBot = null;
        try
        {
            var games = new List<HeadlessHost> { anna };
            while (!anna.Engine.Platform.QuitRequested)
            {
                Assert.True(clock.Now < 600, "The match was not over within ten minutes of game time:\n" + string.Join("\n", serverLog.TakeLast(20)));
                if (annasBot is null) script.Next(anna.Engine.Time.FrameCount + 1, null, anna.Engine.Platform.ScreenHeight, devices);
                clock.Advance(FrameSeconds);
                server.Turn();
                foreach (var game in games.Where(g => !g.Engine.Platform.QuitRequested))
                {
                    game.Step(1, FrameSeconds);
                    // What the frame sent leaves now, for the server's next turn.
                    game.Engine.Module<NetworkClientModule>().Client.FlushTransport();
                }
                // Bert comes once Anna's room with its limit of three kills is made.
                if (bert is null && anna.MemoryLog.Contains("result : 3"))
                {
                    bert = Game(network, clock, null);
                    BotPilot.Start(bert.Engine, LaunchOptions.Parse(["--headless", "--bot", "--name", "Bert", "--team", "B", "--room", "Room 1"], out _)!.Bots()[0]);
                    games.Add(bert);
                }
                if (annasBot is null && anna.Engine.Scenes.Active.Name == LobbyManager.MatchScene) annasBot = BotPilot.Start(anna.Engine, new BotSettings("Anna", 0, "Room 1", 3));
                // Bert quits once back from the match; Anna stops there too.
                if (bert?.Engine.Platform.QuitRequested == true && anna.MemoryLog.Count("I'm connected to the server!") == 2) anna.Engine.Platform.Quit();
            }
        }
        finally
        {
            bert?.Dispose();
        }

        foreach (var game in new[] { anna, bert! })
        {
            var log = game.MemoryLog.Lines;
            Assert.Contains(log, l => System.Text.RegularExpressions.Regex.IsMatch(l, "set custom props invoked (A: 3  B: [0-2]|A: [0-2]  B: 3)$")); // the third kill by a team ends the match
            Assert.DoesNotContain(log, l => l.Contains("Disconnected from the room server"));
            Assert.Empty(game.MemoryLog.ErrorLines);
        }
        Assert.Equal(2, anna.MemoryLog.Count("I'm connected to the server!")); // once at the start, again back from the match
        Assert.True(anna.MemoryLog.Lines.Count(l => l.StartsWith("Player is down called and the killer was ", StringComparison.Ordinal)) >= 3, "three soldiers went down");
        Assert.Contains(bert!.MemoryLog.Lines, l => l.Contains("His current health: ", StringComparison.Ordinal));
        Assert.Equal(LobbyManager.LobbyScene, anna.Engine.Scenes.Active.Name);
        Assert.Contains(serverLog, l => l.Contains("The match in room \"Room 1\" is over"));
        GameProcess.Remove(folder);
    }

    /// <summary>A whole game on a headless host, in the lobby, pointed at the test's server, its transport on the stepped clock; a bot's has no preferences file.</summary>
    private static HeadlessHost Game(NetworkSettings network, IClock clock, string? preferences)
    {
        var host = new HeadlessHost(preferencesPath: preferences);
        GameScenes.Register(host.Engine.Scenes);
        var module = host.Engine.Module<NetworkClientModule>();
        module.Settings = network;
        module.Client.UseSteppedTransport(clock);
        host.Engine.Scenes.LoadImmediately(LobbyScene.Name);
        return host;
    }
}
