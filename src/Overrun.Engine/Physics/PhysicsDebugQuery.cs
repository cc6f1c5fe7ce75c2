using System.Numerics;

namespace Overrun.Engine.Physics;

/// <summary>
/// One recent query for a debug overlay. A ray has <see cref="Origin"/>, <see cref="Direction"/>,
/// <see cref="Length"/> (maximum distance) and, when <see cref="Hit"/>, <see cref="HitPoint"/>;
/// a sphere has its centre in <see cref="Origin"/> and its radius in <see cref="Length"/>.
/// </summary>
public readonly record struct PhysicsDebugQuery(PhysicsQueryKind Kind, Vector3 Origin, Vector3 Direction, float Length, bool Hit, Vector3 HitPoint, long Frame);
