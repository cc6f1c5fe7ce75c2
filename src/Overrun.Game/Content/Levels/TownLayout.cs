using System.Numerics;

namespace Overrun.Game.Content.Levels;

/// <summary>
/// Where everything stands in the single-player town. Numbers are metres; the main street runs
/// north (+Z) through the middle, a cross street runs east (+X) at z = 8, the pond lies in the
/// north-east park. The player starts at the south end of the main street and works north.
/// </summary>
public static class TownLayout
{
    public const float HalfSize = 60f;
    public const float StreetWidth = 8f;
    public const float CrossStreetZ = 8f;

    public readonly record struct House(Vector3 Position, float Yaw, Vector3 Size, int Wall, int Roof);
    public readonly record struct FenceRun(Vector3 From, Vector3 To);
    public readonly record struct Prop(Vector3 Position, float Yaw);

    public static readonly Vector3 PlayerStart = new(0, 0, -50);
    public const float PlayerStartYaw = 0f;

    public static readonly House[] Houses =
    [
        // West side of the main street, doors facing the street (+X).
        new(new(-13, 0, -40), 90, new(9, 4, 7), 0, 0),
        new(new(-13, 0, -26), 90, new(8, 5, 8), 1, 1),
        new(new(-14, 0, -10), 90, new(10, 4, 7), 2, 2),
        new(new(-13, 0, 24), 90, new(9, 4.5f, 8), 3, 3),
        new(new(-13, 0, 40), 90, new(8, 4, 7), 4, 0),
        // East side, doors facing the street (−X).
        new(new(13, 0, -44), -90, new(8, 4, 7), 5, 1),
        new(new(13, 0, -29), -90, new(10, 5, 8), 0, 2),
        new(new(14, 0, -12), -90, new(8, 4, 7), 1, 3),
        new(new(13, 0, 26), -90, new(9, 4, 7), 2, 0),
        // Along the cross street, doors facing it.
        new(new(-32, 0, 20), 180, new(9, 4, 7), 3, 1),
        new(new(-46, 0, 20), 180, new(8, 4.5f, 7), 4, 2),
        new(new(-34, 0, -4), 0, new(10, 4, 8), 5, 3),
        new(new(34, 0, -4), 0, new(9, 4, 7), 0, 2),
        new(new(48, 0, -4), 0, new(8, 5, 8), 1, 0),
    ];

    public static readonly FenceRun[] Fences =
    [
        new(new(-9, 0, -48), new(-9, 0, -33)),
        new(new(-9, 0, -19), new(-9, 0, -3)),
        new(new(9, 0, -52), new(9, 0, -37)),
        new(new(9, 0, -21), new(9, 0, -5)),
        new(new(-40, 0, 14), new(-22, 0, 14)),
        new(new(20, 0, 30), new(20, 0, 52)),
        new(new(20, 0, 52), new(50, 0, 52)),
        new(new(50, 0, 52), new(50, 0, 22)),
        new(new(30, 0, 22), new(50, 0, 22)),
    ];

    public static readonly Prop[] Crates =
    [
        new(new(-3, 0, -38), 10), new(new(-2, 0, -36.6f), 35), new(new(3.5f, 0, -22), 0),
        new(new(-4, 0, 2), 20), new(new(-5.2f, 0, 3.1f), 0), new(new(4, 0, 18), 45),
        new(new(-22, 0, 6), 15), new(new(25, 0, 9), 0), new(new(26.2f, 0, 10.4f), 30),
        new(new(2, 0, 34), 5), new(new(-6, 0, 46), 60),
    ];

    public static readonly Prop[] Barrels =
    [
        new(new(3, 0, -30), 0), new(new(3.8f, 0, -30.8f), 0), new(new(-4.5f, 0, -14), 0),
        new(new(-18, 0, 4), 0), new(new(18, 0, 12), 0), new(new(-3, 0, 28), 0),
        new(new(5, 0, 44), 0), new(new(-40, 0, 10), 0),
    ];

    public static readonly Vector3[] Trees =
    [
        new(-24, 0, -50), new(-30, 0, -38), new(-26, 0, -22), new(24, 0, -52), new(28, 0, -36),
        new(-52, 0, -30), new(52, 0, -30), new(-50, 0, 40), new(-28, 0, 44), new(-20, 0, 34),
        new(24, 0, 44), new(44, 0, 46), new(26, 0, 26), new(54, 0, 10), new(-54, 0, 6),
    ];

