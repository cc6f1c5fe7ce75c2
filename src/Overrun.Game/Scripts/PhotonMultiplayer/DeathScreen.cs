using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>
/// The screen over the view while the local player's character is dead: who killed it, and in
/// how many seconds the next one comes. It goes when the next character comes or the match ends.
/// </summary>
public class DeathScreen : Component
{
    public const string ObjectName = "DeathScreen";
    /// <summary>How long the screen stays without a match manager to say when the next character comes.</summary>
    public const float ShowSeconds = 2.5f;

    public SceneObject panel = null!;
    public Label textKiller = null!;
    /// <summary>The countdown to the next character, when set.</summary>
    public Label? textRespawn;
    /// <summary>Says when the next character comes, when set.</summary>
    public PlayersSpawner? spawner;

    private int shownSeconds = -1;

    protected override void OnStart() => panel.SetActive(false);

    /// <summary>Shows the screen; <paramref name="killerID"/> is the killer's user id, null for a zombie.</summary>
    public void Show(string? killerID, float respawnSeconds)
    {
        var client = Engine.Module<NetworkClientModule>().Client;
        textKiller.Text = killerID is null ? "Killed by a zombie" : "Killed by " + MatchNames.Of(MatchNames.ByUserId(client, killerID));
        panel.SetActive(true);
        shownSeconds = -1;
        CancelCalls(nameof(Hide));
        if (spawner is null) CallLater(nameof(Hide), ShowSeconds);
    }

    protected override void OnUpdate()
    {
        if (spawner is null || !panel.ActiveSelf) return;
        if (spawner.RespawnAt < 0)
        {
            Hide();
            return;
        }
        int seconds = (int)Math.Ceiling(spawner.RespawnAt - Engine.Time.GameTime);
        if (seconds == shownSeconds || textRespawn is null) return;
        shownSeconds = seconds;
        textRespawn.Text = $"Back in {Math.Max(1, seconds)}";
    }

    private void Hide() => panel.SetActive(false);
}
