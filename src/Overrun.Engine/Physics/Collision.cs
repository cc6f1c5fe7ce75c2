using System.Numerics;
using Overrun.Engine.Core;

namespace Overrun.Engine.Physics;

/// <summary>The first touch between a rigid body and another collider.</summary>
public sealed class Collision
{
    public Collision(Collider other, Vector3 point, Vector3 normal)
    {
        Other = other;
        Point = point;
        Normal = normal;
    }

    public Collider Other { get; }
    public SceneObject OtherObject => Other.SceneObject;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
}
