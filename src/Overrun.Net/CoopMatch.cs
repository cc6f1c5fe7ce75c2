namespace Overrun.Net;

/// <summary>
/// Co-op survival as the room service keeps it. A room created with "Mode" = "Coop" has one horde,
/// run by the game the server names in <see cref="ReservedPropertyKeys.SceneOwner"/>: the horde and
/// its zombies are the room's scene objects, streamed only from that game. The server hands the
/// horde on when that game leaves, drops or falls silent, and relays only the calls the co-op
/// scripts make, each from whom it may come: the horde's news from the horde's game, a shot at a
/// zombie from any player within the rifle's rate, a zombie's blow from the horde's game alone.
/// </summary>
public static class CoopMatch
{
    public const string ModeName = "Coop";
    public const string DifficultyKey = "Difficulty";
    public const string HordeOwnerKey = ReservedPropertyKeys.SceneOwner;

    /// <summary>Most players of a co-op room.</summary>
    public const int MaxParty = 4;

    /// <summary>The view ids of the room's shared objects: the horde itself, then a range its zombies take in turn.</summary>
    public const int HordeViewId = 9000, FirstZombieViewId = 5000, ZombieViewIds = 4000;

    /// <summary>A rifle shot's damage to a zombie.</summary>
    public const float RifleZombieDamage = 20;

    /// <summary>The heaviest blow any zombie of any difficulty strikes, with room to spare; more is no zombie's.</summary>
    public const float MaxZombieBlow = 40;

    /// <summary>The horde's news, which only the horde's game sends; and the one call any player sends it.</summary>
    public const string ZombieRisenCall = "ZombieRisen", ZombieDownCall = "ZombieDown", PickupPutCall = "PickupPut", PickupTakenCall = "PickupTaken", RunOverCall = "RunOver";
    public const string TakePickupCall = "TakePickup";

    /// <summary>A shot at a zombie, from any player.</summary>
    public const string HitZombieCall = "HitZombie";

    /// <summary>The soldier's co-op calls: a zombie's blow (from the horde's game), down and back up (from its owner), a revive (from a team mate).</summary>
    public const string ZombieBlowCall = "ZombieBlow", DownedCall = "Downed", RevivedCall = "Revived", ReviveCall = "Revive";

    /// <summary>The keys only the server writes in a co-op room; a client's write of one is a no-op when it agrees, else refused.</summary>
    public static IReadOnlyList<string> ServerKeys { get; } = [TeamMatch.ModeKey, DifficultyKey];

    /// <summary>Whether room properties given at creation ask for a co-op room.</summary>
    public static bool IsRequested(PropertyTable properties) => properties[TeamMatch.ModeKey] is ModeName;

    public static bool IsZombieView(int viewId) => viewId >= FirstZombieViewId && viewId < FirstZombieViewId + ZombieViewIds;
}
