namespace Overrun.Engine.Core;

/// <summary>A loaded scene: a set of root objects with their hierarchies.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(GameEngine engine, string name, int buildIndex, bool live)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        IsLive = live;
    }

    public GameEngine Engine { get; }

    public string Name { get; }

    /// <summary>Index in the build list; −1 for scenes outside it (the persistent scene, test fixtures).</summary>
    public int BuildIndex { get; }

    /// <summary>False while the scene is being built: objects created then wait to come to life together.</summary>
    public bool IsLive { get; private set; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => roots;

    public SceneObject CreateObject(string name) => new(this, name, null);

    /// <summary>Finds an active object by name anywhere in this scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
            if (FindActive(root, name) is { } found) return found;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
            if (FindActiveWithTag(root, tag) is { } found) return found;
        return null;
    }

    /// <summary>Every object of the scene, depth first, active or not.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>(roots.AsEnumerable().Reverse());
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            for (int i = obj.Transform.Children.Count - 1; i >= 0; i--) stack.Push(obj.Transform.Children[i].SceneObject);
        }
    }

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj) => roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal void BringToLife()
    {
        IsLive = true;
        SceneObject.Awaken(roots.Where(r => !r.IsDestroyed).ToArray());
    }

    internal void Unload()
    {
        foreach (var root in roots.ToArray()) root.DestroyNow();
        roots.Clear();
        IsUnloaded = true;
    }

    private static SceneObject? FindActive(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.Children; // indexed: a foreach over the interface allocates an enumerator per object
        for (int i = 0; i < children.Count; i++)
            if (FindActive(children[i].SceneObject, name) is { } found) return found;
        return null;
    }

    private static SceneObject? FindActiveWithTag(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Tag == tag) return obj;
        var children = obj.Transform.Children; // indexed: a foreach over the interface allocates an enumerator per object
        for (int i = 0; i < children.Count; i++)
            if (FindActiveWithTag(children[i].SceneObject, tag) is { } found) return found;
        return null;
    }
}
