/*
 * Decides whether a recorded query's Length means maximum distance or radius.
 */
namespace Overrun.Engine.Physics;

public enum PhysicsQueryKind
{
    Ray,
    Sphere,
}
