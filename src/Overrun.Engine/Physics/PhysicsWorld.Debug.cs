/*
 * Supplies a debug overlay with the current collider shapes and a history of recent queries.
 * Raycast, OverlapSphere and CheckSphere record themselves on every exit, misses and rejected
 * input included, while mover and fast-body sweeps do not. The records go into a fixed ring that
 * overwrites its oldest entry once full, and reading the ring does not empty it. Shape poses are
 * read straight from the bodies, without the Sync that queries run first.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Overrun.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>How many recent queries are kept for the debug overlay.</summary>
    public const int DebugQueryCapacity = 64;

    private readonly PhysicsDebugQuery[] recentQueries = new PhysicsDebugQuery[DebugQueryCapacity];
    /// <summary>
    /// Slot the next query is written to; once the ring is full it also holds the oldest entry.
    /// </summary>
    private int recentNext;
    private int recentCount;

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider in the world, in entry order.</summary>
    public void GetDebugShapes(List<PhysicsDebugShape> results)
    {
        results.Clear();
        foreach (var c in colliders)
        {
            if (c.Shape is not { } shape) continue;
            var body = shape.RigidBody;
            // The shape's pose: its body's pose, then its offset and axis turn within the body.
            Quaternion bodyRotation = body.Orientation;
            // The offset is in the body's frame, so it must be turned by the body's rotation
            // before it is added.
            Vector3 position = (Vector3)body.Position + Vector3.Transform((Vector3)shape.Translation, bodyRotation);
            JMatrix turn = shape.Transformation;
            var turnQ = JQuaternion.CreateFromMatrix(turn);
            Quaternion rotation = Quaternion.Normalize(bodyRotation * (Quaternion)turnQ);
            // Capsule Length covers only the straight part, so both caps are added: length 1 and
            // radius 0.5 give height 2.
            Vector3 size = shape.OriginalShape switch
            {
                Jitter2.Collision.Shapes.BoxShape box => box.Size,
                Jitter2.Collision.Shapes.SphereShape sphere => new Vector3(sphere.Radius, sphere.Radius, sphere.Radius),
                Jitter2.Collision.Shapes.CapsuleShape capsule => new Vector3(capsule.Radius, capsule.Length + 2f * capsule.Radius, capsule.Radius),
                _ => Vector3.Zero,
            };
            var kind = shape.OriginalShape switch
            {
                Jitter2.Collision.Shapes.BoxShape => PhysicsShapeKind.Box,
                Jitter2.Collision.Shapes.SphereShape => PhysicsShapeKind.Sphere,
                _ => PhysicsShapeKind.Capsule,
            };
            results.Add(new PhysicsDebugShape(kind, position, rotation, size, c.IsTrigger, body.MotionType == MotionType.Dynamic, c));
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the most recent queries, oldest first.</summary>
    public void GetRecentQueries(List<PhysicsDebugQuery> results)
    {
        results.Clear();
        // Adding the capacity keeps the dividend from going negative: next 5 with count 64 starts
        // at 5, next 3 with count 3 at 0.
        int start = (recentNext - recentCount + DebugQueryCapacity) % DebugQueryCapacity;
        for (int i = 0; i < recentCount; i++) results.Add(recentQueries[(start + i) % DebugQueryCapacity]);
    }

    private void RecordRay(Vector3 origin, Vector3 direction, float maxDistance, bool hit, Vector3 point) =>
        Record(new PhysicsDebugQuery(PhysicsQueryKind.Ray, origin, direction, maxDistance, hit, point, Engine.Time.FrameCount));

    /// <summary>
    /// A sphere has no impact point, so its centre is stored as HitPoint, even on a miss.
    /// </summary>
    private void RecordSphere(Vector3 center, float radius, bool hit) =>
        Record(new PhysicsDebugQuery(PhysicsQueryKind.Sphere, center, Vector3.Zero, radius, hit, center, Engine.Time.FrameCount));

    private void Record(in PhysicsDebugQuery query)
    {
        recentQueries[recentNext] = query;
        recentNext = (recentNext + 1) % DebugQueryCapacity;
        if (recentCount < DebugQueryCapacity) recentCount++;
    }
}
