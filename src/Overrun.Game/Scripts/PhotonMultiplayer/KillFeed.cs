using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>The kill feed at the top right: "Ann × Bob" for each accepted kill report, newest first, each for a few seconds.</summary>
public class KillFeed : Component
{
    public const string ObjectName = "KillFeed";
    public const float LineSeconds = 6f;

    /// <summary>The feed's lines, top first.</summary>
    public Label[] lines = [];

    private readonly List<(string Text, double Until)> entries = new();

    /// <summary>The lines shown now, newest first.</summary>
    public IEnumerable<string> Shown => entries.Select(e => e.Text);

    protected override void OnStart() => Refresh();

    /// <summary>A kill of the character owned by <paramref name="victimActor"/>, by the player with <paramref name="killerID"/> (null: a zombie).</summary>
    public void Report(string? killerID, int victimActor)
    {
        var client = Engine.Module<NetworkClientModule>().Client;
        string killer = killerID is null ? MatchNames.Zombie : MatchNames.Of(MatchNames.ByUserId(client, killerID));
        var victim = victimActor == client.LocalPlayer.ActorNumber ? client.LocalPlayer : client.CurrentRoom?.GetPlayer(victimActor);
        entries.Insert(0, ($"{killer} \u00D7 {MatchNames.Of(victim)}", Engine.Time.GameTime + LineSeconds));
        if (entries.Count > lines.Length) entries.RemoveRange(lines.Length, entries.Count - lines.Length);
        Refresh();
    }

    protected override void OnUpdate()
    {
        if (entries.RemoveAll(e => e.Until <= Engine.Time.GameTime) > 0) Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < lines.Length; i++)
        {
            bool used = i < entries.Count;
            if (used) lines[i].Text = entries[i].Text;
            if (lines[i].SceneObject.ActiveSelf != used) lines[i].SceneObject.SetActive(used);
        }
    }
}
