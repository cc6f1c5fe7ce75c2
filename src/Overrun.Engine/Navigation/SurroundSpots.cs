using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Navigation;

/// <summary>
/// Places round a target that agents close in on: each agent that asks holds an arc of a circle
/// round the target at the distance it keeps, as wide as its body, and no two arcs overlap, so a
/// crowd spreads round the target instead of piling into one spot. An agent keeps its place while
/// it asks every frame and the place stays walkable; a new one takes the free place nearest the
/// direction it asks for. A place not asked for during <see cref="HoldSeconds"/> is given up.
/// When the circle is full the agent gets a place on a circle one body further out, to wait there.
/// An agent whose place lies round the far side of the target is led round outside the circle,
/// so that it does not walk into the bodies already standing on it.
/// </summary>
public sealed class SurroundSpots
{
    private sealed class Claim
    {
        public required NavAgent Agent;
        public float Angle;
        public float HalfWidth;
        public int Ring;
        public double AskedAt;
    }

    private readonly Dictionary<Transform, List<Claim>> claims = new();
    private readonly List<Transform> emptied = new();
    private readonly Stack<Claim> spare = new();
    private readonly NavigationSystem system;

    internal SurroundSpots(NavigationSystem system) => this.system = system;

    /// <summary>Seconds a place is held without being asked for.</summary>
    public float HoldSeconds { get; set; } = 0.5f;

    /// <summary>Steps, in degrees, at which free places are looked for on either side of the wanted direction.</summary>
    public float SearchStep { get; set; } = 4f;

    /// <summary>Rings tried before an agent is told to wait where it is heading.</summary>
    public int MaxRings { get; set; } = 3;

    /// <summary>
    /// The place of <paramref name="agent"/> round <paramref name="target"/>, <paramref name="distance"/>
    /// from it in the horizontal plane, as near the direction <paramref name="wanted"/> (from the
    /// target toward the place) as the other agents' places allow.
    /// </summary>
    public Vector3 PlaceFor(NavAgent agent, Transform target, float distance, Vector3 wanted)
    {
        double now = agent.Engine.Time.GameTime;
        if (!claims.TryGetValue(target, out var list)) claims[target] = list = new List<Claim>();
        Drop(list, now);
        var centre = target.Position;
        Claim? claim = null;
        for (int i = 0; i < list.Count && claim is null; i++) if (list[i].Agent == agent) claim = list[i];
        if (claim is not null)
        {
            claim.AskedAt = now;
            claim.HalfWidth = HalfWidth(agent.Radius, distance, claim.Ring);
            var held = Spot(centre, distance, claim);
            if (Walkable(centre, held) && Free(list, claim, claim.Angle, claim.Ring)) return WayTo(agent, centre, distance, claim, held);
            list.Remove(claim);
            spare.Push(claim);
        }
        // Claims given up are kept for the next ones: a chasing crowd allocates nothing frame by frame.
        claim = spare.Count > 0 ? spare.Pop() : new Claim { Agent = agent };
        claim.Agent = agent;
        claim.AskedAt = now;
        float wantedAngle = wanted.X * wanted.X + wanted.Z * wanted.Z > 1e-8f ? MathF.Atan2(wanted.X, wanted.Z) : 0f;
        for (int ring = 0; ring < MaxRings; ring++)
        {
            claim.Ring = ring;
            claim.HalfWidth = HalfWidth(agent.Radius, distance, ring);
            float step = SearchStep * Rotations.Deg2Rad;
            for (int k = 0; k * step <= MathF.PI; k++)
            {
                for (int side = 0; side < (k == 0 ? 1 : 2); side++)
                {
                    float angle = wantedAngle + (side == 0 ? k : -k) * step;
                    claim.Angle = angle;
                    if (!Free(list, claim, angle, ring)) continue;
                    var spot = Spot(centre, distance, claim);
                    if (!Walkable(centre, spot)) continue;
                    list.Add(claim);
                    return WayTo(agent, centre, distance, claim, spot);
                }
            }
        }
        claim.Angle = wantedAngle;
        claim.Ring = MaxRings;
        var waiting = Spot(centre, distance, claim);
        spare.Push(claim);
        return waiting;
    }

