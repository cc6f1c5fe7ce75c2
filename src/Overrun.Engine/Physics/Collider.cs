using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Overrun.Engine.Core;
using Overrun.Engine.Rendering;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overrun.Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A collider takes part in the physics world while
/// it is enabled and its object is active; it lies on its object's layer. Sizes are given in the
/// object's local units and follow the transform's lossy scale. Without a <see cref="Rigidbody"/>
/// on the same object the collider is static: it follows its transform before every query and step.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;

    /// <summary>A trigger reports contacts but never blocks or pushes anything.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body that moves this collider, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World axis-aligned box around the shape; an empty box at the object while the collider is not in the world.</summary>
    public BoundingBox Bounds
    {
        get
        {
            if (Shape?.RigidBody is not { } body) return new BoundingBox(Transform.Position, Transform.Position);
            Shape.CalculateBoundingBox(body.Orientation, body.Position, out JBoundingBox box);
            return new BoundingBox(box.Min, box.Max);
        }
    }

    /// <summary>The collider's shape while it is in the world.</summary>
    internal ColliderShape? Shape;

    /// <summary>The world the collider is in, while it is in one.</summary>
    internal PhysicsWorld? World;

    /// <summary>The static body that carries the shape when no rigid body does.</summary>
    internal JRigidBody? OwnBody;

    /// <summary>When the collider last entered the world, counted across all colliders; orders query results.</summary>
    internal long Order;

    /// <summary>Whether the transform has moved since the collider entered the world; level geometry that never moves does not enter triggers.</summary>
    internal bool HasMoved;

    internal long SyncedVersion = -1;

    /// <summary>The layer under which the world lists the collider, and its place in that list.</summary>
    internal int ListedLayer = -1, LayerSlot = -1;
    internal Vector3 SyncedScale;

    /// <summary>Radius of the largest sphere that fits in the shape, for sweeping fast bodies.</summary>
    internal abstract float InnerRadius(Vector3 scale);

    /// <summary>The shape at <paramref name="scale"/>, centred at the local origin with its own axes (offset and turn are applied around it).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out JMatrix turn);

    /// <summary>Where the shape sits in its body's frame.</summary>
    internal virtual Vector3 ShapeOffset(Vector3 scale) => Center * scale;

    /// <summary>Pose of the static body that carries the shape: the object's own pose.</summary>
    internal virtual void StaticPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }

    protected internal override void OnEnable() => Engine.Module<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => Engine.Module<PhysicsWorld>().Remove(this);

    /// <summary>Rebuilds the shape after a size change while the collider is in the world.</summary>
    protected void ShapeChanged()
    {
        World?.Rebuild(this);
    }
}
