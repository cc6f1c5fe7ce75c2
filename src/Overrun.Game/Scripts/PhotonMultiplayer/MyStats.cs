using Overrun.Engine.Core;
using Overrun.Engine.Networking;
using Overrun.Engine.UI;

namespace MultiplayerPhoton;

/// <summary>
/// The match HUD's counters of the local player's kills and deaths in this match scene, and the
/// ping. Each count is also put in the local player's properties for the other players' scoreboards.
/// </summary>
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
        Share(PlayerStats.KillsKey, kills);
    }

    public void UpdateDeaths()
    {
        deaths++;
        textDeaths.Text = $"Deaths: {deaths}";
        Share(PlayerStats.DeathsKey, deaths);
    }

    public void UpdatePing(int ping)
    {
        textPing.Text = $"Ping: {ping} ms";
        Share(PlayerStats.PingKey, ping);
    }

    /// <summary>
    /// Puts both counts in the player's properties again: after a dropped connection the room holds
    /// what it last heard, which misses a count made while the connection was going or gone.
    /// </summary>
    public void ShareCounts()
    {
        Share(PlayerStats.KillsKey, kills);
        Share(PlayerStats.DeathsKey, deaths);
    }

    /// <summary>A new match in the same room starts the counts from 0 again.</summary>
    public void ResetCounts()
    {
        kills = 0;
        deaths = 0;
        textKills.Text = "Kills: 0";
        textDeaths.Text = "Deaths: 0";
        Share(PlayerStats.KillsKey, 0);
        Share(PlayerStats.DeathsKey, 0);
    }

    /// <summary>A new match scene starts from 0: the counts the room still holds from an earlier visit are cleared.</summary>
    protected override void OnStart()
    {
        Share(PlayerStats.KillsKey, 0);
        Share(PlayerStats.DeathsKey, 0);
    }

    private void Share(string key, int value) => PlayerStats.Share(Engine.Module<NetworkClientModule>().Client, key, value);
}
