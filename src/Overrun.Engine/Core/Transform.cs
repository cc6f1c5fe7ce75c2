using System.Numerics;

namespace Overrun.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are derived
/// from the parent chain and cached until something in the chain moves.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // While this is set, every descendant's cached world pose is stale too: marking stops here.
    private bool worldDirty = true;
    private long movedAt;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    /// <summary>Increases whenever the world pose of this transform changes (through it or an ancestor).</summary>
    public long Version
    {
        get
        {
            long version = movedAt;
            for (var p = Parent; p is not null; p = p.Parent)
                if (p.movedAt > version) version = p.movedAt;
            return version;
        }
    }

    /// <summary>How many of the physics world's colliders follow this transform; a move of such a transform is reported to the engine.</summary>
    internal int Watchers;

    /// <summary>Whether the transform waits in the engine's list of moved watched transforms.</summary>
    internal bool InMovedList;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Product of the scales up the parent chain, ignoring any skew.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix from local to world space (System.Numerics convention: v' = v × M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get { UpdateWorld(); return localToWorld; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : world - Position;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the forward axis toward <paramref name="target"/>, the up axis toward world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 direction = target - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(direction, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.FromEuler(eulerDegrees);

    /// <summary>Puts this transform under <paramref name="parent"/> (null: a root of its scene).</summary>
    /// <param name="keepWorldPose">Keep the world position and rotation (true) or the local ones (false).</param>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Parent?.children.Remove(this);
        bool wasRoot = Parent is null;
        Parent = parent;
        parent?.children.Add(this);
        SceneObject.OnParentChanged(wasRoot);
        if (keepWorldPose)
        {
            Position = position;
            Rotation = rotation;
        }
        MarkDirty();
    }

    public Transform? Find(string childName)
    {
        foreach (var child in children)
            if (child.SceneObject.Name == childName) return child;
        return null;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.SceneObject.Name == name) return child;
            if (child.FindDeep(name) is { } found) return found;
        }
        return null;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        var engine = SceneObject.Scene.Engine;
        movedAt = ++engine.TransformEpoch;
        if (Watchers > 0) engine.NoteMoved(this);
        if (worldDirty) return;
        worldDirty = true;
        MarkChildrenDirty(engine);
    }

    private void MarkChildrenDirty(GameEngine engine)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // A child that is stale already has stale descendants, and was reported when it became stale.
            if (child.worldDirty) continue;
            child.worldDirty = true;
            if (child.Watchers > 0) engine.NoteMoved(child);
            child.MarkChildrenDirty(engine);
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
