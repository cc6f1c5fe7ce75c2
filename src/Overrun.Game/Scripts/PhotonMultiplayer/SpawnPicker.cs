using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;

namespace MultiplayerPhoton;

/// <summary>
/// Chooses where a soldier comes into the match: a spawn point of its team that no soldier stands
/// on, out of every opponent's sight where there is one, placed on the ground under it. When every
/// point is taken it steps out round them to the nearest free spot with ground and no wall.
/// </summary>
public sealed class SpawnPicker(PhysicsWorld physics, GameRandom random)
{
    /// <summary>No two soldiers come in closer than this, in metres across the ground.</summary>
    public float Clearance { get; init; } = 1.2f;

    /// <summary>Solid things a soldier may not come in inside of, and what its feet stand on.</summary>
    public LayerMask Solid { get; init; }

    public LayerMask Ground { get; init; }

    /// <summary>What blocks an opponent's view of a spawn point.</summary>
    public LayerMask SightBlockers { get; init; }

    public float SightRange { get; init; } = 100f;

    public float EyeHeight { get; init; } = 1.6f;

    private const float ChestHeight = 1.3f, BodyRadius = 0.4f, GroundProbe = 3f;
    private static readonly float[] StepOutRadii = [1.5f, 3f, 4.5f];
    private const int StepOutDirections = 8;

    /// <summary>
    /// The spot and facing for a new soldier among <paramref name="points"/>, given where every
    /// soldier stands (<paramref name="soldiers"/>) and where the opponents are (<paramref name="opponents"/>);
    /// null when there is no room anywhere near them.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation)? Pick(IReadOnlyList<Transform> points, IReadOnlyList<Vector3> soldiers, IReadOnlyList<Vector3> opponents)
    {
        if (points.Count == 0) return null;
        var order = Enumerable.Range(0, points.Count).ToList();
        for (int i = order.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        Vector3? freeButSeen = null;
        Quaternion seenRotation = Quaternion.Identity;
        foreach (int i in order)
        {
            if (OnGround(points[i].Position) is not { } at || !IsFree(at, soldiers)) continue;
            if (!IsSeen(at, opponents)) return (at, points[i].Rotation);
            if (freeButSeen is null)
            {
                freeButSeen = at;
                seenRotation = points[i].Rotation;
            }
        }
        if (freeButSeen is { } seen) return (seen, seenRotation);
        foreach (float radius in StepOutRadii)
            foreach (int i in order)
                for (int d = 0; d < StepOutDirections; d++)
                {
                    float angle = d * MathF.Tau / StepOutDirections;
                    var spot = points[i].Position + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * radius;
                    if (OnGround(spot) is { } at && IsFree(at, soldiers) && !InsideSolid(at)) return (at, points[i].Rotation);
                }
        return null;
    }

    /// <summary>Whether no soldier stands within <see cref="Clearance"/> of <paramref name="at"/>.</summary>
    public bool IsFree(Vector3 at, IReadOnlyList<Vector3> soldiers)
    {
        foreach (var s in soldiers)
        {
            var gap = new Vector2(s.X - at.X, s.Z - at.Z);
            if (gap.LengthSquared() < Clearance * Clearance && MathF.Abs(s.Y - at.Y) < 2f) return false;
        }
        return true;
    }

    /// <summary>Whether an opponent's eye has a clear line to a soldier standing at <paramref name="at"/>.</summary>
    public bool IsSeen(Vector3 at, IReadOnlyList<Vector3> opponents)
    {
        var chest = at + new Vector3(0, ChestHeight, 0);
        foreach (var o in opponents)
        {
            var eye = o + new Vector3(0, EyeHeight, 0);
            var toChest = chest - eye;
            float distance = toChest.Length();
            if (distance > SightRange) continue;
            if (distance < 0.01f || !physics.Raycast(eye, toChest / distance, out _, distance, SightBlockers, TriggerQuery.Ignore)) return true;
        }
        return false;
    }

    /// <summary>The point on the ground under (or just over) <paramref name="spot"/>; null where there is none.</summary>
    private Vector3? OnGround(Vector3 spot)
    {
        var from = spot + new Vector3(0, GroundProbe / 2, 0);
        return physics.Raycast(from, -Vector3.UnitY, out var hit, GroundProbe, Ground, TriggerQuery.Ignore) ? spot with { Y = hit.Point.Y } : null;
    }

    private bool InsideSolid(Vector3 at) => physics.CheckSphere(at + new Vector3(0, ChestHeight, 0), BodyRadius, Solid, TriggerQuery.Ignore);
}
