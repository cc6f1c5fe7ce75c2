using Overrun.Engine.Core;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>The match HUD's counters of the local player's kills and deaths in this match scene, and the ping.</summary>
public class MyStats : Component
{
    public Label textKills = null!;
    public int kills;
    public Label textDeaths = null!;
    public int deaths;
    public Label textPing = null!;

    public void UpdateKills()
    {
        kills++;
        textKills.Text = $"Kills: {kills}";
    }

    public void UpdateDeaths()
    {
        deaths++;
        textDeaths.Text = $"Deaths: {deaths}";
    }

    public void UpdatePing(int ping) => textPing.Text = $"Ping: {ping} ms";
}
