using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.UI;
using Overrun.Game.Content;
using Overrun.Game.Content.Multiplayer;
using Overrun.Game.Scripts;
using Overrun.Net;
using Overrun.Net.Client;

namespace Overrun.Desktop.Tests;

/// <summary>
/// Two headless games, driven by input scripts, meet in a room hosted by the first, play it out to
/// its kill limit and return to the lobby.
/// </summary>
[Collection(GameProcessCollection.Name)]
public sealed class HeadlessMatchTests
{
    private const int FramesA = 4300, FramesB = 4000;

    /// <summary>Frame at which Anna, standing in the match, sets off.</summary>
    private const int SetOff = 300;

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

    private static string Hold(int frame, string control, int frames) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} {control} 1\n{frame + frames} {control} 0\n");

    /// <summary>
    /// Anna's way to her firing place and her fire, whichever home spawn point she starts on: east
    /// into the fence beside the street, sprinting north to the town's edge fence, back south 8.2 m,
    /// and a turn west with the view 2° down, so that the hit ray runs along the row of team B's
    /// spawn points at z = 52; then bursts along that row and, 2 m north, along the row at z = 54,
    /// until the match is over. Returns the frame after the last burst.
    /// </summary>
    private static (string Script, int End) AnnasMatch(int start)
    {
        var script = new System.Text.StringBuilder();
        int f = start;
        script.Append(Hold(f, "<Keyboard>/d", 300)); f += 300;
        script.Append(Hold(f, "<Keyboard>/w", 1200)).Append(Hold(f, "<Keyboard>/leftShift", 1200)); f += 1210;
        script.Append(Hold(f, "<Keyboard>/s", 245)); f += 255;
        // Mouse motion reaches the look as pixels times the wrapper's scale: these pixels turn 90° left and 2° down.
        float pixels = 1 / MobileControls.MouseLookScale;
        script.Append(CultureInfo.InvariantCulture, $"{f} <Mouse>/delta {-90 * pixels:0.####},{-2 * pixels:0.####}\n"); f += 60;
        for (int cycle = 0; cycle < 6; cycle++)
        {
            script.Append(Hold(f, "<Mouse>/leftButton", 50)); f += 52;
            script.Append(Hold(f, "<Keyboard>/d", 40)); f += 45;
            script.Append(Hold(f, "<Mouse>/leftButton", 50)); f += 52;
            script.Append(Hold(f, "<Keyboard>/a", 40)); f += 45;
        }
        return (script.ToString(), f);
    }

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
        var (annasMatch, lastShot) = AnnasMatch(SetOff);
        Assert.True(lastShot + 500 < FramesA, "Anna's run outlasts her script and the way back to the lobby");
        File.WriteAllText(Path.Combine(anna, "in.txt"), Click(5, at["connect"]) + Click(60, at["teamA"]) + Click(90, at["openCreate"])
            + Click(110, at["kills"]) + Click(125, at["kills3"]) + Click(140, at["create"]) + annasMatch);
        // Bert stands where he spawns and fires a burst now and then, wherever he looks.
        string bertsFire = string.Concat(Enumerable.Range(0, 8).Select(i => Hold(600 + i * 300, "<Mouse>/leftButton", 20)));
        File.WriteAllText(Path.Combine(bert, "in.txt"), Click(5, at["connect"]) + Click(60, at["teamB"]) + Click(200, at["join"]) + bertsFire);
        string[] Args(string folder, int frames) =>
            ["--headless", "--scene", LobbyScene.Name, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--input", Path.Combine(folder, "in.txt"), "--log", Path.Combine(folder, "run.log")];

        var watch = Stopwatch.StartNew();
        using var first = GameProcess.Start(anna, false, Args(anna, FramesA));
        Until(() => ReadShared(Path.Combine(anna, "run.log")).Contains("result : 3"), "Anna creates her room with a limit of three kills");
        using var second = GameProcess.Start(bert, false, Args(bert, FramesB));

        var a = first.Wait();
        var b = second.Wait();
        double seconds = watch.Elapsed.TotalSeconds;
        Assert.True(a.ExitCode == 0, a.ToString());
        Assert.True(b.ExitCode == 0, b.ToString());
        foreach (var folder in new[] { anna, bert })
        {
            var log = File.ReadAllLines(Path.Combine(folder, "run.log"));
            string all = string.Join('\n', log);
            Assert.Contains("set custom props invoked A: 3  B: 0", log); // the third kill by team A ends the match
            Assert.Equal(2, log.Count(l => l == "I'm connected to the server!")); // once at the start, again back from the match
            Assert.DoesNotContain("Disconnected from the room server", all);
            Assert.DoesNotContain(log, l => l.StartsWith("[error] ", StringComparison.Ordinal) && !l.Contains("[room server]"));
        }
        var bertsLog = File.ReadAllLines(Path.Combine(bert, "run.log"));
        Assert.True(bertsLog.Count(l => l.StartsWith("Player is down called and the killer was ", StringComparison.Ordinal)) >= 3, "Bert's soldier went down three times");
        Assert.Contains(File.ReadAllLines(Path.Combine(anna, "run.log")), l => l.StartsWith("His current health: ", StringComparison.Ordinal));
        // Once connected, each frame of 1/60 s took its time: Anna's run lasted about as long as its frames.
        Assert.True(seconds > FramesA / 60.0 * 0.9, $"the connected run took {seconds:0.0} s for {FramesA} frames");
        GameProcess.Remove(root);
    }
}