    /// <summary>The pond in the north-east park, with objects floating on it.</summary>
    public static readonly Vector3 PondCenter = new(36, 0, 36);
    public const float PondRadius = 9f;
    public const float WaterHeight = 0.05f;
    public static readonly Vector3[] Floaters = [new(33, 0.05f, 34), new(39, 0.05f, 38), new(36, 0.05f, 31)];

    /// <summary>Where the zombies rise: the four corners of the route, so the player meets them in turn.</summary>
    public static readonly Vector3[] ZombieSpawns =
    [
        new(0, 0, -18), new(-30, 0, 8), new(32, 0, 8), new(0, 0, 40),
    ];

    /// <summary>Street lamps on the pavements, their arms over the road.</summary>
    public static readonly Prop[] StreetLamps =
    [
        new(new(-5f, 0, -46), 90), new(new(5f, 0, -38), -90), new(new(-5f, 0, -30), 90), new(new(5f, 0, -14), -90),
        new(new(-5f, 0, -2), 90), new(new(5f, 0, 22), -90), new(new(-5f, 0, 34), 90), new(new(5f, 0, 50), -90),
        new(new(-16, 0, 13), 180), new(new(16, 0, 3), 0), new(new(-40, 0, 3), 0), new(new(40, 0, 13), 180),
    ];

    /// <summary>Cars parked at the kerbs, facing along their street; the number picks the paint.</summary>
    public readonly record struct Car(Vector3 Position, float Yaw, int Paint);

    public static readonly Car[] Cars =
    [
        new(new(-2.9f, 0, -24), 0, 0), new(new(2.9f, 0, -6), 180, 1), new(new(-2.9f, 0, 20), 0, 2), new(new(2.9f, 0, 41), 180, 3),
        new(new(-50, 0, 11), 90, 4), new(new(24, 0, 5), -90, 1),
    ];

    /// <summary>Benches on the verges, facing the road.</summary>
    public static readonly Prop[] Benches = [new(new(-7.2f, 0, -36), 90), new(new(7.2f, 0, -24), -90), new(new(-7.2f, 0, 30), 90), new(new(-28, 0, 13.45f), 180)];

    public static readonly Vector3[] Bins = [new(-5.3f, 0, -44), new(5.3f, 0, -36), new(-5.3f, 0, 32), new(5.3f, 0, 20), new(18, 0, 3)];

    /// <summary>Bushes along the verges and in front of the houses by the cross street.</summary>
    public static readonly Vector3[] Bushes =
    [
        new(-7.4f, 0, -28), new(-7.6f, 0, -22), new(7.5f, 0, -33), new(7.5f, 0, -29), new(-7.5f, 0, 18), new(-7.7f, 0, 26),
        new(7.6f, 0, 17), new(7.4f, 0, 32), new(-36, 0, 15), new(-27, 0, 15.2f), new(-50, 0, 15.5f), new(30, 0, 1), new(39, 0, 0.5f),
        new(52, 0, 1), new(-38, 0, 1), new(-30, 0, 0.6f), new(22, 0, 40), new(46, 0, 28),
    ];

    /// <summary>Road barriers where the streets leave the town.</summary>
    public static readonly Prop[] Barriers =
    [
        new(new(-2f, 0, 58.5f), 0), new(new(2f, 0, 58.5f), 0), new(new(-2f, 0, -58.5f), 0), new(new(2f, 0, -58.5f), 0),
        new(new(58.5f, 0, CrossStreetZ - 2), 90), new(new(58.5f, 0, CrossStreetZ + 2), 90), new(new(-58.5f, 0, CrossStreetZ - 2), 90), new(new(-58.5f, 0, CrossStreetZ + 2), 90),
    ];

    /// <summary>How far out the land round the town goes (the fog hides it well before that).</summary>
    public const float LandHalfSize = 260f;

    public static readonly Vector3[] HealthPickups = [new(-8, 0, -20), new(30, 0, 28), new(-44, 0, 12)];
    public static readonly Vector3[] AmmoPickups = [new(6, 0, -34), new(-26, 0, 0), new(8, 0, 24), new(-4, 0, 50)];
}
