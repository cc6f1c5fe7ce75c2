/*
 * Supplies a box shape from a local size scaled per axis, reporting each size assignment through
 * ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overrun.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full edge length along each local axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override float InnerRadius(Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        // Size (1, 2, 4) at scale (2, 1, 1) gives edges (2, 2, 4), so 1.
        return 0.5f * MathF.Min(s.X, MathF.Min(s.Y, s.Z));
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out JMatrix turn)
    {
        turn = JMatrix.Identity;
        // Abs keeps mirrored scales from giving negative edges; InnerRadius does not apply this
        // minimum.
        var s = Vector3.Max(Vector3.Abs(size * scale), new Vector3(PhysicsWorld.MinimumSize));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
