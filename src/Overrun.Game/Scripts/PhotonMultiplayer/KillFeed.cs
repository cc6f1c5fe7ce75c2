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

    private readonly TimedLines entries = new(LineSeconds);

    /// <summary>The lines shown now, newest first.</summary>
    public IEnumerable<string> Shown => entries.Texts;

    protected override void OnStart() => entries.Show(lines);

    /// <summary>A kill of the character owned by <paramref name="victimActor"/>, by the player with <paramref name="killerID"/> (null: a zombie).</summary>
    public void Report(string? killerID, int victimActor)
    {
        var client = Engine.Module<NetworkClientModule>().Client;
        string killer = killerID is null ? MatchNames.Zombie : MatchNames.Of(MatchNames.ByUserId(client, killerID));
        var victim = victimActor == client.LocalPlayer.ActorNumber ? client.LocalPlayer : client.CurrentRoom?.GetPlayer(victimActor);
        entries.Add($"{killer} \u00D7 {MatchNames.Of(victim)}", Engine.Time.GameTime, lines);
    }

    protected override void OnUpdate() => entries.Expire(Engine.Time.GameTime, lines);
}
