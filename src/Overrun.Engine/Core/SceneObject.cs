namespace Overrun.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a physics layer, an active flag, a transform and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private int layer;
    private bool activeSelf = true;

    internal SceneObject(Scene scene, string name, Transform? parent, bool forceDormant = false)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        // A new object is dormant while its scene or its parent is still being built:
        // its components are configured first and come to life together afterwards.
        Dormant = forceDormant || !scene.IsLive || (parent is not null && parent.SceneObject.Dormant);
        if (parent is null) scene.AddRoot(this);
        else Transform.SetParent(parent, keepWorldPose: false);
        ActiveInHierarchy = activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (!Layers.IsValid(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            if (layer == value) return;
            layer = value;
            LayerVersion++;
            Scene.Engine.LayerChanges++;
        }
    }

    /// <summary>Increases on every layer change, so physics can refresh its filters.</summary>
    public int LayerVersion { get; private set; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public GameEngine Engine => Scene.Engine;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Whether this object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether destruction has been requested (now, at the end of the frame, or later).</summary>
    public bool IsDestroyRequested { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>True while the object's scene or template is still being built; no lifecycle step runs yet.</summary>
    internal bool Dormant { get; private set; }

    /// <summary>True for a live object reference: not null and not destroyed.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => Name;

    public SceneObject CreateChild(string name) => new(Scene, name, Transform);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component built by the caller (for content code that configures it in an initializer).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        components.Add(component);
        if (!Dormant && ActiveInHierarchy)
        {
            component.RunCreate();
            if (component.Enabled && ActiveInHierarchy && !component.IsDestroyed) component.RunEnable();
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first matching component on this object or its nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>The first matching component on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Sets the own active flag; components below are enabled or disabled accordingly.</summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || activeSelf == active) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Destroys this object and its children at the end of the current frame.</summary>
    public void Destroy() => Engine.DestroyAtEndOfFrame(this);

    /// <summary>Destroys this object and its children after <paramref name="delaySeconds"/> of game time.</summary>
    public void Destroy(float delaySeconds) => Engine.DestroyLater(this, delaySeconds);

    /// <summary>Destroys this object and its children at once.</summary>
    public void DestroyNow()
    {
        if (IsDestroyed) return;
        IsDestroyRequested = true;
        if (ActiveInHierarchy) SetInactiveForDestroy();
        DestroyHierarchy();
        if (Transform.Parent is null) Scene.RemoveRoot(this);
        Transform.DetachFromParentForDestroy();
    }

    internal void OnParentChanged(bool wasRoot)
    {
        bool isRoot = Transform.Parent is null;
        if (wasRoot && !isRoot) Scene.RemoveRoot(this);
        else if (!wasRoot && isRoot) Scene.AddRoot(this);
        if (Transform.Parent is { } parent && parent.SceneObject.Scene != Scene) MoveToScene(parent.SceneObject.Scene);
        RefreshActiveInHierarchy();
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is null) { Scene.RemoveRoot(this); scene.AddRoot(this); }
        SetSceneRecursive(scene);
    }

    /// <summary>Brings a dormant hierarchy to life: every creation step first, then every enable step.</summary>
    internal static void Awaken(params SceneObject[] roots)
    {
        var awakened = new List<Component>();
        foreach (var root in roots) root.ClearDormant(awakened);
        foreach (var c in awakened)
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.IsCreated) c.RunCreate();
        foreach (var c in awakened)
            if (!c.IsDestroyed && c.IsCreated && c.Enabled && c.SceneObject.ActiveInHierarchy && !c.IsEnabledNow) c.RunEnable();
    }

    private void ClearDormant(List<Component> awakened)
    {
        Dormant = false;
        awakened.AddRange(components);
        foreach (var child in Transform.Children) child.SceneObject.ClearDormant(awakened);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.SceneObject.SetSceneRecursive(scene);
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (!Dormant)
        {
            if (now)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (c.IsDestroyed) continue;
                    if (!c.IsCreated) c.RunCreate();
                    if (c.Enabled && ActiveInHierarchy && !c.IsEnabledNow && !c.IsDestroyed) c.RunEnable();
                }
            }
            else
            {
                for (int i = 0; i < components.Count; i++)
                    if (components[i].IsEnabledNow) components[i].RunDisable();
            }
        }
        // A component's step may have changed the hierarchy; walk a snapshot of the children.
        ForEachChildOfSnapshot(RefreshStep);
    }

    // Made with the first object, so the first destruction in play makes no delegate.
    private static readonly Action<SceneObject> RefreshStep = static o => o.RefreshActiveInHierarchy();
    private static readonly Action<SceneObject> InactiveForDestroyStep = static o => { if (o.ActiveInHierarchy) o.SetInactiveForDestroy(); };
    private static readonly Action<SceneObject> DestroyStep = static o => o.DestroyHierarchy();

    /// <summary>
    /// Runs <paramref name="step"/> on each child as the children are now, even when a step changes
    /// them. The snapshot lies on the engine's one list above the snapshots of the objects up the
    /// hierarchy, so switching or destroying a hierarchy in play allocates nothing.
    /// </summary>
    private void ForEachChildOfSnapshot(Action<SceneObject> step)
    {
        var children = Transform.Children;
        if (children.Count == 0) return;
        var snapshots = Engine.ChildSnapshots;
        int start = snapshots.Count;
        for (int i = 0; i < children.Count; i++) snapshots.Add(children[i]);
        int end = snapshots.Count;
        try
        {
            for (int i = start; i < end; i++) step(snapshots[i].SceneObject);
        }
        finally
        {
            snapshots.RemoveRange(start, snapshots.Count - start);
        }
    }

    private void SetInactiveForDestroy()
    {
        ActiveInHierarchy = false;
        for (int i = 0; i < components.Count; i++)
            if (components[i].IsEnabledNow) components[i].RunDisable();
        ForEachChildOfSnapshot(InactiveForDestroyStep);
    }

    private void DestroyHierarchy()
    {
        IsDestroyRequested = true;
        ForEachChildOfSnapshot(DestroyStep);
        for (int i = 0; i < components.Count; i++) components[i].RunDestroy();
        IsDestroyed = true;
    }
}
