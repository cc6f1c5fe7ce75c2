using Overrun.Engine.Core;
using Overrun.Engine.Input;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>
/// Short notices at the bottom left: who joined or left the room, and the quick messages of the
/// team. Keys 1, 2 and 3 send "Need help", "On my way" and "Enemy spotted" to the team mates, at
/// most one every <see cref="SendInterval"/> seconds; a message from another player counts only
/// from a team mate and at most once every <see cref="ReceiveInterval"/> seconds from each.
/// </summary>
public class MatchNotices : NetworkBehaviour
{
    public const string ObjectName = "Notices";
    public const string QuickMessageKey = "QuickMessage";
    public const float LineSeconds = 6f, SendInterval = 2f, ReceiveInterval = 1.5f;
    public static readonly string[] QuickMessages = ["Need help", "On my way", "Enemy spotted"];
    private static readonly Key[] QuickKeys = [Key.Digit1, Key.Digit2, Key.Digit3];

    /// <summary>The lines, bottom first.</summary>
    public Label[] lines = [];

    private readonly TimedLines entries = new(LineSeconds);
    private readonly Dictionary<int, double> lastFrom = new();
    private Keyboard keyboard = null!;
    private double lastSent = double.NegativeInfinity;
    private int sent;

    /// <summary>The notices shown now, newest first.</summary>
    public IEnumerable<string> Shown => entries.Texts;

    protected override void OnCreate() => keyboard = Engine.Module<InputDevices>().Keyboard;

    protected override void OnStart() => entries.Show(lines);

    protected override void OnUpdate()
    {
        entries.Expire(Engine.Time.GameTime, lines);
        if (Engine.Module<UIEventSystem>().IsTyping) return;
        for (int i = 0; i < QuickKeys.Length; i++)
            if (keyboard.WasPressedThisFrame(QuickKeys[i])) Send(i);
    }

    /// <summary>Sends quick message <paramref name="index"/> to the team; false while the last one is too recent.</summary>
    public bool Send(int index)
    {
        var client = Network.Client;
        if (!client.InRoom || index < 0 || index >= QuickMessages.Length || Engine.Time.GameTime - lastSent < SendInterval) return false;
        lastSent = Engine.Time.GameTime;
        sent++;
        // The count makes each message a change, even the same one twice.
        return client.SetPlayerProperties(new PropertyTable { { QuickMessageKey, sent * QuickMessages.Length + index } });
    }

    protected override void OnPlayerEntered(NetPlayer player) =>
        Add($"{MatchNames.Of(player)} joined" + (player.GetTeam() is { } team ? $" team {team.Name}" : ""));

    protected override void OnPlayerLeft(NetPlayer player) => Add($"{MatchNames.Of(player)} left");

    protected override void OnPlayerPropertiesChanged(NetPlayer player, PropertyTable changed)
    {
        if (changed[QuickMessageKey] is not int value || value < 0) return;
        var client = Network.Client;
        var mine = client.LocalPlayer.GetTeam();
        if (mine is null || player.GetTeam()?.Code != mine.Code) return;
        double now = Engine.Time.GameTime;
        if (!player.IsLocal && lastFrom.TryGetValue(player.ActorNumber, out double last) && now - last < ReceiveInterval) return;
        lastFrom[player.ActorNumber] = now;
        Add($"[Team] {MatchNames.Of(player)}: {QuickMessages[value % QuickMessages.Length]}");
    }

    private void Add(string text) => entries.Add(text, Engine.Time.GameTime, lines);
}
