using System.Numerics;

namespace Overrun.Engine.Physics;

/// <summary>
/// A collider as a debug overlay draws it: the shape's world pose and its size after scaling
/// (box: full edge lengths; sphere: radius in X; capsule: radius in X, full height in Y, along the pose's up axis).
/// </summary>
public readonly record struct PhysicsDebugShape(PhysicsShapeKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Size, bool IsTrigger, bool IsDynamic, Collider Collider);
