using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// The scoreboard held open with Tab, or a gamepad's Select button: both teams' players with their kills, deaths and ping, as
/// each player's client shares them, best first.
/// </summary>
public class Scoreboard : Component
{
    public const string ObjectName = "Scoreboard";

    public SceneObject panel = null!;
    /// <summary>Each team's rows, top first; a row's four labels are name, kills, deaths and ping.</summary>
    public Label[][] teamARows = [];
    public Label[][] teamBRows = [];
    /// <summary>Whether holding Tab (or Select) shows the board; the results' board is filled by the results instead.</summary>
    public bool followsTab = true;

    private InputDevices devices = null!;

    protected override void OnCreate() => devices = Engine.Module<InputDevices>();

    protected override void OnStart()
    {
        if (followsTab) panel.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!followsTab) return;
        bool open = devices.Keyboard.IsDown(Key.Tab) || devices.Gamepad.IsDown(GamepadButton.Select);
        if (panel.ActiveSelf != open) panel.SetActive(open);
        if (open) Refresh();
    }

    /// <summary>Fills the rows from the room's players.</summary>
    public void Refresh()
    {
        var client = Engine.Module<NetworkClientModule>().Client;
        Show(client.CurrentRoom?.Players.Values.Select(ScoreLine.Of).OfType<ScoreLine>() ?? []);
    }

    /// <summary>Fills the rows from <paramref name="lines"/>, best first in each team.</summary>
    public void Show(IEnumerable<ScoreLine> lines)
    {
        var all = lines.ToList();
        Fill(teamARows, all.Where(l => l.Team == 1));
        Fill(teamBRows, all.Where(l => l.Team == 2));
    }

    private static void Fill(Label[][] rows, IEnumerable<ScoreLine> team)
    {
        var sorted = team.OrderByDescending(l => l.Kills).ThenBy(l => l.Deaths).ThenBy(l => l.Actor).ToList();
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool used = i < sorted.Count;
            if (row[0].SceneObject.Transform.Parent?.SceneObject is { } line && line.ActiveSelf != used) line.SetActive(used);
            if (!used) continue;
            var p = sorted[i];
            Set(row[0], p.Name + (p.IsLocal ? "  (you)" : ""));
            Set(row[1], p.Kills.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Set(row[2], p.Deaths.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Set(row[3], p.Ping.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ms");
        }
    }

    private static void Set(Label label, string text)
    {
        if (!string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }
}
