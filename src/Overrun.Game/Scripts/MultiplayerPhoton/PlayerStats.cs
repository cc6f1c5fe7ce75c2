using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>The player properties through which each client shows its kills, deaths and ping to the others' scoreboards.</summary>
public static class PlayerStats
{
    public const string KillsKey = "Kills", DeathsKey = "Deaths", PingKey = "Ping";

    public static int Kills(NetPlayer player) => player.Properties.GetInt(KillsKey);

    public static int Deaths(NetPlayer player) => player.Properties.GetInt(DeathsKey);

    public static int Ping(NetPlayer player) => player.Properties.GetInt(PingKey);

    /// <summary>Writes one of the local player's counts when it differs from what the room already has.</summary>
    public static void Share(RoomClient client, string key, int value)
    {
        if (!client.InRoom || client.LocalPlayer.Properties.GetInt(key) == value) return;
        client.SetPlayerProperties(new PropertyTable { { key, value } });
    }
}
