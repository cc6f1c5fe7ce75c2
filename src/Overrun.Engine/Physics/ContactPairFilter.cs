using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Overrun.Engine.Physics;

/// <summary>
/// Keeps triggers out of the solver (they never push; their entries are found by the world's own
/// overlap test) and skips pairs that can never produce a response or whose layers
/// were set to pass through each other.
/// </summary>
internal sealed class ContactPairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
        if (!world.LayersCollide(a.Owner.SceneObject.Layer, b.Owner.SceneObject.Layer)) return false;
        return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
    }
}
