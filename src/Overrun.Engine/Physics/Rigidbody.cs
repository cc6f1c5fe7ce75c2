using System.Numerics;
using Jitter2.Dynamics;
using Overrun.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overrun.Engine.Physics;

/// <summary>
/// Makes the colliders on its own object dynamic: the world moves the object at the fixed step
/// under gravity, impulses and contacts, and writes the pose back to the transform (shown
/// interpolated between the last two steps). Moving the transform by hand teleports the body.
/// A kinematic body follows its transform and pushes dynamic bodies without being pushed.
/// Fast, small bodies are swept from their previous to their new position after every step, so
/// they stop at a thin wall instead of passing through it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool useGravity = true;
    private bool isKinematic;
    private Vector3 velocity;
    private readonly List<Collider> attached = new();
    private Vector3 previousPosition, currentPosition;
    private Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    private long writtenVersion = -1;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            mass = value;
            ApplyMass();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body is { } b) b.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            if (Body is not { } b) return;
            b.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) b.Velocity = Jitter2.LinearMath.JVector.Zero; // it follows its transform, never its own speed
        }
    }

    /// <summary>Show the pose between the last two steps (true) or the pose after the last step (false).</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>Linear velocity in world units per second; a kinematic body keeps none.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity : velocity;
        set { velocity = value; if (Body is { MotionType: MotionType.Dynamic } b) b.Velocity = value; }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity : Vector3.Zero;
        set { if (Body is { } b) b.AngularVelocity = value; }
    }

    /// <summary>The colliders this body moves, in the order they joined it.</summary>
    public IReadOnlyList<Collider> Colliders => attached;

    internal List<Collider> AttachedColliders => attached;

    internal JRigidBody? Body { get; private set; }

    /// <summary>Radius of the sphere swept along fast moves: the smallest inner radius of the body's shapes.</summary>
    internal float SweepRadius { get; private set; }

    internal Vector3 PreviousPosition => previousPosition;

    protected internal override void OnEnable()
    {
        var world = Engine.Module<PhysicsWorld>();
        var body = world.AddBody(this);
        Body = body;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = useGravity;
        if (!isKinematic) body.Velocity = velocity;
        // No linear drag: a pushed body keeps its speed, so an impulse gives exactly impulse / mass per second.
        body.Damping = (0f, 0.005f);
        previousPosition = currentPosition = Transform.Position;
        previousRotation = currentRotation = Transform.Rotation;
        writtenVersion = Transform.Version;
        world.AdoptColliders(this);
        ApplyMass();
    }

    protected internal override void OnDisable()
    {
        if (Body is not { } body) return;
        velocity = body.Velocity;
        Body = null; // first, so the colliders go back onto static bodies of their own
        Engine.Module<PhysicsWorld>().RemoveBody(this, body);
    }

    /// <summary>An instantaneous push: the velocity changes by <paramref name="impulse"/> / <see cref="Mass"/>.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y) || !float.IsFinite(impulse.Z)) return;
        if (Body is { } b)
        {
            if (b.MotionType != MotionType.Dynamic) return;
            Jitter2.LinearMath.JVector j = impulse;
            b.ApplyImpulse(j, wakeup: true);
        }
        else velocity += impulse / mass;
    }

    internal void Attach(Collider c)
    {
        attached.Add(c);
        c.AttachedRigidbody = this;
        ApplyMass();
    }

    internal void Detach(Collider c)
    {
        attached.Remove(c);
        c.AttachedRigidbody = null;
        ApplyMass();
    }

    internal void BeginStep()
    {
        if (Body is not { } b) return;
        previousPosition = b.Position;
        previousRotation = b.Orientation;
    }

    /// <summary>Writes the pose after a step to the transform, so the frame's updates see where the body is.</summary>
    internal void EndStep()
    {
        if (Body is not { } b || b.MotionType != MotionType.Dynamic) return;
        currentPosition = b.Position;
        currentRotation = b.Orientation;
        Transform.SetPositionAndRotation(currentPosition, currentRotation);
        writtenVersion = Transform.Version;
    }

    internal void ShowInterpolated(float t)
    {
        if (!Interpolate || Body is not { } b || b.MotionType != MotionType.Dynamic) return;
        if (Transform.Version != writtenVersion) return; // moved by hand since the step: the next sync teleports it
        t = Math.Clamp(t, 0f, 1f);
        Transform.SetPositionAndRotation(Vector3.Lerp(previousPosition, currentPosition, t), Quaternion.Slerp(previousRotation, currentRotation, t));
        writtenVersion = Transform.Version;
    }

    /// <summary>Teleports the body to its transform when something other than the world moved it.</summary>
    internal void FollowTransformIfMoved()
    {
        if (Body is not { } b || Transform.Version == writtenVersion) return;
        b.Position = Transform.Position;
        b.Orientation = Transform.Rotation;
        previousPosition = currentPosition = Transform.Position;
        previousRotation = currentRotation = Transform.Rotation;
        writtenVersion = Transform.Version;
    }

    /// <summary>Puts the body back after a sweep found the wall it would have passed through.</summary>
    internal void StopAt(Vector3 position, Vector3 velocityAfter)
    {
        if (Body is not { } b) return;
        b.Position = position;
        b.Velocity = velocityAfter;
    }

    private void ApplyMass()
    {
        if (Body is not { } b) return;
        b.SetMassInertia(mass);
        float radius = float.PositiveInfinity;
        var scale = Transform.LossyScale;
        foreach (var c in attached) radius = MathF.Min(radius, c.InnerRadius(scale));
        SweepRadius = float.IsPositiveInfinity(radius) ? 0.05f : radius;
    }
}
