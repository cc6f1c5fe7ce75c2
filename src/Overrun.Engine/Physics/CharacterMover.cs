using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;

namespace Overrun.Engine.Physics;

/// <summary>
/// The capsule character mover: an upright kinematic capsule moved only by <see cref="Move"/>, with
/// collide-and-slide against solid colliders. It slides along walls, rests on the ground, climbs
/// steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, and never passes
/// through a wall however long the move, because every leg of the move is a swept capsule.
/// <para>
/// The capsule is itself a collider on the object's layer: queries hit it like any other solid
/// collider (unless <see cref="IncludeInQueries"/> is off), it enters triggers (both sides are told)
/// and rigid bodies bounce off it. It is never blocked by colliders on its own object or the
/// object's children, by triggers, or by dynamic rigid bodies, and it does not push anything.
/// The capsule stays upright whatever the object's rotation; the object's lossy scale sizes it.
/// </para>
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxSlides = 5;

    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>Full height including both caps.</summary>
    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    /// <summary>Gap kept between the capsule and what it touches, so the next move starts clear of it.</summary>
    public float SkinWidth { get; set; } = 0.01f;

    /// <summary>Highest ledge the capsule climbs without a jump.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest slope, in degrees from horizontal, that counts as ground and can be walked up.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>Whether raycasts and overlap queries see this capsule.</summary>
    public bool IncludeInQueries { get; set; } = true;

    /// <summary>Whether the last move touched ground below (a surface no steeper than <see cref="SlopeLimit"/>).</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Velocity of the last move: the distance actually travelled over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves the capsule by <paramref name="displacement"/> (world units), stopping at and sliding along solid colliders.</summary>
    public void Move(Vector3 displacement)
    {
        if (Shape is null || World is not { } world || !IsFinite(displacement)) return;
        world.Sync();
        var t = Transform;
        var (r, half) = Capsule(t.LossyScale);
        Vector3 offset = ShapeCentre(t) - t.Position;
        float skin = MathF.Max(SkinWidth, 1e-4f);
        float cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * Rotations.Deg2Rad);

        Vector3 start = t.Position + offset;
        Vector3 pos = world.DepenetrateMover(t, r, half, start, skin);
        Vector3 remaining = displacement;
        bool grounded = false;
        bool stepped = false;
        for (int i = 0; i < MaxSlides && remaining.LengthSquared() > 1e-12f; i++)
        {
            if (!world.SweepMover(t, r, half, pos, remaining, out float lambda, out Vector3 normal, out _))
            {
                pos += remaining;
                remaining = Vector3.Zero;
                break;
            }
            float length = remaining.Length();
            Vector3 dir = remaining / length;
            if (normal.LengthSquared() < 1e-8f)
            {
                // Touching already (the engine gives no normal then): step back out and stop this move.
                pos = world.DepenetrateMover(t, r, half, pos, skin);
                break;
            }
            normal = Vector3.Normalize(normal);
            if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
            float approach = -Vector3.Dot(normal, dir);
            float advance = MathF.Max(0f, lambda * length - skin / MathF.Max(approach, 0.2f));
            pos += dir * advance;
            Vector3 left = remaining - dir * advance;
            bool walkable = normal.Y >= cosSlope;
            if (walkable) grounded = true;

            if (!walkable && !stepped && StepOffset > 0f && (IsGrounded || grounded))
            {
                var across = new Vector3(left.X, 0f, left.Z);
                if (across.LengthSquared() > 1e-8f && TryStep(world, t, r, half, skin, cosSlope, ref pos, across, out Vector3 unused))
                {
                    stepped = true;
                    grounded = true;
                    remaining = unused + new Vector3(0f, MathF.Min(left.Y, 0f), 0f);
                    continue;
                }
            }

            Vector3 slid = left - normal * Vector3.Dot(left, normal);
            // A surface too steep to walk is a wall: sliding along it never lifts the capsule.
            if (!walkable && slid.Y > MathF.Max(left.Y, 0f)) slid.Y = MathF.Max(left.Y, 0f);
            // Never turn back against the asked direction (a corner between two faces).
            if (Vector3.Dot(slid, displacement) <= 0f) break;
            remaining = slid;
        }

        if (!grounded && displacement.Y <= 0f)
        {
            // Resting on the ground: a short probe below counts as touching it.
            if (world.SweepMover(t, r, half, pos, new Vector3(0f, -2f * skin, 0f), out _, out Vector3 below, out _)
                && below.LengthSquared() > 1e-8f && MathF.Abs(Vector3.Normalize(below).Y) >= cosSlope)
                grounded = true;
        }

        IsGrounded = grounded;
        float dt = Engine.Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        t.Position = pos - offset;
        if (OwnBody is { } body) body.Position = pos;
        SyncedVersion = t.Version;
    }

    /// <summary>Up by the step height, across, then down onto walkable ground; false leaves the position alone.</summary>
    private bool TryStep(PhysicsWorld world, Transform t, float r, float half, float skin, float cosSlope, ref Vector3 pos, Vector3 across, out Vector3 unused)
    {
        unused = across;
        var up = new Vector3(0f, StepOffset, 0f);
        Vector3 p = pos;
        if (world.SweepMover(t, r, half, p, up, out float upLambda, out _, out _)) p += up * MathF.Max(0f, upLambda - skin / StepOffset);
        else p += up;
        float rise = p.Y - pos.Y;
        if (rise <= skin) return false;

        float length = across.Length();
        Vector3 dir = across / length;
        float advance = length;
        if (world.SweepMover(t, r, half, p, across, out float lambda, out _, out _)) advance = MathF.Max(0f, lambda * length - skin);
        if (advance < 1e-3f) return false;
        p += dir * advance;

        var down = new Vector3(0f, -(rise + 2f * skin), 0f);
        if (!world.SweepMover(t, r, half, p, down, out float downLambda, out Vector3 ground, out _)) return false;
        if (ground.LengthSquared() < 1e-8f || MathF.Abs(Vector3.Normalize(ground).Y) < cosSlope) return false;
        p += down * MathF.Max(0f, downLambda - skin / down.Length());
        if (p.Y <= pos.Y + 1e-4f) return false; // nothing to climb: the plain slide does the rest
        pos = p;
        unused = across - dir * advance;
        return true;
    }

    internal (float Radius, float HalfLength) Capsule(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float r = MathF.Max(PhysicsWorld.MinimumSize, MathF.Abs(radius) * MathF.Max(s.X, s.Z));
        float half = MathF.Max(0f, MathF.Abs(height) * s.Y * 0.5f - r);
        return (r, half);
    }

    /// <summary>World centre of the capsule: the object's position plus the turned, scaled <see cref="Collider.Center"/>.</summary>
    private Vector3 ShapeCentre(Transform t) => t.Position + t.TransformDirection(Center * t.LossyScale);

    internal override float InnerRadius(Vector3 scale) => Capsule(scale).Radius;

    internal override RigidBodyShape CreateShape(Vector3 scale, out JMatrix turn)
    {
        turn = JMatrix.Identity;
        var (r, half) = Capsule(scale);
        return new CapsuleShape(r, 2f * half);
    }

    internal override Vector3 ShapeOffset(Vector3 scale) => Vector3.Zero;

    internal override void StaticPose(out Vector3 position, out Quaternion rotation)
    {
        position = ShapeCentre(Transform);
        rotation = Quaternion.Identity;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
