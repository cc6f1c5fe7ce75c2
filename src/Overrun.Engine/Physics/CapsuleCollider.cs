using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overrun.Engine.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-spheres at both ends. <see cref="Height"/> is the full
/// length including both caps; <see cref="Direction"/> is the local axis it lies along (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "the capsule direction is 0 (x), 1 (y) or 2 (z)");
            direction = value;
            ShapeChanged();
        }
    }

    /// <summary>Radius and half length of the cylinder part after scaling.</summary>
    internal (float Radius, float HalfLength) Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(PhysicsWorld.MinimumSize, MathF.Abs(radius) * across);
        float half = MathF.Max(0f, MathF.Abs(height) * along * 0.5f - r);
        return (r, half);
    }

    internal override float InnerRadius(Vector3 scale) => Scaled(scale).Radius;

    internal override RigidBodyShape CreateShape(Vector3 scale, out JMatrix turn)
    {
        var (r, half) = Scaled(scale);
        // The engine's capsule lies along its local y axis; turn it onto the chosen one.
        turn = direction switch
        {
            0 => JMatrix.CreateRotationZ(MathF.PI / 2f),
            2 => JMatrix.CreateRotationX(MathF.PI / 2f),
            _ => JMatrix.Identity,
        };
        return new CapsuleShape(r, 2f * half);
    }
}
