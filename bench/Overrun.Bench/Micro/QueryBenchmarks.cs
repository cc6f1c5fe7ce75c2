/*
 * Compares physics queries and character moves with plain loops over the same boxes. Setup places
 * each box twice, as a collider in the scene and as a pair of corners in a list; the engine
 * benchmarks ask the physics world or the mover, and the brute-force ones walk the list. Origins
 * and directions are drawn beforehand, so a measured call spends no time on random numbers. Next
 * hands them out in a ring, using a counter that the benchmarks share.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Overrun.Engine.Core;
using Overrun.Engine.Physics;

namespace Overrun.Bench.Micro;

/// <summary>
/// Query and mover costs against a level of 500 static boxes, each beside its baseline: a
/// brute-force loop over all 500 boxes for the same query, so the ratio shows what the broad phase
/// buys. Every call takes the next of 1024 fixed random queries.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class QueryBenchmarks
{
    private const int BoxCount = 500;
    /// <summary>
    /// Must stay a power of two, because Next wraps its counter with a bit mask.
    /// </summary>
    private const int QueryCount = 1024;

    /// <summary>
    /// Lowest and highest corner of each box. The boxes are never turned, so these corners describe
    /// them exactly; the floor is not in the list.
    /// </summary>
    private readonly List<(Vector3 Min, Vector3 Max)> boxes = new();
    private readonly Vector3[] origins = new Vector3[QueryCount];
    private readonly Vector3[] directions = new Vector3[QueryCount];
    /// <summary>
    /// Reused by each OverlapSphere call, so the query needs no new list.
    /// </summary>
    private readonly List<Collider> results = new(64);
    private readonly Vector3 push = new(0, -0.04f, 0);
    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;
    private CharacterMover mover = null!;
    private ISupportMappable capsule = null!;
    private int q;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 7);
        host.LoadFixture(scene =>
        {
            // The fixed seed gives the same boxes and queries in each run; adding or reordering
            // draws below changes those that follow.
            var random = new GameRandom(7);
            // The floor is 1 thick and centred at -0.5, so its top is at height 0, where the boxes
            // stand: one 2 high is centred at 1 and spans 0 to 2.
            scene.CreateObject("floor").AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200), Center = new Vector3(0, -0.5f, 0) });
            for (int i = 0; i < BoxCount; i++)
            {
                var obj = scene.CreateObject("box" + i);
                var size = new Vector3(0.5f + 2f * random.Value, 0.5f + 3f * random.Value, 0.5f + 2f * random.Value);
                var position = new Vector3(random.Range(-80f, 80f), size.Y / 2f, random.Range(-80f, 80f));
                obj.Transform.Position = position;
                obj.AddComponent(new BoxCollider { Size = size });
                boxes.Add((position - size / 2f, position + size / 2f));
            }
            var player = scene.CreateObject("player");
            player.Transform.Position = new Vector3(0.5f, 1.02f, 0.5f);
            mover = player.AddComponent(new CharacterMover());
            for (int i = 0; i < QueryCount; i++)
            {
                origins[i] = new Vector3(random.Range(-80f, 80f), random.Range(0.2f, 3f), random.Range(-80f, 80f));
                var d = random.InsideUnitSphere();
                // A vector of almost no length has no usable direction, and normalizing zero gives
                // NaN, so the X axis stands in.
                directions[i] = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitX;
            }
        });
        host.Step(300);
        world = host.Engine.Module<PhysicsWorld>();
        capsule = SupportPrimitives.CreateCapsule(0.5f, 0.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private int Next()
    {
        int i = q;
        // The mask turns 1024 back into 0: (1023 + 1) & 1023 = 0.
        q = (q + 1) & (QueryCount - 1);
        return i;
    }

    [Benchmark, BenchmarkCategory("ray")]
    public bool Raycast()
    {
        int i = Next();
        return world.Raycast(origins[i], directions[i], out _, 60f);
    }

    /// <summary>
    /// Slab test: for each axis the ray is between the box's two faces over some range of
    /// distances, and it hits the box if the three ranges overlap. From x = 0 along +X, a box from
    /// 2 to 4 gives t0 = 2 and t1 = 4, so best becomes 2.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("ray")]
    public bool BruteForceRay()
    {
        int i = Next();
        Vector3 origin = origins[i], dir = directions[i];
        float best = 60f;
        bool hit = false;
        for (int b = 0; b < boxes.Count; b++)
        {
            var (min, max) = boxes[b];
            // Starting t1 at the best hit so far drops boxes that begin farther away.
            float t0 = 0f, t1 = best;
            for (int axis = 0; axis < 3; axis++)
            {
                float o = origin[axis], d = dir[axis];
                // A ray parallel to the faces would divide by almost zero. Outside the slab it
                // cannot hit, and an infinite t0 fails the test below; inside, this axis sets no
                // limit.
                if (MathF.Abs(d) < 1e-12f)
                {
                    if (o < min[axis] || o > max[axis]) { t0 = float.PositiveInfinity; break; }
                    continue;
                }
                float a = (min[axis] - o) / d, c = (max[axis] - o) / d;
                // A negative direction meets the higher face first, so the two distances are
                // swapped.
                if (a > c) (a, c) = (c, a);
                t0 = MathF.Max(t0, a);
                t1 = MathF.Min(t1, c);
                if (t0 > t1) break;
            }
            // t0 stays 0 when the ray starts inside a box, and such a box does not count as a hit.
            if (t0 <= t1 && t0 > 0f && t0 < best) { best = t0; hit = true; }
        }
        return hit;
    }

    [Benchmark, BenchmarkCategory("sphere")]
    public int OverlapSphere()
    {
        int i = Next();
        return world.OverlapSphere(origins[i], 2f, LayerMask.Everything, results);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("sphere")]
    public int BruteForceSphere()
    {
        int i = Next();
        Vector3 center = origins[i];
        int count = 0;
        for (int b = 0; b < boxes.Count; b++)
        {
            var (min, max) = boxes[b];
            // Clamping gives the box point nearest to the centre, or the centre itself when it is
            // inside. Squared distances avoid a root: 4 is the square of the radius 2.
            if (Vector3.DistanceSquared(Vector3.Clamp(center, min, max), center) <= 4f) count++;
        }
        return count;
    }

    /// <summary>A gravity move and a walking move, as the character does each frame.</summary>
    [Benchmark, BenchmarkCategory("mover")]
    public void MoverGravityAndWalk()
    {
        var d = directions[Next()];
        mover.Move(push);
        // Dropping the height leaves a level step of at most 0.1. The mover keeps its new place,
        // so the next call starts from there.
        mover.Move(new Vector3(d.X, 0, d.Z) * 0.1f);
    }

    /// <summary>One capsule sweep leg tested exactly against every box, with no broad phase.</summary>
    [Benchmark(Baseline = true), BenchmarkCategory("mover")]
    public int BruteForceSweepLeg()
    {
        var d = directions[Next()];
        JVector pos = mover.Transform.Position, sweep = new Vector3(d.X, 0, d.Z) * 0.1f;
        var identity = JQuaternion.Identity;
        int hits = 0;
        for (int b = 0; b < boxes.Count; b++)
        {
            var (min, max) = boxes[b];
            var box = SupportPrimitives.CreateBox((max - min) / 2f);
            JVector center = (min + max) / 2f, still = JVector.Zero;
            // lambda is the impact time as a fraction of the sweep, so a value above 1 lies beyond
            // this step and is not counted.
            if (NarrowPhase.Sweep(capsule, box, identity, identity, pos, center, sweep, still, out _, out _, out _, out float lambda) && lambda <= 1f) hits++;
        }
        return hits;
    }
}
