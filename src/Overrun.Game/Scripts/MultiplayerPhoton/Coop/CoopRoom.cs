using Overrun.Game.Scripts.Survival;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton.Coop;

/// <summary>
/// The co-op survival room: its mode and difficulty among the room's properties, the party's size,
/// and which game runs the room's horde: the room's scene owner, whom the server names (the
/// creator first; the next when that game leaves, drops or falls silent), so every game knows the
/// same host without a vote and two games never both run it.
/// </summary>
public static class CoopRoom
{
    public const string ModeName = CoopMatch.ModeName;
    public const string DifficultyKey = CoopMatch.DifficultyKey;
    public const int MaxParty = CoopMatch.MaxParty;

    /// <summary>The view ids of the room's shared objects: the horde itself, then a range its zombies take in turn.</summary>
    public const int HordeViewId = CoopMatch.HordeViewId, FirstZombieViewId = CoopMatch.FirstZombieViewId, ZombieViewIds = CoopMatch.ZombieViewIds;

    /// <summary>Health a revived player gets back, and how long a team mate holds the key beside him to revive him.</summary>
    public const float ReviveHealth = 30, ReviveSeconds = 3, ReviveReach = 1.8f;

    public const float MaxZombieBlow = CoopMatch.MaxZombieBlow;

    public static bool IsCoop(PropertyTable? properties) => properties is not null && CoopMatch.IsRequested(properties);

    public static bool IsCoop(RoomClient client) => client.InRoom && IsCoop(client.CurrentRoom!.Properties);

    /// <summary>The difficulty the room was made with; Normal when it names none.</summary>
    public static Difficulty DifficultyOf(PropertyTable properties) =>
        properties[DifficultyKey] is string name && Enum.TryParse<Difficulty>(name, out var d) && Enum.IsDefined(d) ? d : Difficulty.Normal;

    /// <summary>The actor number of the game that runs the horde; 0 outside a room.</summary>
    public static int HostActor(RoomClient client) => client.InRoom ? client.CurrentRoom!.SceneOwner?.ActorNumber ?? 0 : 0;

    /// <summary>Whether this game runs the horde: in a room, when the server named it the room's scene owner; outside one, always.</summary>
    public static bool IsHost(RoomClient client) => !client.InRoom || (client.CurrentRoom!.SceneOwner?.IsLocal ?? false);
}
