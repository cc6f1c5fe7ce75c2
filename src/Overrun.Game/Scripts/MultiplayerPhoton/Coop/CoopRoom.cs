using Overrun.Game.Scripts.Survival;
using Overrun.Net;
using Overrun.Net.Client;

namespace MultiplayerPhoton.Coop;

/// <summary>
/// The co-op survival room: its mode and difficulty among the room's properties, the party's size,
/// and which game runs the room's horde. The horde is the room's managing game (the server names
/// it: the connected player who came first), so every game knows the same host without a vote, and
/// when that game leaves or drops the server names the next one.
/// </summary>
public static class CoopRoom
{
    public const string ModeName = "Coop";
    public const string DifficultyKey = "Difficulty";
    public const int MaxParty = 4;

    /// <summary>The view ids of the room's shared objects: the horde itself, then a range its zombies take in turn.</summary>
    public const int HordeViewId = 9000, FirstZombieViewId = 5000, ZombieViewIds = 4000;

    /// <summary>Health a revived player gets back, and how long a team mate holds the key beside him to revive him.</summary>
    public const float ReviveHealth = 30, ReviveSeconds = 3, ReviveReach = 1.8f;

    /// <summary>The heaviest blow any zombie of any difficulty strikes, with room to spare; more is no zombie's.</summary>
    public const float MaxZombieBlow = 40;

    public static bool IsCoop(PropertyTable? properties) => properties?[TeamMatch.ModeKey] is ModeName;

    public static bool IsCoop(RoomClient client) => client.InRoom && IsCoop(client.CurrentRoom!.Properties);

    /// <summary>The difficulty the room was made with; Normal when it names none.</summary>
    public static Difficulty DifficultyOf(PropertyTable properties) =>
        properties[DifficultyKey] is string name && Enum.TryParse<Difficulty>(name, out var d) && Enum.IsDefined(d) ? d : Difficulty.Normal;

    /// <summary>The actor number of the game that runs the horde; 0 outside a room.</summary>
    public static int HostActor(RoomClient client) => client.InRoom ? client.CurrentRoom!.Manager?.ActorNumber ?? 0 : 0;

    /// <summary>Whether this game runs the horde: in a room, when the server made it the room's managing game; outside one, always.</summary>
    public static bool IsHost(RoomClient client) => !client.InRoom || (client.CurrentRoom!.Manager?.IsLocal ?? false);
}
