using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace Overrun.Game.Scripts.ConnectionTest;

/// <summary>Shows on a label why the connection test cannot go on, or a waiting text while nothing is wrong.</summary>
public class ConnectionStatusLabel : Component
{
    public Label label = null!;
    public string waitingText = "";

    private MultiplayerManager? manager;

    protected override void OnUpdate()
    {
        if (!IsAlive(manager)) manager = Engine.Find(nameof(MultiplayerManager))?.GetComponent<MultiplayerManager>();
        string text = manager is { Problem.Length: > 0 } m ? m.Problem : waitingText;
        if (!string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }
}
