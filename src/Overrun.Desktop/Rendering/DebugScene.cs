/*
 * Turns the state of the physics world and the navigation system into coloured line segments in
 * the engine's DebugDraw module. Push is the entry point: it fetches shapes and queries into two
 * reused lists and hands each entry to Shape or Query, which build their outlines from straight
 * lines, OrientedBox and Circle; agent paths are drawn in Push itself. Nothing reaches the screen
 * from here, so Push has to run before the renderer reads the lines of the frame.
 */
using System.Numerics;
using Overrun.Engine.Core;
using Overrun.Engine.Navigation;
using Overrun.Engine.Physics;
using Overrun.Engine.Rendering;

namespace Overrun.Desktop.Rendering;

/// <summary>
/// What the debug view shows of the simulation: every collider's outline (static green, moving
/// orange, triggers cyan), the latest physics queries (rays red where they hit), and each
/// navigation agent's path (magenta). It adds the lines for the frame about to be drawn.
/// </summary>
internal sealed class DebugScene
{
    private static readonly Color StaticColor = new(0.3f, 0.9f, 0.4f, 0.8f);
    private static readonly Color DynamicColor = new(1f, 0.6f, 0.1f, 0.9f);
    private static readonly Color TriggerColor = new(0.2f, 0.9f, 1f, 0.9f);
    private static readonly Color RayHitColor = new(1f, 0.2f, 0.2f, 1f);
    private static readonly Color RayMissColor = new(1f, 1f, 1f, 0.5f);
    private static readonly Color PathColor = new(1f, 0.2f, 0.9f, 1f);
    private const int CircleSegments = 12;
    /// <summary>
    /// Only rays that miss are cut to this length; a hit is drawn all the way to its hit point.
    /// </summary>
    private const float LongestRayShown = 60f;

    /// <summary>
    /// Both lists are kept between calls to save allocations; Push draws whatever they hold once
    /// the physics world has filled them.
    /// </summary>
    private readonly List<PhysicsDebugShape> shapes = new();
    private readonly List<PhysicsDebugQuery> queries = new();

    public void Push(GameEngine engine)
    {
        var draw = engine.Module<DebugDraw>();
        // Physics and navigation are each optional: a null result just leaves that part out of the
        // view.
        if (engine.FindModule<PhysicsWorld>() is { } physics)
        {
            physics.GetDebugShapes(shapes);
            foreach (var s in shapes) Shape(draw, s);
            physics.GetRecentQueries(queries);
            foreach (var q in queries) Query(draw, q);
        }
        if (engine.FindModule<NavigationSystem>() is { } navigation)
        {
            foreach (var agent in navigation.Agents)
            {
                var corners = agent.Corners;
                Vector3 from = agent.GroundPosition + Vector3.UnitY * 0.1f;
                // Corners before NextCornerIndex are left out, so the line runs from the agent
                // through what is still ahead; an index equal to the count draws nothing.
                for (int i = agent.NextCornerIndex; i < corners.Count; i++)
                {
                    Vector3 to = corners[i] + Vector3.UnitY * 0.1f;
                    draw.Line(from, to, PathColor);
                    from = to;
                }
            }
        }
    }

    private static void Shape(DebugDraw draw, in PhysicsDebugShape s)
    {
        // The trigger colour wins over movement, so a moving trigger is still cyan.
        var color = s.IsTrigger ? TriggerColor : s.IsDynamic || Moves(s.Collider) ? DynamicColor : StaticColor;
        switch (s.Kind)
        {
            case PhysicsShapeKind.Box:
                OrientedBox(draw, s.Position, s.Rotation, s.Size * 0.5f, color);
                break;
            case PhysicsShapeKind.Sphere:
                Circle(draw, s.Position, s.Rotation, Vector3.UnitX, Vector3.UnitZ, s.Size.X, color);
                Circle(draw, s.Position, s.Rotation, Vector3.UnitX, Vector3.UnitY, s.Size.X, color);
                Circle(draw, s.Position, s.Rotation, Vector3.UnitZ, Vector3.UnitY, s.Size.X, color);
                break;
            default:
                {
                    // Size.X is the radius and Size.Y the full height with both caps. Radius 0.4
                    // and height 1.8 put the cap centres 0.5 above and below the middle; a height
                    // under two radii gives 0, and both rings coincide.
                    float r = s.Size.X, half = MathF.Max(0f, s.Size.Y * 0.5f - r);
                    Vector3 up = Vector3.Transform(Vector3.UnitY * half, s.Rotation);
                    Circle(draw, s.Position + up, s.Rotation, Vector3.UnitX, Vector3.UnitZ, r, color);
                    Circle(draw, s.Position - up, s.Rotation, Vector3.UnitX, Vector3.UnitZ, r, color);
                    foreach (var side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
                    {
                        Vector3 offset = Vector3.Transform(side * r, s.Rotation);
                        draw.Line(s.Position + up + offset, s.Position - up + offset, color);
                    }
                    break;
                }
        }
    }

    private static bool Moves(Collider c) => c is CharacterMover || c.GetComponent<NavAgent>() is not null;

    private static void Query(DebugDraw draw, in PhysicsDebugQuery q)
    {
        if (q.Kind == PhysicsQueryKind.Ray)
        {
            // A miss with a unit direction and a length of 1000 is drawn 60 long.
            Vector3 end = q.Hit ? q.HitPoint : q.Origin + q.Direction * MathF.Min(q.Length, LongestRayShown);
            draw.Line(q.Origin, end, q.Hit ? RayHitColor : RayMissColor);
        }
        else
        {
            // Any other kind of query is shown as a level ring, with Length as its radius.
            Circle(draw, q.Origin, Quaternion.Identity, Vector3.UnitX, Vector3.UnitZ, q.Length, q.Hit ? RayHitColor : RayMissColor);
        }
    }

    private static void OrientedBox(DebugDraw draw, Vector3 centre, Quaternion rotation, Vector3 half, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of the corner number choose the positive side on X, Y and Z, so
            // corner 5 is (+X, -Y, +Z).
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            c[i] = centre + Vector3.Transform(local, rotation);
        }
        // Two corners share an edge when their numbers differ in one bit. Drawing only from the
        // corner where the bit is clear gives each of the 12 edges once; corner 1, for example, is
        // joined to 3 and 5.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) draw.Line(c[i], c[i | bit], color);
    }

    private static void Circle(DebugDraw draw, Vector3 centre, Quaternion rotation, Vector3 axisA, Vector3 axisB, float radius, Color color)
    {
        Vector3 a = Vector3.Transform(axisA, rotation) * radius, b = Vector3.Transform(axisB, rotation) * radius;
        Vector3 previous = centre + a;
        for (int i = 1; i <= CircleSegments; i++)
        {
            // Steps of 30 degrees; the last one reaches a full turn and closes the ring.
            float t = MathF.Tau * i / CircleSegments;
            Vector3 next = centre + a * MathF.Cos(t) + b * MathF.Sin(t);
            draw.Line(previous, next, color);
            previous = next;
        }
    }
}
