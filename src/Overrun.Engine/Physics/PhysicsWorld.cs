using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Overrun.Engine.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Overrun.Engine.Physics;

/// <summary>
/// The physics world of an engine: colliders, rigid bodies, queries and contact callbacks, on a
/// Jitter2 world. Colliders that moved, changed layer or were switched on or off are brought up to
/// date before every query and step, so a query always sees the scene as it is now. The world
/// steps single-threaded and deterministically at the engine's fixed step; queries are refused
/// while a step runs. Contact callbacks are delivered after the frame updates (see
/// <see cref="OnAfterUpdates"/>), once per contact start.
/// </summary>
public sealed partial class PhysicsWorld : EngineModule
{
    /// <summary>Smallest size a shape is given, so a zero size never reaches the engine.</summary>
    internal const float MinimumSize = 1e-4f;

    /// <summary>Longest single step the underlying engine is given; longer fixed steps are split.</summary>
    private const float MaximumStep = 1f / 60f;

    private readonly World world;
    /// <summary>Per layer, the layers it collides with (bit set); all by default.</summary>
    private readonly int[] collidesWith = Enumerable.Repeat(~0, Layers.Count).ToArray();
    private readonly List<Collider> colliders = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> movedColliders = new();
    private static readonly Comparison<Collider> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);
    private long nextOrder;
    private long syncedEpoch = -1;
    private bool stepping;

    public PhysicsWorld()
    {
        world = new World
        {
            // Bit-identical results across runs and machines, which input replays need.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new ContactPairFilter(this),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        rayPre = AcceptForQuery;
        moverPre = AcceptForMover;
        bulletPre = AcceptForBullet;
        bodyPairInvolvesForgotten = p => p.Body == forgetting || p.Other == forgetting;
        triggerPairInvolvesForgotten = p => p.Trigger == forgetting || p.Other == forgetting;
        PrepareContactSets();
        PrepareDeactivation();
    }

    /// <summary>Bodies that fall asleep together while the world is built, so its list of islands to put to sleep has room for a crowd.</summary>
    private const int SleepRoom = 256;

    /// <summary>
    /// Puts <see cref="SleepRoom"/> bodies with a shape each to sleep in one step and takes them out
    /// again, while the world is built: the bodies of a level that come to rest together about a
    /// second in then find the engine's list of islands to put to sleep grown already, and the
    /// colliders that leave in play (an expired pickup) find room in its lists of freed places.
    /// </summary>
    private void PrepareDeactivation()
    {
        var scratch = new JRigidBody[SleepRoom];
        for (int i = 0; i < scratch.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Kinematic;
            body.DeactivationTime = TimeSpan.Zero;
            body.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
            body.Position = new JVector(i * 4f, -1000f, 0f);
            scratch[i] = body;
        }
        for (int i = 0; i < 3; i++) world.Step(MaximumStep, multiThread: false);
        foreach (var body in scratch) world.Remove(body);
        // The first removal from the collider list makes the list's comparer; make it now.
        _ = colliders.Remove(null!);
    }

    /// <summary>Whether queries count trigger colliders when they are asked to use the global setting.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>
    /// Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other
    /// (or collide again): rigid-body contacts, the mover and trigger entries follow this; queries
    /// use their own masks.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!Layers.IsValid(a)) throw new ArgumentOutOfRangeException(nameof(a), a, "layers run from 0 to 31");
        if (!Layers.IsValid(b)) throw new ArgumentOutOfRangeException(nameof(b), b, "layers run from 0 to 31");
        if (ignore)
        {
            collidesWith[a] &= ~(1 << b);
            collidesWith[b] &= ~(1 << a);
        }
        else
        {
            collidesWith[a] |= 1 << b;
            collidesWith[b] |= 1 << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => Layers.IsValid(a) && Layers.IsValid(b) && (collidesWith[a] & (1 << b)) == 0;

    internal bool LayersCollide(int a, int b) => (collidesWith[a] & (1 << b)) != 0;

    /// <summary>Colliders in the world, in the order they entered it.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<Rigidbody> Rigidbodies => bodies;

    protected internal override void OnFixedStep(float fixedDeltaTime)
    {
        Sync();
        for (int i = 0; i < bodies.Count; i++) bodies[i].BeginStep();
        int steps = Math.Max(1, (int)MathF.Ceiling(fixedDeltaTime / MaximumStep - 1e-4f));
        float dt = fixedDeltaTime / steps;
        stepping = true;
        try
        {
            for (int i = 0; i < steps; i++) world.Step(dt, multiThread: false);
        }
        finally { stepping = false; }
        for (int i = 0; i < bodies.Count; i++) CatchFastBody(bodies[i]);
        CollectBodyContacts();
        for (int i = 0; i < bodies.Count; i++) bodies[i].EndStep();
    }

    /// <summary>Finds trigger entries and delivers this frame's contact callbacks, after the frame updates.</summary>
    protected internal override void OnAfterUpdates()
    {
        Sync();
        CollectTriggerContacts();
        DeliverContacts();
    }

    /// <summary>Shows rigid bodies between the last two steps, so motion stays smooth when frames and steps differ.</summary>
    protected internal override void OnLateFrame()
    {
        float t = Engine.FixedStepFraction;
        for (int i = 0; i < bodies.Count; i++) bodies[i].ShowInterpolated(t);
    }

    protected internal override void OnShutdown() => world.Dispose();

    // ---- Colliders ----

    internal void Add(Collider c)
    {
        if (c.Shape is not null) return;
        c.Order = ++nextOrder;
        c.World = this;
        AttachShape(c);
        colliders.Add(c);
        c.Transform.Watchers++;
        List(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Shape is null) return;
        DetachShape(c);
        c.World = null;
        colliders.Remove(c);
        c.Transform.Watchers--;
        Unlist(c);
        ForgetContacts(c);
    }

    /// <summary>Replaces the shape after a size or scale change, keeping its place in the order.</summary>
    internal void Rebuild(Collider c)
    {
        if (c.Shape is null) return;
        DetachShape(c);
        AttachShape(c);
    }

    private void AttachShape(Collider c)
    {
        var t = c.Transform;
        Vector3 scale = t.LossyScale;
        var inner = c.CreateShape(scale, out JMatrix turn);
        var shape = new ColliderShape(c, inner, c.ShapeOffset(scale), turn);
        c.Shape = shape;
        c.SyncedScale = scale;
        c.SyncedVersion = t.Version;
        var rb = c is CharacterMover ? null : c.SceneObject.GetComponent<Rigidbody>();
        if (rb?.Body is { } dynamicBody)
        {
            dynamicBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Attach(c);
            return;
        }
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.StaticPose(out Vector3 position, out Quaternion rotation);
        body.Position = position;
        body.Orientation = rotation;
        c.OwnBody = body;
    }

    private void DetachShape(Collider c)
    {
        if (c.Shape is not { } shape) return;
        if (c.AttachedRigidbody is { Body: { } body } rb)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Detach(c);
        }
        else if (c.OwnBody is { } own)
        {
            world.Remove(own);
        }
        c.OwnBody = null;
        c.Shape = null;
    }

    // ---- Rigid bodies ----

    internal JRigidBody AddBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Position = rb.Transform.Position;
        body.Orientation = rb.Transform.Rotation;
        bodies.Add(rb);
        return body;
    }

    /// <summary>Moves the object's colliders from their static bodies onto the rigid body that just entered the world.</summary>
    internal void AdoptColliders(Rigidbody rb)
    {
        var components = rb.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Shape: not null, AttachedRigidbody: null } c and not CharacterMover)
            {
                DetachShape(c);
                AttachShape(c);
            }
        }
    }

    /// <summary>Takes a body out of the world; its colliders stay, each on a static body of its own. The component has already let go of the body.</summary>
    internal void RemoveBody(Rigidbody rb, JRigidBody body)
    {
        bodies.Remove(rb);
        ForgetContacts(rb);
        var attached = rb.AttachedColliders;
        while (attached.Count > 0)
        {
            var c = attached[^1];
            body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
            rb.Detach(c);
            c.Shape = null;
            AttachShape(c);
        }
        world.Remove(body);
    }

    // ---- Keeping the world in step with the scene ----

    /// <summary>
    /// Brings moved and rescaled colliders and teleported bodies up to date; cheap when nothing
    /// moved. Only the colliders whose transforms the engine reported as moved are looked at, in
    /// the order they entered the world.
    /// </summary>
    internal void Sync()
    {
        if (stepping) throw new InvalidOperationException("The physics world cannot be queried or changed while it steps.");
        long epoch = Engine.TransformEpoch;
        if (epoch == syncedEpoch) return;
        var moved = Engine.MovedTransforms;
        if (moved.Count > 0)
        {
            for (int i = 0; i < moved.Count; i++)
            {
                var t = moved[i];
                t.InMovedList = false;
                var components = t.SceneObject.Components;
                for (int k = 0; k < components.Count; k++)
                    if (components[k] is Collider { AttachedRigidbody: null } c && c.World == this) movedColliders.Add(c);
            }
            moved.Clear();
            if (movedColliders.Count > 1) movedColliders.Sort(ByOrder);
            for (int i = 0; i < movedColliders.Count; i++) SyncMoved(movedColliders[i]);
            movedColliders.Clear();
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].FollowTransformIfMoved();
        syncedEpoch = Engine.TransformEpoch;
    }

    private void SyncMoved(Collider c)
    {
        var t = c.Transform;
        long version = t.Version;
        if (version == c.SyncedVersion)
        {
            // Moved by its own mover, which placed the body already: only the cached pose is refreshed,
            // so the transform's next move is reported again.
            _ = t.LocalToWorld;
            return;
        }
        c.HasMoved = true;
        if (t.LossyScale != c.SyncedScale) Rebuild(c);
        else if (c.OwnBody is { } body)
        {
            c.StaticPose(out Vector3 position, out Quaternion rotation);
            // Each change files the shape anew in the broad phase, so an unchanged part is left alone.
            if ((Vector3)body.Position != position) body.Position = position;
            if ((Quaternion)body.Orientation != rotation) body.Orientation = rotation;
        }
        c.SyncedVersion = version;
    }

    internal static Collider? ColliderOf(JRigidBody body) => body.Tag switch
    {
        Collider c => c,
        Rigidbody rb => rb.AttachedColliders.Count > 0 ? rb.AttachedColliders[0] : null,
        _ => null,
    };
}
