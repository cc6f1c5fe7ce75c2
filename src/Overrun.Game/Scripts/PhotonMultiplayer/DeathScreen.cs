using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>The screen over the view for the first seconds after the local player's character died: who killed it.</summary>
public class DeathScreen : Component
{
    public const string ObjectName = "DeathScreen";
    public const float ShowSeconds = 2.5f;

    public SceneObject panel = null!;
    public Label textKiller = null!;

    protected override void OnStart() => panel.SetActive(false);

    /// <summary>Shows the screen for <see cref="ShowSeconds"/>; <paramref name="killerID"/> is the killer's user id, null for a zombie.</summary>
    public void Show(string? killerID)
    {
        var client = Engine.Module<NetworkClientModule>().Client;
        textKiller.Text = killerID is null ? "Killed by a zombie" : "Killed by " + MatchNames.Of(MatchNames.ByUserId(client, killerID));
        panel.SetActive(true);
        CancelCalls(nameof(Hide));
        CallLater(nameof(Hide), ShowSeconds);
    }

    private void Hide() => panel.SetActive(false);
}
