using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Overrun.Engine.Physics;

/// <summary>A collider's shape placed in its body's frame (offset and axis turn), with a link back to the collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, JVector offset, JMatrix turn) : base(shape, in offset, in turn) => Owner = owner;

    public Collider Owner { get; }
}
