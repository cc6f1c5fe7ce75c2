using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Multiplayer;
using Overrun.Net;
using Overrun.Net.Client;

namespace Overrun.Desktop.Tests;

/// <summary>Two headless games, driven by input scripts, meet in a room hosted by the first, play it out and return to the lobby.</summary>
[Collection(GameProcessCollection.Name)]
public sealed class HeadlessMatchTests
{
    private const int FramesA = 1500, FramesB = 1200;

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
        host.Engine.Module<UIEventSystem>().UpdateLayout();
        Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.GetWorldRect().Center;
        return new()
        {
            ["connect"] = Centre(Named("ServerConnectPanel", "Connect")),
            ["teamA"] = Centre(Named("TeamsPanel", "TeamA")),
            ["teamB"] = Centre(Named("TeamsPanel", "TeamB")),
            ["openCreate"] = Centre(Named("RoomsListPanel", "CreateRoom")),
            ["create"] = Centre(Named("RoomCreatePanel", "Create")),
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
        string anna = Player(root, "Anna", port), bert = Player(root, "Bert", port);
        File.WriteAllText(Path.Combine(anna, "in.txt"), Click(5, at["connect"]) + Click(60, at["teamA"]) + Click(90, at["openCreate"]) + Click(120, at["create"]));
        File.WriteAllText(Path.Combine(bert, "in.txt"), Click(5, at["connect"]) + Click(60, at["teamB"]) + Click(200, at["join"]));
        string[] Args(string folder, int frames) =>
            ["--headless", "--scene", LobbyScene.Name, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", Path.Combine(folder, "in.txt"), "--log", Path.Combine(folder, "run.log")];

        var watch = Stopwatch.StartNew();
        using var first = GameProcess.Start(anna, false, Args(anna, FramesA));
        Until(() => ReadShared(Path.Combine(anna, "run.log")).Contains("result : 5"), "Anna creates her room");
        using var second = GameProcess.Start(bert, false, Args(bert, FramesB));

        // The kills of the match write the scores into the room; here a third client writes them once both are in.
        using var scorer = new RoomClient();
        var settings = new NetworkSettings { Address = "127.0.0.1", Port = port, AppId = "overrun", AppVersion = "1" };
        bool written = false;
        scorer.Connected += () => scorer.JoinLobby();
        scorer.RoomPropertiesChanged += change => written |= change.GetInt("TeamB_Kills") == 5; // the server has it
        scorer.RoomListUpdated += rooms =>
        {
            if (rooms.Any(r => r.Name == "Room 1" && r.PlayerCount == 2 && !r.IsRemoved)) scorer.JoinRoom("Room 1");
        };
        scorer.RoomEntered += () =>
        {
            var table = scorer.CurrentRoom!.Properties.Clone();
            table["TeamB_Kills"] = 5;
            Assert.True(scorer.SetRoomProperties(table));
        };
        Assert.True(scorer.Connect(settings));
        Until(() => { scorer.Service(); return written; }, "both games are in the room and the score is written");
        scorer.Disconnect();

        var a = first.Wait();
        var b = second.Wait();
        double seconds = watch.Elapsed.TotalSeconds;
        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.True(b.ExitCode == 0, b.ToString());
        foreach (var folder in new[] { anna, bert })
        {
            var log = File.ReadAllLines(Path.Combine(folder, "run.log"));
            string all = string.Join('\n', log);
            Assert.Contains("set custom props invoked A: 0  B: 5", log);
            Assert.Equal(2, log.Count(l => l == "I'm connected to the server!")); // once at the start, again back from the match
            Assert.DoesNotContain("Disconnected from the room server", all);
            Assert.DoesNotContain(log, l => l.StartsWith("[error] ", StringComparison.Ordinal) && !l.Contains("[room server]"));
        }
        // Once connected, each frame of 1/60 s took its time: Anna's run lasted about as long as its frames.
        Assert.True(seconds > FramesA / 60.0 * 0.9, $"the connected run took {seconds:0.0} s for {FramesA} frames");
        GameProcess.Remove(root);
    }
}
