using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using MultiplayerPhoton;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Scripts;
using Overrun.Net;
using Overrun.Net.Client;

namespace Overrun.Desktop.Tests;

/// <summary>
/// Two headless games meet in a room hosted by the first, play it out to its kill limit and return
/// to the lobby: the first is driven through the lobby by an input script and then stands firing
/// ahead now and then, the second is a bot that hunts it down.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class HeadlessMatchTests
{
    /// <summary>Anna's frames: the lobby, three deaths with their spawn protection and respawns, the results and the way back to the lobby.</summary>
    private const int FramesA = 6600;

    /// <summary>
    /// From this frame on Anna presses where the results' "back to the lobby" button shows, every
    /// second: in the match that fires her rifle, which ends her spawn protection at once.
    /// </summary>
    private const int BackFrom = 200;

    /// <summary>Where the results' button back to the lobby sits on a 1280×720 screen (engine pixels, bottom-left origin).</summary>
    private static Vector2 ResultsLobbyButton()
    {
        using var host = new HeadlessHost();
        GameScenes.Register(host.Engine.Scenes);
        var scene = host.Engine.Scenes.LoadImmediately(LobbyManager.MatchScene);
        var all = scene.AllObjects().ToList();
        all.Single(o => o.Name == "GameOver").SetActive(true);
        host.Engine.Module<UIEventSystem>().UpdateLayout();
        return all.Single(o => o.Name == "Lobby" && o.Transform.Parent?.SceneObject.Name == "GameOver").GetComponent<RectTransform>()!.GetWorldRect().Center;
    }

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

    private static string Player(string root, string name, int port)
    {
        string folder = Path.Combine(root, name);
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        File.WriteAllText(Path.Combine(folder, "config", NetworkSettings.FileName), $$"""{ "Address": "127.0.0.1", "Port": {{port}}, "AppId": "overrun", "AppVersion": "1" }""");
        var prefs = new Preferences(Path.Combine(folder, "config", "preferences.json"), new Log());
        prefs.SetString("PlayerName", name);
        prefs.Save();
        return folder;
    }

    private static string ReadShared(string path)
    {
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static void Until(Func<bool> condition, string what, double seconds = 40)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) Assert.Fail("Timed out waiting until " + what);
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void TwoHeadlessGamesMeetPlayTheMatchOutAndKeepToRealTime()
    {
        int port;
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        string root = GameProcess.NewFolder();
        var at = LobbyButtons();
        var back = ResultsLobbyButton();
        string anna = Player(root, "Anna", port), bert = Player(root, "Bert", port);
        File.WriteAllText(Path.Combine(anna, "in.txt"), Click(5, at["connect"]) + Click(60, at["teamA"]) + Click(90, at["openCreate"])
            + Click(110, at["kills"]) + Click(125, at["kills3"]) + Click(140, at["create"])
            + string.Concat(Enumerable.Range(0, (FramesA - 200 - BackFrom) / 60).Select(i => Click(BackFrom + i * 60, back))));
        string[] Args(string folder, int frames) =>
            ["--headless", "--scene", LobbyScene.Name, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", Path.Combine(folder, "in.txt"), "--log", Path.Combine(folder, "run.log")];
        string[] BotArgs(string folder) => ["--headless", "--bot", "--name", "Bert", "--team", "B", "--room", "Room 1", "--log", Path.Combine(folder, "run.log")];

        var watch = Stopwatch.StartNew();
        using var first = GameProcess.Start(anna, false, Args(anna, FramesA));
        Until(() => ReadShared(Path.Combine(anna, "run.log")).Contains("result : 3"), "Anna creates her room with a limit of three kills");
        using var second = GameProcess.Start(bert, false, BotArgs(bert));

        var a = first.Wait();
        var b = second.Wait();
        double seconds = watch.Elapsed.TotalSeconds;
        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.True(b.ExitCode == 0, b.ToString());
        foreach (var folder in new[] { anna, bert })
        {
            var log = File.ReadAllLines(Path.Combine(folder, "run.log"));
            string all = string.Join('\n', log);
            Assert.Contains(log, l => System.Text.RegularExpressions.Regex.IsMatch(l, "set custom props invoked (A: 3  B: [0-2]|A: [0-2]  B: 3)$")); // the third kill by a team ends the match
            Assert.DoesNotContain("Disconnected from the room server", all);
            Assert.DoesNotContain(log, l => l.StartsWith("[error] ", StringComparison.Ordinal) && !l.Contains("[room server]"));
        }
        var annasLog = File.ReadAllLines(Path.Combine(anna, "run.log"));
        Assert.Equal(2, annasLog.Count(l => l == "I'm connected to the server!")); // once at the start, again back from the match
        Assert.True(annasLog.Count(l => l.StartsWith("Player is down called and the killer was ", StringComparison.Ordinal)) >= 3, "three soldiers went down");
        Assert.Contains(File.ReadAllLines(Path.Combine(bert, "run.log")), l => l.Contains("His current health: ", StringComparison.Ordinal));
        // Once connected, each frame of 1/60 s took its time: Anna's run lasted about as long as its frames.
        Assert.True(seconds > FramesA / 60.0 * 0.9, $"the connected run took {seconds:0.0} s for {FramesA} frames");
        GameProcess.Remove(root);
    }
}
