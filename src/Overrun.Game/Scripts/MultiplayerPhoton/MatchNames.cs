using Overrun.Net.Client;

namespace MultiplayerPhoton;

/// <summary>How the match HUD names players: by their nick name, or by their number when they have none.</summary>
public static class MatchNames
{
    public const string Zombie = "Zombie";

    public static string Of(NetPlayer? player) =>
        player is null ? "?" : player.NickName.Length > 0 ? player.NickName : $"Player {player.ActorNumber}";

    /// <summary>The room's player with this user id; null for none (a zombie's report, or a player who left).</summary>
    public static NetPlayer? ByUserId(RoomClient client, string? userId)
    {
        if (userId is null) return null;
        if (string.Equals(client.UserId, userId, StringComparison.Ordinal)) return client.LocalPlayer;
        return client.CurrentRoom?.Players.Values.FirstOrDefault(p => string.Equals(p.UserId, userId, StringComparison.Ordinal));
    }
}
