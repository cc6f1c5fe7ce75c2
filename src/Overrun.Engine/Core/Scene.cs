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
    public SceneObject? Find(string name) => FindActive(o => o.Name == name);

    public SceneObject? FindWithTag(string tag) => FindActive(o => o.Tag == tag);

    /// <summary>The first active object, depth first, that satisfies <paramref name="match"/>.</summary>
    public SceneObject? FindActive(Func<SceneObject, bool> match)
    {
        foreach (var root in roots)
            if (FindActive(root, match) is { } found) return found;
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

    private static SceneObject? FindActive(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (match(obj)) return obj;
        foreach (var child in obj.Transform.Children)
            if (FindActive(child.SceneObject, match) is { } found) return found;
        return null;
    }
}
