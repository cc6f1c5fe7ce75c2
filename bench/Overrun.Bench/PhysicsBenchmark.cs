/*
 * Builds one level of random boxes in a headless host, then times raycasts, sphere overlaps and
 * character moves on it. The bounds of the boxes are also kept in a plain list, which the
 * brute-force loops scan in place of the physics world. Each measurement defines two local
 * functions that walk the shared origins and directions by a wrapping index, warms both up, takes
 * their median times and counts the bytes allocated by the engine's side. The level has to be
 * loaded and stepped before any of them runs.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;

namespace Overrun.Bench;

/// <summary>
/// Query and mover costs against a level of 500 static boxes, each beside a brute-force loop over
/// all 500 boxes for the same query, so the ratio shows what the broad phase buys.
/// </summary>
public sealed class PhysicsBenchmark : Benchmark
{
    public override string Name => "physics";

    private const int BoxCount = 500;
    /// <summary>
    /// Must stay a power of two, because the index wraps with &amp; (QueryCount - 1): 1023 + 1 =
    /// 1024, and 1024 &amp; 1023 is 0.
    /// </summary>
    private const int QueryCount = 1024;

    /// <summary>
    /// World bounds of the 500 boxes, filled while the scene is built. The floor is not in it, so a
    /// ray that meets only the floor can hit in the world but not in the brute-force loop.
    /// </summary>
    private readonly List<(Vector3 Min, Vector3 Max)> boxes = new();
    private readonly Vector3[] origins = new Vector3[QueryCount];
    private readonly Vector3[] directions = new Vector3[QueryCount];

    public override void Run()
    {
        using var host = new HeadlessHost(seed: 7);
        // Assigned inside the callback below, which has to have run before MeasureMover uses it.
        CharacterMover mover = null!;
        host.LoadFixture(scene =>
        {
            // A fixed seed gives the same level and queries on each run. Layout and queries draw
            // from this one sequence, so adding or moving a draw changes everything drawn after
            // it.
            var random = new GameRandom(7);
            // One unit thick and centred at -0.5, so its top face lies at y = 0, where the boxes
            // stand.
            scene.CreateObject("floor").AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200), Center = new Vector3(0, -0.5f, 0) });
            for (int i = 0; i < BoxCount; i++)
            {
                var obj = scene.CreateObject("box" + i);
                var size = new Vector3(0.5f + 2f * random.Value, 0.5f + 3f * random.Value, 0.5f + 2f * random.Value);
                var position = new Vector3(random.Range(-80f, 80f), size.Y / 2f, random.Range(-80f, 80f));
                obj.Transform.Position = position;
                obj.AddComponent(new BoxCollider { Size = size });
                // The boxes are not rotated, so half the size on either side gives exact bounds:
                // size (1, 2, 1) at (10, 1, 5) spans (9.5, 0, 4.5) to (10.5, 2, 5.5).
                boxes.Add((position - size / 2f, position + size / 2f));
            }
            var player = scene.CreateObject("player");
            player.Transform.Position = new Vector3(0.5f, 1.02f, 0.5f);
            mover = player.AddComponent(new CharacterMover());
            for (int i = 0; i < QueryCount; i++)
            {
                origins[i] = new Vector3(random.Range(-80f, 80f), random.Range(0.2f, 3f), random.Range(-80f, 80f));
                var d = random.InsideUnitSphere();
                // A vector of nearly zero length cannot be normalized to a usable direction, so
                // the x axis takes its place.
                directions[i] = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitX;
            }
        });
        host.Step(300);
        var world = host.Engine.Module<PhysicsWorld>();
        MeasureRaycasts(world);
        MeasureOverlaps(world);
        MeasureMover(host, world, mover);
    }

    private void MeasureRaycasts(PhysicsWorld world)
    {
        int q = 0, hits = 0;
        // Query and Brute advance the same index, so when timed alone each goes through the same
        // 1024 rays in turn.
        void Query()
        {
            if (world.Raycast(origins[q], directions[q], out _, 60f)) hits++;
            q = (q + 1) & (QueryCount - 1);
        }
        void Brute()
        {
            if (BruteRay(origins[q], directions[q], 60f)) hits++;
            q = (q + 1) & (QueryCount - 1);
        }
        for (int i = 0; i < 50_000; i++) { Query(); Brute(); } // past tiered compilation
        double query = MedianSeconds(Query, 31, 2000);
        double brute = MedianSeconds(Brute, 31, 2000);
        long bytes = Allocated(Query, 10_000);
        Print("raycast, 60 m, 500 boxes (median)", Micro(query));
        Print("brute-force ray against all 500 boxes", Micro(brute));
        Print("ratio brute force / raycast", $"{brute / query:0.0}x");
        Print("bytes allocated per raycast", $"{bytes / 10_000.0:0.0} B (goal 0)");
    }

    private void MeasureOverlaps(PhysicsWorld world)
    {
        int q = 0, found = 0;
        // Created once and handed to each query, so the byte count does not include a new list per
        // call.
        var results = new List<Collider>(64);
        void Query()
        {
            found += world.OverlapSphere(origins[q], 2f, LayerMask.Everything, results);
            q = (q + 1) & (QueryCount - 1);
        }
        void Brute()
        {
            found += BruteSphere(origins[q], 2f);
            q = (q + 1) & (QueryCount - 1);
        }
        for (int i = 0; i < 50_000; i++) { Query(); Brute(); } // past tiered compilation
        double query = MedianSeconds(Query, 31, 2000);
        double brute = MedianSeconds(Brute, 31, 2000);
        long bytes = Allocated(Query, 10_000);
        Print("sphere overlap, radius 2, exact (median)", Micro(query));
        Print("brute-force sphere against all 500 boxes", Micro(brute));
        Print("ratio brute force / overlap", $"{brute / query:0.0}x");
        Print("bytes allocated per sphere overlap", $"{bytes / 10_000.0:0.0} B (goal 0)");
    }

    private void MeasureMover(HeadlessHost host, PhysicsWorld world, CharacterMover mover)
    {
        int q = 0;
        var push = new Vector3(0, -0.04f, 0);
        void Move()
        {
            // One call makes two moves, a small push down and a walk step. The step is the
            // horizontal part of a unit vector times 0.1, so it is at most 0.1 long and shorter
            // for steep directions.
            var d = directions[q];
            mover.Move(push);
            mover.Move(new Vector3(d.X, 0, d.Z) * 0.1f);
            q = (q + 1) & (QueryCount - 1);
        }
        var capsule = SupportPrimitives.CreateCapsule(0.5f, 0.5f);
        int hits = 0;
        void Brute()
        {
            // One capsule sweep leg tested exactly against every box, with no broad phase.
            var d = directions[q];
            // Sweeps from wherever the moves timed before have left the character, not from its
            // starting point.
            JVector pos = mover.Transform.Position, sweep = new Vector3(d.X, 0, d.Z) * 0.1f;
            var identity = JQuaternion.Identity;
            for (int i = 0; i < boxes.Count; i++)
            {
                var (min, max) = boxes[i];
                // The box shape is built from half extents, hence the division by 2.
                var box = SupportPrimitives.CreateBox((max - min) / 2f);
                JVector center = (min + max) / 2f, still = JVector.Zero;
                // Lambda is the fraction of the sweep at which contact occurs, so a value above 1
                // lies beyond this step and is not counted.
                if (NarrowPhase.Sweep(capsule, box, identity, identity, pos, center, sweep, still, out _, out _, out _, out float lambda) && lambda <= 1f) hits++;
            }
            q = (q + 1) & (QueryCount - 1);
        }
        for (int i = 0; i < 5000; i++) Move();
        // Fewer rounds than for the mover, as each one tests 500 boxes: 300 rounds already make
        // 150,000 sweeps.
        for (int i = 0; i < 300; i++) Brute();
        // Halved because each call of Move makes two moves. For the same reason the bytes of 2000
        // calls are divided by 4000 below.
        double move = MedianSeconds(Move, 31, 500) / 2;
        double brute = MedianSeconds(Brute, 31, 200);
        long bytes = Allocated(Move, 2000);
        Print("capsule mover, one move (median of gravity + walk moves)", Micro(move));
        Print("one capsule sweep leg against all 500 boxes, brute force", Micro(brute));
        Print("ratio brute-force leg / whole move", $"{brute / move:0.0}x");
        Print("bytes allocated per move", $"{bytes / 4000.0:0.0} B (goal 0)");
        GC.KeepAlive(host);
        GC.KeepAlive(world);
    }

    /// <summary>
    /// Clips the ray against the three pairs of box faces and keeps the distances where it is
    /// inside all of them. From (0, 1, 0) along +x, a box from (4, 0, -1) to (6, 2, 1) leaves 4 to
    /// 6, a hit at 4. The nearest hit so far limits the boxes after it.
    /// </summary>
    private bool BruteRay(Vector3 origin, Vector3 dir, float maxDistance)
    {
        float best = maxDistance;
        bool hit = false;
        for (int i = 0; i < boxes.Count; i++)
        {
            var (min, max) = boxes[i];
            float t0 = 0f, t1 = best;
            for (int axis = 0; axis < 3; axis++)
            {
                float o = origin[axis], d = dir[axis];
                // The ray runs parallel to these faces, so dividing would be useless. Outside them
                // the box is ruled out by an infinite entry distance; between them this axis sets
                // no limit.
                if (MathF.Abs(d) < 1e-12f)
                {
                    if (o < min[axis] || o > max[axis]) { t0 = float.PositiveInfinity; break; }
                    continue;
                }
                float a = (min[axis] - o) / d, b = (max[axis] - o) / d;
                // A negative direction meets the far face first: from x = 10 along -x, faces at 4
                // and 6 give 6 and 4, which must be swapped.
                if (a > b) (a, b) = (b, a);
                t0 = MathF.Max(t0, a);
                t1 = MathF.Min(t1, b);
                if (t0 > t1) break;
            }
            // An origin inside the box leaves t0 at 0 and is not a hit, nor is a box first met
            // exactly at the maximum distance.
            if (t0 <= t1 && t0 > 0f && t0 < best) { best = t0; hit = true; }
        }
        return hit;
    }

    private int BruteSphere(Vector3 center, float radius)
    {
        int count = 0;
        for (int i = 0; i < boxes.Count; i++)
        {
            var (min, max) = boxes[i];
            // Clamping the centre to the bounds gives the nearest point of the box. At distance
            // 1.5 with radius 2, 2.25 <= 4 counts; a centre inside gives 0 and counts, as does
            // exact touching.
            if (Vector3.DistanceSquared(Vector3.Clamp(center, min, max), center) <= radius * radius) count++;
        }
        return count;
    }

    /// <summary>
    /// Returns the total for all calls, which callers divide themselves. Only allocations on the
    /// calling thread are seen, and the delegate is created before the first reading, so it is not
    /// included.
    /// </summary>
    private static long Allocated(Action body, int calls)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++) body();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
