/*
 * Builds a sphere shape for the physics world from a radius and the object's scale; InnerRadius
 * and CreateShape share ScaledRadius, so both report the same size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overrun.Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal float ScaledRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // Radius -0.5 under scale (1, -3, 2) gives 0.5 * 3 = 1.5; a zero radius gives MinimumSize.
        return MathF.Max(PhysicsWorld.MinimumSize, MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override float InnerRadius(Vector3 scale) => ScaledRadius(scale);

    internal override RigidBodyShape CreateShape(Vector3 scale, out JMatrix turn)
    {
        turn = JMatrix.Identity;
        return new SphereShape(ScaledRadius(scale));
    }
}