    /// <summary>How many agents hold a place round <paramref name="target"/>.</summary>
    public int HeldAround(Transform target) => claims.TryGetValue(target, out var list) ? list.Count : 0;

    /// <summary>Gives up the places of agents that left, stopped asking or lost their target.</summary>
    internal void Tidy(double now)
    {
        emptied.Clear();
        foreach (var (target, list) in claims)
        {
            Drop(list, now);
            // A live target keeps its (empty) list for the next agent that closes in: no list is made twice.
            if (!SceneObject.IsAlive(target.SceneObject)) emptied.Add(target);
        }
        foreach (var t in emptied)
        {
            foreach (var c in claims[t]) spare.Push(c);
            claims.Remove(t);
        }
    }

    private void Drop(List<Claim> list, double now)
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Agent.Slot < 0 || now - list[i].AskedAt > HoldSeconds)
            {
                spare.Push(list[i]);
                list.RemoveAt(i);
            }
    }

    /// <summary>
    /// Where the agent heads for now: its place, or, while that lies more than a body round the
    /// circle from where it stands near the target, a point a little round on a circle outside the
    /// others' places (and clear of walls), so it walks round them.
    /// </summary>
    private Vector3 WayTo(NavAgent agent, Vector3 centre, float distance, Claim claim, Vector3 place)
    {
        var here = agent.GroundPosition - centre;
        float away = MathF.Sqrt(here.X * here.X + here.Z * here.Z);
        float r = RingDistance(distance, agent.Radius, claim.Ring);
        float outside = r + 2.2f * agent.Radius;
        if (away < 1e-3f || away > outside + 2f * agent.Radius) return place;
        float hereAngle = MathF.Atan2(here.X, here.Z);
        float round = Rotations.WrapDegrees180((claim.Angle - hereAngle) * Rotations.Rad2Deg) * Rotations.Deg2Rad;
        if (MathF.Abs(round) <= 2 * claim.HalfWidth) return place;
        // The short way round, or the long one where a wall or a prop stands in the short one.
        float step = MathF.Min(MathF.Abs(round), 35f * Rotations.Deg2Rad);
        foreach (float side in (ReadOnlySpan<float>)[MathF.Sign(round), -MathF.Sign(round)])
        {
            float angle = hereAngle + side * step;
            var way = centre + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * outside;
            if (Walkable(centre, way)) return way;
        }
        return place;
    }

    private static float RingDistance(float distance, float radius, int ring) => distance + ring * 2.2f * radius;

    /// <summary>Half the angle an agent's body takes up on its ring, with a little room to spare.</summary>
    private static float HalfWidth(float radius, float distance, int ring)
    {
        float r = RingDistance(distance, radius, ring);
        float half = radius * 1.1f;
        return half >= r ? MathF.PI : MathF.Asin(half / r);
    }

    private static bool Free(List<Claim> list, Claim self, float angle, int ring)
    {
        foreach (var other in list)
        {
            if (other == self || other.Ring != ring) continue;
            float gap = MathF.Abs(Rotations.WrapDegrees180((angle - other.Angle) * Rotations.Rad2Deg)) * Rotations.Deg2Rad;
            if (gap < self.HalfWidth + other.HalfWidth) return false;
        }
        return true;
    }

    private static Vector3 Spot(Vector3 centre, float distance, Claim claim)
    {
        float r = RingDistance(distance, claim.Agent.Radius, claim.Ring);
        return centre + new Vector3(MathF.Sin(claim.Angle), 0, MathF.Cos(claim.Angle)) * r;
    }

    /// <summary>A place an agent can stand on and reach from the target without crossing a wall or a prop.</summary>
    private bool Walkable(Vector3 centre, Vector3 spot)
    {
        if (system.Area is not { } area) return true;
        var (x, z) = area.CellOf(spot);
        if (!area.IsWalkableCell(x, z)) return false;
        // The target itself may stand closer to a wall than an agent can: the way in need only come near it.
        if (area.LineClear(spot, centre, out var last)) return true;
        float dx = last.X - centre.X, dz = last.Z - centre.Z;
        return dx * dx + dz * dz < 0.6f * 0.6f;
    }
}
