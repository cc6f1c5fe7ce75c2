/*
 * Decides how PhysicsDebugShape.Size is read: edge lengths, radius, or radius with height.
 */
namespace Overrun.Engine.Physics;

public enum PhysicsShapeKind
{
    Box,
    Sphere,
    Capsule,
}
