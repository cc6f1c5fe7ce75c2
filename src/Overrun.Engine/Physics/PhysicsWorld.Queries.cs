using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overrun.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overrun.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The filters are created once and read the query's settings from these fields: a lambda
    // capturing them would allocate on every query.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.SweepCastFilterPre moverPre;
    private readonly DynamicTree.SweepCastFilterPre bulletPre;
    private static readonly DynamicTree.RayCastFilterPost RayPost = static r => r.Lambda > 0f;
    private static readonly DynamicTree.SweepCastFilterPost SweepPostOutside = static r => r.Lambda > 0f;
    private readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>Sphere tests on masks that hold at most this many colliders test them one by one instead of walking the tree.</summary>
    private const int DirectTestLimit = 32;

    // The colliders of each layer, so a sphere test against a thinly populated mask (the player's
    // layer, for every zombie twice a frame) never walks the level's many colliders nearby.
    private readonly List<Collider>[] byLayer = Enumerable.Range(0, Layers.Count).Select(_ => new List<Collider>()).ToArray();
    private long listedLayerChanges;
    private int queryMask;
    private bool queryTriggers;
    private Transform? queryOwner;
    private int queryLayer;
    private JRigidBody? queryBody;

    /// <summary>
    /// The nearest collider hit by a ray on the layers of <paramref name="mask"/> (default: every
    /// layer but "Ignore Raycast"). A collider that contains the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin))
        {
            RecordRay(origin, direction, maxDistance, false, default);
            return false;
        }
        Sync();
        Vector3 dir = direction / length;
        BeginQuery(mask ?? LayerMask.DefaultRaycastLayers, triggers);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? world.DynamicTree.RayCast(origin, dir, rayPre, RayPost, out proxy, out normal, out lambda)
            : world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, RayPost, out proxy, out normal, out lambda);
        if (found && proxy is ColliderShape shape)
        {
            Vector3 n = normal;
            if (Vector3.Dot(n, dir) > 0f) n = -n;
            hit = new RaycastHit(origin + dir * lambda, n, lambda, shape.Owner);
        }
        else found = false;
        RecordRay(origin, dir, maxDistance, found, hit.Point);
        return found;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? mask = null, TriggerQuery triggers = TriggerQuery.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, mask, triggers);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on the layers of
    /// <paramref name="mask"/> whose shape touches the sphere, tested exactly, not by bounding
    /// boxes. The order is the order in which the colliders last entered the world (were enabled).
    /// </summary>
    /// <returns>The number of colliders found.</returns>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(center))
        {
            RecordSphere(center, radius, false);
            return 0;
        }
        Sync();
        BeginQuery(mask, triggers);
        if (CountInMask(queryMask) <= DirectTestLimit)
        {
            for (int l = 0; l < Layers.Count; l++)
            {
                if ((queryMask & (1 << l)) == 0) continue;
                var listed = byLayer[l];
                for (int i = 0; i < listed.Count; i++)
                    if (listed[i].Shape is { } shape && AcceptForQuery(shape) && SphereTouches(center, radius, shape))
                        results.Add(shape.Owner);
            }
        }
        else
        {
            GatherSphere(center, radius);
            for (int i = 0; i < candidates.Count; i++)
                if (candidates[i] is ColliderShape shape && AcceptForQuery(shape) && SphereTouches(center, radius, shape))
                    results.Add(shape.Owner);
            candidates.Clear();
        }
        SortByOrder(results);
        RecordSphere(center, radius, results.Count > 0);
        return results.Count;
    }

    /// <summary>Whether any collider on the layers of <paramref name="mask"/> (default: all but "Ignore Raycast") touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask? mask = null, TriggerQuery triggers = TriggerQuery.UseGlobal)
    {
        if (!(radius >= 0f) || !IsFinite(center))
        {
            RecordSphere(center, radius, false);
            return false;
        }
        Sync();
        BeginQuery(mask ?? LayerMask.DefaultRaycastLayers, triggers);
        bool any = false;
        if (CountInMask(queryMask) <= DirectTestLimit)
        {
            for (int l = 0; l < Layers.Count && !any; l++)
            {
                if ((queryMask & (1 << l)) == 0) continue;
                var listed = byLayer[l];
                for (int i = 0; i < listed.Count && !any; i++)
                    any = listed[i].Shape is { } shape && AcceptForQuery(shape) && SphereTouches(center, radius, shape);
            }
        }
        else
        {
            GatherSphere(center, radius);
            for (int i = 0; i < candidates.Count && !any; i++)
                any = candidates[i] is ColliderShape shape && AcceptForQuery(shape) && SphereTouches(center, radius, shape);
            candidates.Clear();
        }
        RecordSphere(center, radius, any);
        return any;
    }

    // ---- Colliders by layer ----

    private void List(Collider c)
    {
        var listed = byLayer[c.ListedLayer = c.SceneObject.Layer];
        c.LayerSlot = listed.Count;
        listed.Add(c);
    }

    private void Unlist(Collider c)
    {
        var listed = byLayer[c.ListedLayer];
        var last = listed[^1];
        listed[c.LayerSlot] = last;
        last.LayerSlot = c.LayerSlot;
        listed.RemoveAt(listed.Count - 1);
        c.ListedLayer = c.LayerSlot = -1;
    }

    /// <summary>How many colliders lie on the layers of <paramref name="mask"/>, after filing again those whose objects changed layer.</summary>
    private int CountInMask(int mask)
    {
        if (listedLayerChanges != Engine.LayerChanges)
        {
            listedLayerChanges = Engine.LayerChanges;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.SceneObject.Layer == c.ListedLayer) continue;
                Unlist(c);
                List(c);
            }
        }
        int count = 0;
        for (int l = 0; l < Layers.Count && count <= DirectTestLimit; l++)
            if ((mask & (1 << l)) != 0) count += byLayer[l].Count;
        return count;
    }

    // ---- Sweeps for the character mover and fast bodies ----

    /// <summary>
    /// Sweeps an upright capsule by <paramref name="sweep"/> against solid colliders, skipping the
    /// mover's own object and its children and dynamic bodies. Lambda is the fraction of the sweep
    /// travelled; 0 means the capsule already touches something.
    /// </summary>
    internal bool SweepMover(Transform owner, float radius, float halfLength, Vector3 position, Vector3 sweep,
        out float lambda, out Vector3 normal, out Vector3 point)
    {
        queryOwner = owner;
        queryLayer = owner.SceneObject.Layer;
        JVector pos = position, dir = sweep;
        var orientation = JQuaternion.Identity;
        bool found = world.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, pos, dir, 1f, moverPre, null,
            out _, out _, out JVector pointB, out JVector n, out lambda);
        queryOwner = null;
        normal = n;
        point = pointB;
        return found;
    }

    /// <summary>
    /// Pushes an upright capsule out of the solid colliders it overlaps, plus <paramref name="skin"/>;
    /// returns the corrected position.
    /// </summary>
    internal Vector3 DepenetrateMover(Transform owner, float radius, float halfLength, Vector3 position, float skin)
    {
        // The capsule is inflated by the skin, so a surface it merely touches counts as overlapping
        // and the capsule always leaves with the skin's gap: a capsule left in exact contact could
        // not sweep out again, since a sweep that starts touching reports no normal.
        var capsule = SupportPrimitives.CreateCapsule(radius + skin, halfLength);
        var identity = JQuaternion.Identity;
        for (int pass = 0; pass < 4; pass++)
        {
            var extent = new Vector3(radius + skin, radius + halfLength + skin, radius + skin);
            var box = new JBoundingBox(position - extent, position + extent);
            candidates.Clear();
            var sink = new CandidateSink(candidates);
            world.DynamicTree.Query(ref sink, box);
            bool moved = false;
            queryOwner = owner;
            queryLayer = owner.SceneObject.Layer;
            for (int i = 0; i < candidates.Count; i++)
            {
                if (candidates[i] is not ColliderShape shape || !AcceptForMover(shape)) continue;
                var body = shape.RigidBody;
                JVector posA = position, posB = body.Position;
                JQuaternion oriB = body.Orientation;
                if (!NarrowPhase.MprEpa(capsule, shape, identity, oriB, posA, posB,
                        out JVector pA, out JVector pB, out JVector n, out float depth, 0.01f)) continue;
                // Moving the other shape along n separates the two, so the capsule goes the other way.
                Vector3 push = -(Vector3)n;
                if (!(depth > 0f) || !IsFinite(push)) continue;
                if (shape.Owner is CharacterMover other)
                {
                    if (!PartFromMover(other, radius + skin, halfLength, push, ref position)) continue;
                }
                else
                {
                    position += push * depth;
                }
                moved = true;
            }
            queryOwner = null;
            candidates.Clear();
            if (!moved) break;
        }
        return position;
    }

    /// <summary>
    /// Parts a mover's capsule from another mover it overlaps. Two upright capsules whose sides
    /// overlap go apart sideways: the shortest way out of a deep overlap can point down, and a
    /// capsule pushed down by its own depth ends under thin ground, falling for good. Where only
    /// their ends overlap the upper one rises and the lower one stays. Coincident capsules part
    /// along x, so the first of them to move steps aside and the other stays where it was.
    /// </summary>
    private static bool PartFromMover(CharacterMover other, float radius, float halfLength, Vector3 push, ref Vector3 position)
    {
        var (otherRadius, otherHalf) = other.Capsule(other.Transform.LossyScale);
        Vector3 centre = other.OwnBody?.Position ?? other.Transform.Position;
        Vector3 apart = position - centre;
        if (MathF.Abs(apart.Y) > halfLength + otherHalf)
        {
            if (apart.Y <= 0f || push.Y <= 0f) return false;
            float rise = radius + halfLength + otherRadius + otherHalf - apart.Y;
            if (rise <= 0f) return false;
            position.Y += rise;
            return true;
        }
        var across = new Vector2(apart.X, apart.Z);
        float distance = across.Length();
        float need = radius + otherRadius - distance;
        if (need <= 0f) return false;
        Vector2 away = distance > 1e-4f ? across / distance : Vector2.UnitX;
        position += new Vector3(away.X, 0f, away.Y) * need;
        return true;
    }

    /// <summary>
    /// Sweeps a body's sphere from where it was before the step to where the step left it; a body
    /// that would have passed through a solid collider is put back at the point of impact.
    /// </summary>
    private void CatchFastBody(Rigidbody rb)
    {
        if (rb.Body is not { MotionType: MotionType.Dynamic } body || rb.AttachedColliders.Count == 0) return;
        Vector3 from = rb.PreviousPosition, to = body.Position;
        Vector3 travel = to - from;
        float radius = rb.SweepRadius;
        if (travel.LengthSquared() <= radius * radius) return;
        queryBody = body;
        queryLayer = rb.SceneObject.Layer;
        JVector start = from, dir = travel;
        bool found = world.DynamicTree.SweepCastSphere(radius, start, dir, 1f, bulletPre, SweepPostOutside,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector n, out float lambda);
        queryBody = null;
        if (!found || proxy is not ColliderShape shape) return;
        Vector3 normal = n;
        if (Vector3.Dot(normal, travel) > 0f) normal = -normal;
        Vector3 v = body.Velocity;
        float into = Vector3.Dot(v, normal);
        if (into < 0f) v -= normal * into;
        rb.StopAt(from + travel * lambda + normal * 1e-3f, v);
        NoteBodyContact(rb, shape.Owner, pointB, normal);
    }

    // ---- Filters ----

    private void BeginQuery(LayerMask mask, TriggerQuery triggers)
    {
        queryMask = mask.Value;
        queryTriggers = triggers switch
        {
            TriggerQuery.Collide => true,
            TriggerQuery.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape { Owner: var c }) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        if (c is CharacterMover { IncludeInQueries: false }) return false;
        return (queryMask & (1 << c.SceneObject.Layer)) != 0;
    }

    private bool AcceptForMover(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape { Owner: var c } || c.IsTrigger) return false;
        if (c.AttachedRigidbody is { IsKinematic: false }) return false;
        if (!LayersCollide(queryLayer, c.SceneObject.Layer)) return false;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t == queryOwner) return false;
        return true;
    }

    private bool AcceptForBullet(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape { Owner: var c } shape && !c.IsTrigger && shape.RigidBody != queryBody && LayersCollide(queryLayer, c.SceneObject.Layer);

    private void GatherSphere(Vector3 center, float radius)
    {
        candidates.Clear();
        var extent = new Vector3(radius);
        var box = new JBoundingBox(center - extent, center + extent);
        var sink = new CandidateSink(candidates);
        world.DynamicTree.Query(ref sink, box);
    }

    /// <summary>
    /// Exact sphere test: closest-point tests in the shape's own frame for boxes, spheres and
    /// capsules (cheaper and sharper than the general convex test), the general test otherwise.
    /// </summary>
    private static bool SphereTouches(Vector3 center, float radius, ColliderShape shape)
    {
        var body = shape.RigidBody;
        JVector relative = (JVector)center - body.Position;
        JQuaternion orientation = body.Orientation;
        JVector inBody = JVector.ConjugatedTransform(relative, orientation) - shape.Translation;
        JMatrix turn = shape.Transformation;
        Vector3 p = JVector.TransposedTransform(inBody, turn);
        switch (shape.OriginalShape)
        {
            case BoxShape box:
                Vector3 half = (Vector3)box.Size * 0.5f;
                return Vector3.DistanceSquared(Vector3.Clamp(p, -half, half), p) <= radius * radius;
            case SphereShape sphere:
                float reach = sphere.Radius + radius;
                return p.LengthSquared() <= reach * reach;
            case CapsuleShape capsule:
                float h = capsule.Length * 0.5f;
                float capsuleReach = capsule.Radius + radius;
                return Vector3.DistanceSquared(new Vector3(0f, Math.Clamp(p.Y, -h, h), 0f), p) <= capsuleReach * capsuleReach;
        }
        var support = SupportPrimitives.CreateSphere(MathF.Max(radius, MinimumSize));
        JVector posA = center, posB = body.Position;
        JQuaternion oriA = JQuaternion.Identity;
        return NarrowPhase.Overlap(support, shape, oriA, orientation, posA, posB);
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JVector posA = bodyA.Position, posB = bodyB.Position;
        JQuaternion oriA = bodyA.Orientation, oriB = bodyB.Orientation;
        return NarrowPhase.Overlap(a, b, oriA, oriB, posA, posB);
    }

    /// <summary>Insertion sort by entry order: results are short and mostly in order already, and this allocates nothing.</summary>
    private static void SortByOrder(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Order > item.Order)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private struct CandidateSink : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> list;

        public CandidateSink(List<IDynamicTreeProxy> list) => this.list = list;

        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
